namespace ArtTool;
static class Preview { public static void Write(string bg, string file) { } }
