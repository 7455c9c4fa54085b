/*
 * Checks when a component's callbacks run as its object is created, activated, stepped and
 * destroyed, and how the object tree answers path lookups and places children. Tests add Probe
 * components, whose calls list holds callback names in order, then advance frames through the
 * fixture's host and read the list back. xUnit builds a new instance of the class for each test,
 * so the fixture is set up and disposed around every one. Adding a component to an active object
 * runs Awake and OnEnable at once, while Start, Update and destruction need a host step.
 */
namespace Vrumble.Engine.Tests.Core;

[Collection("Engine")]
public sealed class LifeCycleTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Start_runs_once_before_the_first_update()
    {
        var p = new GameObject("a").AddComponent<Probe>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, p.calls);
        _f.host.Step(3);
        Assert.Equal(1, p.Count("Start"));
        // Awake and OnEnable took indexes 0 and 1 before any step, so index 2 proves Start came
        // ahead of the first Update.
        Assert.Equal("Start", p.calls[2]);
        Assert.Equal(3, p.Count("Update"));
    }

    [Fact]
    public void An_inactive_object_wakes_when_first_activated_and_starts_then()
    {
        var go = new GameObject("a");
        // The object must be inactive before the probe is added; on an active one, Awake would
        // already run inside AddComponent.
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        _f.host.Step(2);
        Assert.Empty(p.calls);
        go.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, p.calls);
        _f.host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update" }, p.calls);
        // Switching off and on again repeats OnEnable but not Awake: the totals become two
        // OnEnable, one OnDisable and still one Awake.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(1, p.Count("Awake"));
        Assert.Equal(2, p.Count("OnEnable"));
        Assert.Equal(1, p.Count("OnDisable"));
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_runs_OnDestroy()
    {
        var go = new GameObject("victim");
        var p = go.AddComponent<Probe>();
        // The child has its own probe to show that destroying the parent's object also reaches
        // components further down the tree.
        var child = new GameObject("child", go.transform).AddComponent<Probe>();
        _f.host.Step();
        EngineObject.Destroy(go);
        Assert.True(go != null, "still alive until the frame ends");
        Assert.Equal(0, p.Count("OnDestroy"));
        _f.host.Step();
        // The variable still holds a reference, so this comparison is true because the engine's
        // equality treats a destroyed object as null.
        Assert.True(go == null);
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, p.calls.Skip(p.calls.Count - 2));
        Assert.Equal(1, child.Count("OnDestroy"));
        Assert.Null(GameObject.Find("victim"));
        // The destroy frame still updated it; nothing after.
        int updates = p.Count("Update");
        _f.host.Step(2);
        Assert.Equal(updates, p.Count("Update"));
    }

    [Fact]
    public void Delayed_destroy_counts_game_time()
    {
        var go = new GameObject("later");
        // The delay is 0.5 s of game time: 0.4 s pass, the second at scale 0 adds nothing, and the
        // last 0.2 s bring the total to 0.6 s.
        EngineObject.Destroy(go, 0.5f);
        _f.host.StepSeconds(0.4);
        Assert.True(go != null);
        Time.timeScale = 0f;
        _f.host.StepSeconds(1);
        Assert.True(go != null, "game time stands still at scale 0");
        Time.timeScale = 1f;
        _f.host.StepSeconds(0.2);
        Assert.True(go == null);
    }

    [Fact]
    public void A_template_wakes_after_its_tree_is_built_with_the_builder_values()
    {
        // Stays null if Awake runs as early as AddComponent, because onAwake is not assigned yet
        // at that point; the final assertion would then fail.
        string? seen = null;
        var prefab = new Prefab("Item", () =>
        {
            var root = new GameObject("whatever");
            var reader = root.AddComponent<ValueReader>();
            // The child and the values are added after the reader, so seeing both in Awake means
            // waking is held back until the builder has returned.
            new GameObject("Child", root.transform);
            reader.value = "set by template";
            reader.onAwake = r => seen = r.value + "/" + (r.transform.Find("Child") != null);
            return root;
        });
        var parent = new GameObject("Pool").transform;
        var copy = prefab.Instantiate(parent);
        // The copy takes the prefab's name, not the "whatever" its builder gave the root.
        Assert.Equal("Item", copy.name);
        Assert.Same(parent, copy.transform.parent);
        Assert.Equal("set by template/True", seen);
    }

    private sealed class ValueReader : Behaviour
    {
        public string value = "";
        public Action<ValueReader>? onAwake;
        protected override void Awake() => onAwake?.Invoke(this);
    }

    [Fact]
    public void Find_by_path_and_hierarchy_basics()
    {
        var root = new GameObject("Canvas");
        var panel = new GameObject("Panel", root.transform);
        var button = new GameObject("Play", panel.transform);
        Assert.Same(button, GameObject.Find("Canvas/Panel/Play"));
        Assert.Same(button.transform, root.transform.Find("Panel/Play"));
        Assert.Equal("Canvas/Panel/Play", button.path);
        panel.SetActive(false);
        // The button was not switched off itself; it is inactive because its parent panel is.
        Assert.False(button.activeInHierarchy);
        Assert.Null(GameObject.Find("Play"));
        // The button is a descendant of root, so this parenting would close a loop in the tree and
        // has to be refused.
        Assert.Throws<InvalidOperationException>(() => root.transform.SetParent(button.transform));
    }

    [Fact]
    public void World_position_follows_parent_scale_and_rotation()
    {
        var parent = new GameObject("p");
        parent.transform.position = new System.Numerics.Vector3(1, 2, 0);
        parent.transform.localScale = new System.Numerics.Vector3(2, 2, 1);
        parent.transform.localRotation = 90f;
        var child = new GameObject("c", parent.transform);
        // Scale applies first, then rotation, then position: (1, 0) doubles to (2, 0), turns 90
        // degrees to (0, 2), and moves by (1, 2) to (1, 4).
        child.transform.localPosition = new System.Numerics.Vector3(1, 0, 0);
        var p = child.transform.position;
        Assert.Equal(1f, p.X, 3);
        Assert.Equal(4f, p.Y, 3);
        // Detaching with worldPositionStays must rewrite the local position, or the child would
        // jump from y = 4 back to its local y of 0.
        child.transform.SetParent(null, worldPositionStays: true);
        Assert.Equal(4f, child.transform.position.Y, 3);
    }

    [Fact]
    public void An_exception_in_one_component_does_not_stop_the_others()
    {
        new GameObject("bad").AddComponent<Thrower>();
        var p = new GameObject("good").AddComponent<Probe>();
        // Two steps show that the exception neither cuts the frame short for the probe nor stops
        // the frames that follow.
        _f.host.Step(2);
        Assert.Equal(2, p.Count("Update"));
        Assert.Contains(_f.log, l => l.type == LogType.Exception && l.text.Contains("boom"));
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
