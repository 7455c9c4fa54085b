using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

// A bare raylib loop that draws one recorded frame (the game's `drawlist` script action) over and over, unthrottled,
// with nothing of the game around it: what the same pixels cost by themselves. With SECONDS 0 it opens the window,
// loads the frame's pictures and font, draws it once and quits (the start-up to compare the game's with).
// The frame is drawn where it was recorded (`target` line): straight into the window, or through the depthless
// B8G8R8A8 target with B8G8R8A8 pictures that the software rasteriser's fast path wants (see Bgra.cs).
// With `ab` frames alternate (A B B A …) between the recorded shaders and raylib's tinted default for every
// draw (the `plain` lines ignored), and both are printed: an A/B measurement in one process. With `vs FILE2`
// frames alternate the same way between two recorded frames (a before and an after), in one window, each drawn
// where it was recorded. With `linear` they alternate between drawing straight into the window (A) and through the B8G8R8A8 target (B);
// a frame recorded into the window has no `away` lines, and B then keeps off the fast path what the game keeps off
// it (tinted, turned or scaled pictures). Pictures drawn from copies with a folded shade's tone in their texels
// (`toned` lines) are made the same way at load; with `toned` frames alternate between drawing those copies (A) and
// their pictures with the tone shader (B), as the game did before it had copies. Straight into the window the
// pictures are always drawn with the tone shader. Tinted, scaled or turned pictures the game drew from copies of their
// off-fast-path draws (`page` and `copy` lines) are drawn into pages the same way at load, then drawn 1:1 from them;
// `vs` against the same screen recorded with VRUMBLE_DRAWN_COPIES=0 compares the two. SHOT=PREFIX saves one frame of each as PREFIXa.png and PREFIXb.png.
//   BareReplay FILE [SECONDS] [WARMUP_FRAMES] [ab | linear | toned | vs FILE2]
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: BareReplay FILE [SECONDS] [WARMUP_FRAMES] [ab | linear | toned | vs FILE2]");
    return 2;
}
var inv = CultureInfo.InvariantCulture;
double seconds = args.Length > 1 ? double.Parse(args[1], inv) : 5;
int warmUp = args.Length > 2 ? int.Parse(args[2], inv) : 30;
bool ab = args.Length > 3 && args[3] == "ab";
bool linear = args.Length > 3 && args[3] == "linear";
bool tonedAb = args.Length > 3 && args[3] == "toned";
string? versus = args.Length > 4 && args[3] == "vs" ? args[4] : null;
var lines = File.ReadAllLines(args[0]);
if (versus is not null) lines = [.. lines, "next", .. File.ReadAllLines(versus)];

