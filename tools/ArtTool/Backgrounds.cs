namespace ArtTool;
static class Backgrounds { public static IEnumerable<Pic> Pictures() { yield break; } public static void WriteMaterials(string d) { } }
static class BgStub {}
