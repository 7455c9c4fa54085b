namespace ArtTool;
static class Items { public static IEnumerable<Pic> Pictures() { yield break; } }
