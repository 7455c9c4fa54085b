using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

// A bare raylib loop that draws one recorded frame (the game's `drawlist` script action) over and over, unthrottled,
// with nothing of the game around it: what the same pixels cost by themselves. With SECONDS 0 it opens the window,
// loads the frame's pictures and font, draws it once and quits (the start-up to compare the game's with).
// With `ab` frames alternate (A B B A …) between the recorded shaders and raylib's tinted default for every
// draw (the `plain` lines ignored), and both are printed: an A/B measurement in one process.
// With `linear` they alternate between the window's own buffer and a depthless BGRA target with BGRA pictures (the
// software rasteriser's fast path), put on the window by a copy. With `affine` they alternate between raylib's vertex
// shader and one whose outputs are interpolated without perspective, every draw then through our own shaders.
// SHOT=PREFIX saves one frame of each as PNG.
//   BareReplay FILE [SECONDS] [WARMUP_FRAMES] [ab|linear|affine]
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: BareReplay FILE [SECONDS] [WARMUP_FRAMES] [ab|linear|affine]");
    return 2;
}
var inv = CultureInfo.InvariantCulture;
double seconds = args.Length > 1 ? double.Parse(args[1], inv) : 5;
int warmUp = args.Length > 2 ? int.Parse(args[2], inv) : 30;
bool ab = args.Length > 3 && args[3] == "ab";
bool linear = args.Length > 3 && args[3] == "linear";
bool affine = args.Length > 3 && args[3] == "affine";
var lines = File.ReadAllLines(args[0]);

int width = 1280, height = 720, atlas = 96;
int[] codepoints = [];
var textureFiles = new Dictionary<int, (string file, bool repeat)>();
var fontFiles = new Dictionary<int, string>();
var calls = new List<string[]>();
foreach (var line in lines)
{
    var w = line.Split(' ');
    switch (w[0])
    {
        case "window": width = int.Parse(w[1], inv); height = int.Parse(w[2], inv); break;
        case "atlas": atlas = int.Parse(w[1], inv); codepoints = w.Skip(2).Select(s => int.Parse(s, inv)).ToArray(); break;
        case "texture": textureFiles[int.Parse(w[1], inv)] = (string.Join(' ', w.Skip(3)), w[2] == "1"); break;
        case "font": fontFiles[int.Parse(w[1], inv)] = string.Join(' ', w.Skip(2)); break;
        default: calls.Add(w); break;
    }
}

SetTraceLogLevel(TraceLogLevel.Warning);
SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
InitWindow(width, height, "replay");
SetTargetFPS(0);
var textures = new Dictionary<int, Texture2D>();
foreach (var (id, (file, repeat)) in textureFiles)
{
    var t = LoadTexture(file);
    SetTextureFilter(t, TextureFilter.Bilinear);
    SetTextureWrap(t, TextureWrap.Clamp);
    if (repeat) Rlgl.TextureParameters(t.Id, 0x2802, 0x2901);
    textures[id] = t;
}
var bgra = new Dictionary<int, Texture2D>();
var target = default(Bgra.Target);
if (linear)
{
    foreach (var (id, (file, repeat)) in textureFiles) bgra[id] = Bgra.Upload(file, repeat);
    target = Bgra.DepthlessTarget(width, height);
}
var fonts = new Dictionary<int, Font>();
foreach (var (id, file) in fontFiles)
{
    var f = LoadFontEx(file, atlas, codepoints, codepoints.Length);
    SetTextureFilter(f.Texture, TextureFilter.Bilinear);
    fonts[id] = f;
}

// The game's shaders: the shade fold (colour × (1 − dim) + lift) and, for white-tinted pictures, the same without
// the tint (`plain` lines), with and without a tone.
static string Fragment(string body, string interpolation = "") => $$"""
    #version 330
    {{interpolation}} in vec2 fragTexCoord;
    {{interpolation}} in vec4 fragColor;
    uniform sampler2D texture0;
    uniform vec4 tone;
    out vec4 finalColor;
    void main()
    {
        {{body}}
    }
    """;
