namespace ArtTool;
static class Ui { public static IEnumerable<Pic> Pictures() { yield break; } }
