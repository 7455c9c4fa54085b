namespace ArtTool;
static class Scenes { public static IEnumerable<Pic> Pictures() { yield break; } }