const string ToneBody = "vec4 c = texture(texture0, fragTexCoord) * fragColor; finalColor = vec4(c.rgb * (1.0 - tone.a) + tone.rgb, c.a);";
const string TonePlainBody = "vec4 c = texture(texture0, fragTexCoord); finalColor = vec4(c.rgb * (1.0 - tone.a) + tone.rgb, c.a);";
const string PlainBody = "finalColor = texture(texture0, fragTexCoord);";
var recorded = new Shaders(LoadShaderFromMemory(null, Fragment(ToneBody)), LoadShaderFromMemory(null, Fragment(TonePlainBody)),
    LoadShaderFromMemory(null, Fragment(PlainBody)), null);
// raylib's vertex shader with its outputs interpolated linearly on the screen (exact for a 2D camera, where w is 1).
const string AffineVertex = """
    #version 330
    in vec3 vertexPosition;
    in vec2 vertexTexCoord;
    in vec4 vertexColor;
    noperspective out vec2 fragTexCoord;
    noperspective out vec4 fragColor;
    uniform mat4 mvp;
    void main()
    {
        fragTexCoord = vertexTexCoord;
        fragColor = vertexColor;
        gl_Position = mvp * vec4(vertexPosition, 1.0);
    }
    """;
Shader Affine(string body) => LoadShaderFromMemory(AffineVertex, Fragment(body, "noperspective"));
const string TintedBody = "finalColor = texture(texture0, fragTexCoord) * fragColor;";
var flat = affine
    ? new Shaders(Affine(ToneBody), Affine(TonePlainBody), Affine(PlainBody), Affine(TintedBody))
    : recorded;
// Through the BGRA target, tinted pictures go through shaders the fast path does not take (it loses their tint):
// it refuses texture coordinates interpolated without perspective.
var bgraShaders = linear ? new Shaders(Affine(ToneBody), recorded.tonePlain, recorded.plain, Affine(TintedBody)) : recorded;

// Parsed once: the loop measures drawing only.
var ops = calls.Select(w => (w[0], w.Skip(1).Select(s => float.Parse(s, inv)).ToArray())).ToArray();
static Color C(float[] a, int i) => new((byte)a[i], (byte)a[i + 1], (byte)a[i + 2], (byte)a[i + 3]);

var pointed = ops.Where(o => o.Item1 == "filter").Select(o => (int)o.Item2[0]).Distinct().ToArray();
var cam = ops.FirstOrDefault(o => o.Item1 == "camera").Item2 ?? [0f, 0f, 1f];
var times = new List<double>();
var timesDefault = new List<double>();
var clock = Stopwatch.StartNew();
bool shotA = false, shotB = false;
long frames = 0;
do
{
    long start = Stopwatch.GetTimestamp();
    bool b = (ab || linear || affine) && frames % 4 is 1 or 2;
    bool followPlain = !ab || !b;
    BeginDrawing();
    if (linear && b) Bgra.Begin(target);
    DrawRecorded(followPlain, linear && b ? bgra : textures, affine && b ? flat : linear && b ? bgraShaders : recorded, linear && b);
    if (linear && b) Bgra.Present(target, width, height);
    if (frames >= warmUp && Environment.GetEnvironmentVariable("SHOT") is { } shot && !(b ? shotB : shotA))
    {
        if (b) shotB = true; else shotA = true;
        var im = LoadImageFromScreen();
        ExportImage(im, $"{shot}{(b ? "b" : "a")}.png");
        UnloadImage(im);
    }
    EndDrawing();
    // The start-up bench stamps this line's arrival, as it does the game's --mark-shown line.
    if (frames == 0) Console.Out.WriteLine("shown first frame");
    if (++frames > warmUp) (!b ? times : timesDefault).Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
}
while (!WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds);
CloseWindow();
if (seconds <= 0) return 0;
if (times.Count == 0)
{
    Console.WriteLine("replay: no frames measured");
    return 1;
}
Console.WriteLine($"replay: frames {times.Count}, {Stats(times)}");
if (ab && timesDefault.Count > 0)
    Console.WriteLine(string.Create(inv, $"replay with the default shader: frames {timesDefault.Count}, {Stats(timesDefault)}, recorded ÷ default {times.Average() / timesDefault.Average():0.000}"));
if (affine && timesDefault.Count > 0)
    Console.WriteLine(string.Create(inv, $"replay interpolating without perspective: frames {timesDefault.Count}, {Stats(timesDefault)}, affine ÷ recorded {timesDefault.Average() / times.Average():0.000}"));
