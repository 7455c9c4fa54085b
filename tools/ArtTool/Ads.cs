namespace ArtTool;
static class Ads { public static IEnumerable<Pic> Pictures() { yield break; } }
