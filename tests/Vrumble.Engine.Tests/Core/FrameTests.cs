using System.Collections;
using System.Numerics;

namespace Vrumble.Engine.Tests.Core;

/// <summary>What happens within one frame, and what a long frame may and may not do.</summary>
[Collection("Engine")]
public sealed class FrameTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static readonly List<string> Seen = new();

    /// <summary>At its frame it queues an action, destroys the victim and asks for a scene; it notes each of its calls.</summary>
    private sealed class Conductor : Behaviour
    {
        public int at;
        public GameObject? victim;

        protected override void FixedUpdate() { if (Time.frameCount == at) Seen.Add("fixed"); }

        protected override void Update()
        {
            if (Time.frameCount != at) return;
            Seen.Add("update");
            MainThreadDispatcher.Post(() => Seen.Add("queue"));
            Destroy(victim!);
            SceneManager.LoadScene("Next");
        }

        protected override void LateUpdate() { if (Time.frameCount == at) Seen.Add("late"); }
        protected override void OnDestroy() => Seen.Add("unload");

        public IEnumerator Ticks()
        {
            while (true)
            {
                if (Time.frameCount == at) Seen.Add("routine");
                yield return null;
            }
        }
    }

    private sealed class Victim : Behaviour
    {
        protected override void OnDestroy() => Seen.Add("destroy");
    }

    private sealed class Newcomer : Behaviour
    {
        protected override void Start() => Seen.Add("start");
    }

    [Fact]
    public void One_frame_runs_fixed_steps_start_update_routines_late_queue_destroys_then_the_scene_load()
    {
        Seen.Clear();
        SceneManager.Register("Next", () => Seen.Add("scene built"));
        _f.host.Step(2);
        var conductor = new GameObject("Conductor").AddComponent<Conductor>();
        conductor.victim = new GameObject("Victim");
        conductor.victim.AddComponent<Victim>();
        conductor.at = Time.frameCount + 2;
        conductor.StartCoroutine(conductor.Ticks());
        _f.host.Step();
        new GameObject("Newcomer").AddComponent<Newcomer>();

        // Long enough for a fixed step in this frame.
        _f.host.frameSeconds = 0.03;
        _f.host.Step();

        // However many fixed steps the frame held, they all came first.
        var order = Seen.Where((s, i) => i == 0 || s != Seen[i - 1]);
        Assert.Equal(["fixed", "start", "update", "routine", "late", "queue", "destroy", "unload", "scene built"], order);
    }

    [Fact]
    public void A_hitch_advances_game_time_by_the_clamp_and_runs_at_most_the_capped_fixed_steps()
    {
        var p = new GameObject("p").AddComponent<Probe>();
        _f.host.Step();
        p.calls.Clear();
        double real = Time.realtimeSinceStartupAsDouble, game = Time.timeAsDouble;

        _f.host.frameSeconds = 2.0;
        _f.host.Step();

        // Real time takes the whole hitch; game time only the clamp; the steps stop at the cap.
        Assert.Equal(2.0, Time.realtimeSinceStartupAsDouble - real, 6);
        Assert.Equal(Time.maximumDeltaTime, Time.deltaTime);
        Assert.Equal(Time.maximumDeltaTime, Time.timeAsDouble - game, 5);
        Assert.Equal(EngineLoop.MaxFixedStepsPerFrame, p.Count("FixedUpdate"));

        // The dropped rest is not made up later: an ordinary frame runs an ordinary number of steps.
        p.calls.Clear();
        _f.host.frameSeconds = 1.0 / 60;
        _f.host.Step();
        Assert.InRange(p.Count("FixedUpdate"), 0, 1);
    }

    [Fact]
    public void A_collider_leaving_one_area_for_another_in_one_step_gets_the_exit_first()
    {
        Probe Box(string name, string tag, float x)
        {
            var go = new GameObject(name) { tag = tag };
            go.transform.position = new Vector3(x, 0, 0);
            go.AddComponent<BoxCollider2D>().size = new Vector2(1, 1);
            return go.AddComponent<Probe>();
        }
        var car = Box("Car", "Player", 0);
        Box("Left", "Walls", 0.2f);
        Box("Right", "Stars", 5);
        _f.host.Step(3);
        car.calls.Clear();

        car.transform.position = new Vector3(5.2f, 0, 0);
        _f.host.Step(3);

        Assert.Equal(["Exit:Walls", "Enter:Stars"], car.calls.Where(c => c.StartsWith("Exit") || c.StartsWith("Enter")));
    }

    [Fact]
    public void The_headless_clock_gives_dates_from_its_start_date_plus_the_manual_time()
    {
        var start = Backends.Headless.HeadlessHost.DefaultStartDate;
        Assert.Equal(start.AddSeconds(Time.realtimeSinceStartupAsDouble), Time.utcNow);
        _f.host.Step(90);
        Assert.Equal(start.AddSeconds(Time.realtimeSinceStartupAsDouble), Time.utcNow);
        // No time zone of the machine's: the local reading is the same moment's digits.
        Assert.Equal(Time.utcNow.Ticks, Time.now.Ticks);
    }

    [Fact]
    public void A_missing_resource_is_warned_once_with_its_path_and_yields_none()
    {
        var warnings = () => _f.log.Where(l => l.type == LogType.Warning && l.text.Contains("'Sprites/Nowhere/Gone'")).ToList();
        Assert.Null(Resources.Load<Sprite>("Sprites/Nowhere/Gone"));
        Assert.Null(Resources.Load<Sprite>("Sprites/Nowhere/Gone"));
        Resources.UnloadUnusedAssets();
        Assert.Null(Resources.Load<Sprite>("Sprites/Nowhere/Gone"));
        Assert.Equal(["Resources.Load: no Sprite at 'Sprites/Nowhere/Gone'"], warnings().Select(l => l.text));
    }

    /// <summary>Moves its sprite and bounces, as a busy scene's objects do.</summary>
    private sealed class Drifter : Behaviour
    {
        public Vector2 velocity = new(2f, 1.5f);
        public int ticks;

        protected override void Update()
        {
            var p = transform.localPosition;
            p.X += velocity.X * Time.deltaTime;
            p.Y += velocity.Y * Time.deltaTime;
            if (p.X is > 8f or < -8f) velocity.X = -velocity.X;
            if (p.Y is > 4f or < -4f) velocity.Y = -velocity.Y;
            transform.localPosition = p;
        }

        public IEnumerator Ticks(object? wait)
        {
            while (true)
            {
                ticks++;
                yield return wait;
            }
        }
    }

    [Fact]
    public void A_frame_of_moving_sprites_and_routines_allocates_nothing_on_a_host_without_fonts()
    {
        // This host has no assets folder, so no default font: the desktop tools still ask for it every frame, and
        // asking must cost nothing.
        new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var sprite = Sprite.Create(new Texture2D { name = "square", width = 64, height = 64 });
        var drifters = new List<Drifter>();
        for (int i = 0; i < 20; i++)
        {
            var go = new GameObject("Drifter" + i);
            go.transform.localPosition = new Vector3(i - 10f, i % 5 - 2f, 0f);
            go.AddComponent<SpriteRenderer>().sprite = sprite;
            var d = go.AddComponent<Drifter>();
            if (i < 4) d.StartCoroutine(d.Ticks(i % 2 == 0 ? null : new WaitForSeconds(0.25f)));
            drifters.Add(d);
        }
        _f.host.Step(120);
        int ticks = drifters.Sum(d => d.ticks);

        long bytes = Allocations.During(() => _f.host.Step(600));

        Assert.True(drifters.Sum(d => d.ticks) > ticks + 600, "the routines stopped running");
        Assert.Equal(0L, bytes);
        // The miss is remembered: said once, not looked for on disk again.
        Assert.Single(_f.log, l => l.text.StartsWith("Font not found", StringComparison.Ordinal));
    }
}
