namespace ArtTool;
static class Icons { public static IEnumerable<Pic> Pictures() { yield break; } }