int width = 1280, height = 720, atlas = 96;
int[] codepoints = [];
var textureFiles = new Dictionary<int, (string file, bool repeat)>();
var fontFiles = new Dictionary<int, string>();
// A toned copy's id: its picture's id and the tone in its texels.
var tonedOf = new Dictionary<int, (int of, Vector4 tone)>();
// Pages of drawn copies (id, size) and how each copy was drawn into its page.
var pageSizes = new Dictionary<int, (int w, int h)>();
var copyMakings = new List<(int page, float[] a)>();
var calls = new List<string[]>();
var second = new List<string[]>();
// Per recorded frame: drawn through the BGRA target, and with `away` lines.
var recordedBgra = new bool[2];
var awayRecorded = new bool[2];
// Ids of the second frame are shifted past the first's; both frames share the window and the font atlas.
int idBase = 0, frameNo = 0;
foreach (var line in lines)
{
    var w = line.Split(' ');
    switch (w[0])
    {
        case "window": width = int.Parse(w[1], inv); height = int.Parse(w[2], inv); break;
        case "atlas": atlas = int.Parse(w[1], inv); codepoints = w.Skip(2).Select(s => int.Parse(s, inv)).ToArray(); break;
        case "texture": textureFiles[idBase + int.Parse(w[1], inv)] = (string.Join(' ', w.Skip(3)), w[2] == "1"); break;
        case "toned":
            tonedOf[idBase + int.Parse(w[1], inv)] = (idBase + int.Parse(w[2], inv),
                new Vector4(float.Parse(w[3], inv), float.Parse(w[4], inv), float.Parse(w[5], inv), float.Parse(w[6], inv)));
            break;
        case "page": pageSizes[idBase + int.Parse(w[1], inv)] = (int.Parse(w[2], inv), int.Parse(w[3], inv)); break;
        case "copy":
        {
            var a = w.Skip(2).Select(x => float.Parse(x, inv)).ToArray();
            a[7] += idBase;
            copyMakings.Add((idBase + int.Parse(w[1], inv), a));
            break;
        }
        case "font": fontFiles[idBase + int.Parse(w[1], inv)] = string.Join(' ', w.Skip(2)); break;
        case "next": idBase = 1 << 16; frameNo = 1; break;
        case "target": recordedBgra[frameNo] = w[1] == "bgra"; break;
        default:
            awayRecorded[frameNo] |= w[0] == "away";
            if (idBase != 0 && w[0] is "t" or "g" or "filter") w[1] = (idBase + int.Parse(w[1], inv)).ToString(inv);
            (frameNo == 0 ? calls : second).Add(w);
            break;
    }
}

SetTraceLogLevel(TraceLogLevel.Warning);
SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
InitWindow(width, height, "replay");
SetTargetFPS(0);
bool anyBgra = recordedBgra[0] || (versus is not null && recordedBgra[1]);
bool anyWindow = !recordedBgra[0] || (versus is not null && !recordedBgra[1]);
bool needWindow = anyWindow || linear, needBgra = anyBgra || linear;
var textures = new Dictionary<int, Texture2D>();
var bgra = new Dictionary<int, Texture2D>();
foreach (var (id, (file, repeat)) in textureFiles)
{
    if (needWindow)
    {
        var t = LoadTexture(file);
        SetTextureFilter(t, TextureFilter.Bilinear);
        SetTextureWrap(t, TextureWrap.Clamp);
        if (repeat) Rlgl.TextureParameters(t.Id, 0x2802, 0x2901);
        textures[id] = t;
    }
    if (needBgra) bgra[id] = Bgra.Upload(file, repeat);
}
foreach (var (id, (of, tone)) in tonedOf)
{
    if (needWindow) textures[id] = textures[of];
    if (needBgra) bgra[id] = Bgra.Upload(textureFiles[of].file, textureFiles[of].repeat, tone);
}
RenderTexture2D target = needBgra ? Bgra.DepthlessTarget(width, height) : default;
var fonts = new Dictionary<int, Font>();
foreach (var (id, file) in fontFiles)
{
    var f = LoadFontEx(file, atlas, codepoints, codepoints.Length);
    SetTextureFilter(f.Texture, TextureFilter.Bilinear);
    fonts[id] = f;
}

