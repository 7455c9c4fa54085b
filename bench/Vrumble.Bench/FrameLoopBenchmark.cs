/*
 * Measures the time and managed allocation of one engine frame over a fixed scene. Setup starts a
 * seeded headless host, builds the scene and warms it up; each Frame call then advances that same
 * host, so the scene's state carries over between calls. Cleanup must come last, as it disposes of
 * the host and clears the engine's state. Movers do the per-frame work through Update and two
 * endless coroutines.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vrumble.Engine;
using Vrumble.Engine.Backends.Headless;

namespace Vrumble.Bench;

/// <summary>
/// One headless frame of a busy scene: 200 moving sprites and 20 running routines. After warm-up a frame must
/// allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    public const int Objects = 200;
    public const int Routines = 20;

    private HeadlessHost? _host;
    private string? _dataDir;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.ResetAll();
        Debug.logToStandardError = false;
        // The process id keeps benchmark processes running side by side out of each other's data.
        _dataDir = Path.Combine(Path.GetTempPath(), "vrumble-bench-" + Environment.ProcessId);
        _host = new HeadlessHost(new HostOptions { dataDir = _dataDir, seed = 1 });
        _host.Start();
        BuildScene();
        // These frames run before measuring, so that first-use costs fall outside the result.
        _host.Step(120);
    }

    /// <summary>A camera, 200 sprites that move and bounce, and 20 routines (every frame, and on a timer).</summary>
    public static void BuildScene()
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>();
        var texture = Texture2D.FromImageBytes(PngHeader(64, 64), "square")
            ?? throw new InvalidOperationException("the picture header was not read");
        var sprite = Sprite.Create(texture);
        var root = new GameObject("Movers");
        for (int i = 0; i < Objects; i++)
        {
            var go = new GameObject("Mover" + i, root.transform);
            // Twenty columns by ten rows: object 199 gets column 19, row 9, so (7.2, 3.2). Every
            // start lies inside the bounds Mover turns at.
            go.transform.localPosition = new Vector3(-8f + i % 20 * 0.8f, -4f + i / 20 * 0.8f, 0f);
            go.AddComponent<SpriteRenderer>().sprite = sprite;
            var mover = go.AddComponent<Mover>();
            mover.velocity = new Vector2(0.5f + i % 7 * 0.3f, 0.4f + i % 5 * 0.2f);
            // The first 20 movers get one routine each: ten resume every frame, ten on the timer.
            if (i < Routines) mover.StartCoroutine(i % 2 == 0 ? mover.EveryFrame() : mover.OnTimer());
        }
    }

    /// <summary>The first bytes of a PNG: enough for the headless host, which reads only the size.</summary>
    public static byte[] PngHeader(int width, int height)
    {
        var b = new byte[33];
        byte[] sig = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R'];
        sig.CopyTo(b, 0);
        // PNG stores sizes big-endian; width and height directly follow the 16 bytes of signature,
        // chunk length and chunk type.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), height);
        b[24] = 8;
        b[25] = 6;
        return b;
    }

    [Benchmark(Description = "frame: 200 movers, 20 routines")]
    public void Frame() => _host!.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        EngineLoop.ResetAll();
        // A missing or locked folder raises an IOException, which is ignored so that it can't fail
        // the run.
        try { if (_dataDir is not null) Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Moves its object each frame and bounces inside the view.</summary>
public sealed class Mover : Behaviour
{
    /// <summary>
    /// One wait object serves all timer routines; creating one per tick would show up as frame
    /// allocation.
    /// </summary>
    private static readonly WaitForSeconds Tick = new(0.25f);

    public Vector2 velocity;
    public int ticks;

    protected override void Update()
    {
        var p = transform.localPosition;
        p.X += velocity.X * Time.deltaTime;
        p.Y += velocity.Y * Time.deltaTime;
        // The position isn't clamped: the step past the edge is kept, and the reversed velocity
        // acts from the next frame.
        if (p.X is > 8.5f or < -8.5f) velocity.X = -velocity.X;
        if (p.Y is > 4.5f or < -4.5f) velocity.Y = -velocity.Y;
        transform.localPosition = p;
    }

    public IEnumerator EveryFrame()
    {
        while (true)
        {
            ticks++;
            yield return null;
        }
    }

    public IEnumerator OnTimer()
    {
        while (true)
        {
            ticks++;
            yield return Tick;
        }
    }
}