if (linear && timesDefault.Count > 0)
    Console.WriteLine(string.Create(inv, $"replay through the BGRA target: frames {timesDefault.Count}, {Stats(timesDefault)}, BGRA ÷ window {timesDefault.Average() / times.Average():0.000}"));
return 0;

static string Stats(List<double> t)
{
    t.Sort();
    return string.Create(CultureInfo.InvariantCulture, $"mean {t.Average():0.000} ms p95 {t[Math.Min(t.Count - 1, (int)Math.Ceiling(t.Count * 0.95) - 1)]:0.000} ms");
}

// One recorded frame; without followPlain every draw uses the tinted shader (the tone's, or raylib's default).
void DrawRecorded(bool followPlain, Dictionary<int, Texture2D> textures, Shaders sh, bool upsideDown)
{
    if (sh.tinted is { } t0) BeginShaderMode(t0);
    // The recorded frame starts with every picture sampled blended, as its filter lines assume.
    foreach (var id in pointed) SetTextureFilter(textures[id], TextureFilter.Bilinear);
    bool inCamera = false, plain = false;
    var tone = Vector4.Zero;
    foreach (var (op, a) in ops)
    {
        switch (op)
        {
            case "camera": break;
            case "clear": ClearBackground(C(a, 0)); break;
            case "scissor":
                if (upsideDown) Bgra.Scissor((int)a[0], (int)a[1], (int)a[2], (int)a[3]);
                else BeginScissorMode((int)a[0], (int)a[1], (int)a[2], (int)a[3]);
                if (!inCamera)
                {
                    BeginMode2D(new Camera2D(new Vector2(cam[0], cam[1]), Vector2.Zero, 0f, cam[2]));
                    inCamera = true;
                }
                break;
            case "blend":
                Rlgl.DrawRenderBatchActive();
                if (a[0] != 0) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend();
                break;
            case "t":
                DrawTexturePro(textures[(int)a[0]], new Rectangle(a[1], a[2], a[3], a[4]), new Rectangle(a[5], a[6], a[7], a[8]), new Vector2(a[9], a[10]), a[11], C(a, 12));
                break;
            case "filter":
                Rlgl.DrawRenderBatchActive();
                SetTextureFilter(textures[(int)a[0]], a[1] != 0 ? TextureFilter.Point : TextureFilter.Bilinear);
                break;
            case "tone":
                tone = new Vector4(a[0], a[1], a[2], a[3]);
                Bind();
                break;
            case "plain":
                if (!followPlain) break;
                plain = a[0] != 0;
                Bind();
                break;
            case "r": DrawRectangleRec(new Rectangle(a[0], a[1], a[2], a[3]), C(a, 4)); break;
            case "l": DrawRectangleLinesEx(new Rectangle(a[0], a[1], a[2], a[3]), a[4], C(a, 5)); break;
            case "g": DrawTextCodepoint(fonts[(int)a[0]], (int)a[1], new Vector2(a[2], a[3]), a[4], C(a, 5)); break;
            case "endscissor":
                EndMode2D();
                EndScissorMode();
                inCamera = false;
                break;
            case "bar": DrawRectangle((int)a[0], (int)a[1], (int)a[2], (int)a[3], Color.Black); break;
        }
    }
    if (plain || tone != Vector4.Zero || sh.tinted is not null)
    {
        Rlgl.DrawRenderBatchActive();
        EndShaderMode();
    }

    void Bind()
    {
        Rlgl.DrawRenderBatchActive();
        if (tone == Vector4.Zero)
        {
            if (plain) BeginShaderMode(sh.plain);
            else if (sh.tinted is { } t) BeginShaderMode(t);
            else EndShaderMode();
            return;
        }
        var shader = plain ? sh.tonePlain : sh.tone;
        SetShaderValue(shader, GetShaderLocation(shader, "tone"), tone, ShaderUniformDataType.Vec4);
        BeginShaderMode(shader);
    }
}

/// <summary>One set of the game's shaders; without a tinted one, other draws use raylib's default.</summary>
sealed record Shaders(Shader tone, Shader tonePlain, Shader plain, Shader? tinted);