// The game's shaders: the shade fold (colour × (1 − dim) + lift) and, for white-tinted pictures, the same without
// the tint (`plain` lines), with and without a tone; and the same again, with raylib's tinted default, reading
// outputs interpolated linearly across the screen, which the fast path refuses (`away` lines).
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
const string AwayVertex = """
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
const string ToneBody = "vec4 c = texture(texture0, fragTexCoord) * fragColor; finalColor = vec4(c.rgb * (1.0 - tone.a) + tone.rgb, c.a);";
const string TonePlainBody = "vec4 c = texture(texture0, fragTexCoord); finalColor = vec4(c.rgb * (1.0 - tone.a) + tone.rgb, c.a);";
const string PlainBody = "finalColor = texture(texture0, fragTexCoord);";
const string TintedBody = "finalColor = texture(texture0, fragTexCoord) * fragColor;";
var toneShader = LoadShaderFromMemory(null, Fragment(ToneBody));
var tonePlainShader = LoadShaderFromMemory(null, Fragment(TonePlainBody));
var plainShader = LoadShaderFromMemory(null, Fragment(PlainBody));
int toneLoc = GetShaderLocation(toneShader, "tone"), tonePlainLoc = GetShaderLocation(tonePlainShader, "tone");
Shader Away(string body) => LoadShaderFromMemory(AwayVertex, Fragment(body, "noperspective"));
var awayTone = Away(ToneBody);
var awayTonePlain = Away(TonePlainBody);
var awayPlain = Away(PlainBody);
var awayTinted = Away(TintedBody);
int awayToneLoc = GetShaderLocation(awayTone, "tone"), awayTonePlainLoc = GetShaderLocation(awayTonePlain, "tone");

// The drawn copies, each as the game drew it: its slot cleared, then the call unblended through the shader kept off
// the fast path, its camera moving the origin by whole window pixels.
// copy PAGE X Y W H CAMX CAMY ZOOM PICTURE POINT PLAIN LIFT_R LIFT_G LIFT_B DIM SOURCE(4) DEST(4) ORIGIN(2) ROTATION RGBA
var pageTargets = new Dictionary<int, RenderTexture2D>();
foreach (var (id, (pw, ph)) in pageSizes)
{
    pageTargets[id] = Bgra.DepthlessTarget(pw, ph);
    bgra[id] = pageTargets[id].Texture;
}
foreach (var (page, a) in copyMakings)
{
    if (!needBgra) break;
    Bgra.Begin(pageTargets[page]);
    Bgra.Scissor((int)a[0], (int)a[1], (int)a[2], (int)a[3]);
    ClearBackground(new Color(0, 0, 0, 0));
    Rlgl.DisableColorBlend();
    BeginMode2D(new Camera2D(new Vector2(a[4], a[5]), Vector2.Zero, 0f, a[6]));
    var picture = bgra[(int)a[7]];
    bool plainCopy = a[9] != 0;
    var copyTone = new Vector4(a[10], a[11], a[12], a[13]);
    if (copyTone == Vector4.Zero) BeginShaderMode(plainCopy ? awayPlain : awayTinted);
    else
    {
        var (shader, loc) = plainCopy ? (awayTonePlain, awayTonePlainLoc) : (awayTone, awayToneLoc);
        SetShaderValue(shader, loc, copyTone, ShaderUniformDataType.Vec4);
        BeginShaderMode(shader);
    }
    SetTextureFilter(picture, a[8] != 0 ? TextureFilter.Point : TextureFilter.Bilinear);
    DrawTexturePro(picture, new Rectangle(a[14], a[15], a[16], a[17]), new Rectangle(a[18], a[19], a[20], a[21]), new Vector2(a[22], a[23]), a[24], C(a, 25));
    Rlgl.DrawRenderBatchActive();
    SetTextureFilter(picture, TextureFilter.Bilinear);
    EndShaderMode();
    EndMode2D();
    Rlgl.DisableScissorTest();
    Rlgl.EnableColorBlend();
    Bgra.End();
}

// As the game does, the pages are then pictures that were never drawn into: one that was is sampled off the fast path.
foreach (var id in pageSizes.Keys)
{
    if (!needBgra) break;
    bgra[id] = Bgra.Reupload(pageTargets[id].Texture);
    if (needWindow) textures[id] = bgra[id];
}

// Parsed once: the loop measures drawing only.
static (string, float[])[] Parse(List<string[]> calls) => calls.Select(w => (w[0], w.Skip(1).Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray())).ToArray();
var ops = Parse(calls);
var ops2 = Parse(second);
static Color C(float[] a, int i) => new((byte)a[i], (byte)a[i + 1], (byte)a[i + 2], (byte)a[i + 3]);

var pointed = ops.Concat(ops2).Where(o => o.Item1 == "filter").Select(o => (int)o.Item2[0]).Distinct().ToArray();
var cam = ops.FirstOrDefault(o => o.Item1 == "camera").Item2 ?? [0f, 0f, 1f];
var times = new List<double>();
var timesB = new List<double>();
var clock = Stopwatch.StartNew();
bool shotA = false, shotB = false;
long frames = 0;
do
{
    long start = Stopwatch.GetTimestamp();
    bool b = (ab || linear || tonedAb || versus is not null) && frames % 4 is 1 or 2;
    int f = versus is not null && b ? 1 : 0;
    bool intoBgra = linear ? b : recordedBgra[f];
    BeginDrawing();
    if (intoBgra) Bgra.Begin(target);
    DrawRecorded(f == 0 ? ops : ops2, followPlain: !(ab && b), intoBgra, awayRecorded[f], copies: intoBgra && !(tonedAb && b));
    if (intoBgra) Bgra.Present(target);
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
    if (++frames > warmUp) (b ? timesB : times).Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
}
while (!WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds);
CloseWindow();
if (seconds <= 0) return 0;
if (times.Count == 0)
{
    Console.WriteLine("replay: no frames measured");
    return 1;
}
Console.WriteLine($"replay{(linear ? " into the window" : recordedBgra[0] ? " through the BGRA target" : "")}: frames {times.Count}, {Stats(times)}");
if (versus is not null && timesB.Count > 0)
    Console.WriteLine(string.Create(inv, $"replay of {versus}: frames {timesB.Count}, {Stats(timesB)}, second ÷ first {timesB.Average() / times.Average():0.000}"));
if (ab && timesB.Count > 0)
    Console.WriteLine(string.Create(inv, $"replay with the default shader: frames {timesB.Count}, {Stats(timesB)}, recorded ÷ default {times.Average() / timesB.Average():0.000}"));
if (tonedAb && timesB.Count > 0)
    Console.WriteLine(string.Create(inv, $"replay with the tone shader for the toned copies: frames {timesB.Count}, {Stats(timesB)}, copies ÷ tone shader {times.Average() / timesB.Average():0.000}"));
if (linear && timesB.Count > 0)
    Console.WriteLine(string.Create(inv, $"replay through the BGRA target: frames {timesB.Count}, {Stats(timesB)}, BGRA ÷ window {timesB.Average() / times.Average():0.000}"));
return 0;

static string Stats(List<double> t)
{
    t.Sort();
    return string.Create(CultureInfo.InvariantCulture, $"mean {t.Average():0.000} ms p95 {t[Math.Min(t.Count - 1, (int)Math.Ceiling(t.Count * 0.95) - 1)]:0.000} ms");
}

// One recorded frame; without followPlain every draw uses the tinted shader (the tone's, or raylib's default).
void DrawRecorded((string, float[])[] ops, bool followPlain, bool intoBgra, bool awayRecorded, bool copies)
{
    var tex = intoBgra ? bgra : textures;
    // The recorded frame starts with every picture sampled blended, as its filter lines assume.
    foreach (var id in pointed) SetTextureFilter(tex[id], TextureFilter.Bilinear);
    // Without the copies a toned copy's filter lines are its picture's, drawn with the tone shader: filters are
    // then set where they are drawn, from what the lines asked of the id drawn.
    bool substitute = !copies && tonedOf.Count > 0;
    var wantPoint = new Dictionary<int, bool>();
    var isPoint = new Dictionary<uint, bool>();
    var bound = Vector4.Zero;
    if (substitute)
        foreach (var id in pointed)
            if (tonedOf.TryGetValue(id, out var copyOf)) SetTextureFilter(tex[copyOf.of], TextureFilter.Bilinear);
    bool inCamera = false, plain = false, away = false;
    // Into the window nothing is kept off the fast path; into the target the recorded choice, or the game's rule.
    bool followAway = intoBgra && awayRecorded, deriveAway = intoBgra && !awayRecorded;
    var tone = Vector4.Zero;
    foreach (var (op, a) in ops)
    {
        switch (op)
        {
            case "camera": break;
            case "clear": ClearBackground(C(a, 0)); break;
            case "scissor":
                if (intoBgra) Bgra.Scissor((int)a[0], (int)a[1], (int)a[2], (int)a[3]);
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
                if (deriveAway)
                {
                    bool white = a[12] == 255 && a[13] == 255 && a[14] == 255 && a[15] == 255;
                    bool scaled = MathF.Abs(a[7] * cam[2] - MathF.Abs(a[3])) >= 1e-3f || MathF.Abs(a[8] * cam[2] - MathF.Abs(a[4])) >= 1e-3f;
                    bool want = !(plain && white) || a[11] != 0f || scaled;
                    if (want != away)
                    {
                        away = want;
                        Bind();
                    }
                }
                int tid = (int)a[0];
                var drawn = tex[tid];
                var drawTone = tone;
                if (substitute && tonedOf.TryGetValue(tid, out var src))
                {
                    drawn = tex[src.of];
                    drawTone = src.tone;
                }
                if (drawTone != bound) BindTone(drawTone);
                if (substitute && wantPoint.GetValueOrDefault(tid) != isPoint.GetValueOrDefault(drawn.Id))
                {
                    Rlgl.DrawRenderBatchActive();
                    isPoint[drawn.Id] = wantPoint.GetValueOrDefault(tid);
                    SetTextureFilter(drawn, isPoint[drawn.Id] ? TextureFilter.Point : TextureFilter.Bilinear);
                }
                DrawTexturePro(drawn, new Rectangle(a[1], a[2], a[3], a[4]), new Rectangle(a[5], a[6], a[7], a[8]), new Vector2(a[9], a[10]), a[11], C(a, 12));
                break;
            case "filter":
                if (substitute)
                {
                    wantPoint[(int)a[0]] = a[1] != 0;
                    break;
                }
                Rlgl.DrawRenderBatchActive();
                SetTextureFilter(tex[(int)a[0]], a[1] != 0 ? TextureFilter.Point : TextureFilter.Bilinear);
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
            case "away":
                if (!followAway) break;
                away = a[0] != 0;
                Bind();
                break;
            case "r":
            case "l":
            case "g":
                // Fills and glyphs use raylib's default (or the tone's) shader, never the ones kept off the fast path.
                if (deriveAway && away)
                {
                    away = false;
                    Bind();
                }
                if (tone != bound) Bind();
                if (op == "r") DrawRectangleRec(new Rectangle(a[0], a[1], a[2], a[3]), C(a, 4));
                else if (op == "l") DrawRectangleLinesEx(new Rectangle(a[0], a[1], a[2], a[3]), a[4], C(a, 5));
                else DrawTextCodepoint(fonts[(int)a[0]], (int)a[1], new Vector2(a[2], a[3]), a[4], C(a, 5));
                break;
            case "endscissor":
                EndMode2D();
                EndScissorMode();
                inCamera = false;
                break;
            case "bar": DrawRectangle((int)a[0], (int)a[1], (int)a[2], (int)a[3], Color.Black); break;
        }
    }
    if (plain || away || bound != Vector4.Zero)
    {
        Rlgl.DrawRenderBatchActive();
        EndShaderMode();
    }

    void Bind() => BindTone(tone);

    void BindTone(Vector4 tone)
    {
        Rlgl.DrawRenderBatchActive();
        bound = tone;
        if (tone == Vector4.Zero)
        {
            if (away) BeginShaderMode(plain ? awayPlain : awayTinted);
            else if (plain) BeginShaderMode(plainShader);
            else EndShaderMode();
            return;
        }
        var (shader, loc) = away
            ? plain ? (awayTonePlain, awayTonePlainLoc) : (awayTone, awayToneLoc)
            : plain ? (tonePlainShader, tonePlainLoc) : (toneShader, toneLoc);
        SetShaderValue(shader, loc, tone, ShaderUniformDataType.Vec4);
        BeginShaderMode(shader);
    }
}
