/*
 * Checks that driving an animator frame by frame costs no managed memory once it is warm. The
 * controller mixes parameter types, a looping clip with an event, and transitions taken by a bool
 * and by a trigger. A local function changes the parameters and runs the late update directly,
 * without the host, so the count covers the animator's own work.
 */
namespace Vrumble.Engine.Tests.Animation;

[Collection("Engine")]
public sealed class AllocationTests : IDisposable
{
    private readonly AnimationWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Setting_parameters_and_playing_allocate_nothing()
    {
        var c = new AnimatorController();
        c.AddBool("isSelected").AddTrigger("pulse").AddFloat("f").AddInt("i");
        var idle = c.AddState("Idle", AnimationClip.Build(1f, loop: true).Rotation("", (0f, 0f), (1f, 360f)).Event(0.5f, _ => { }));
        var sel = c.AddState("Selected", AnimationClip.Build(0.5f).Scale("", (0f, 1f), (0.5f, 1.2f)).Color("", (0f, Color.white), (0.5f, Color.red)));
        c.AddTransition(idle, sel).When("isSelected", true);
        c.AddTransition(sel, idle).When("isSelected", false);
        c.AddAnyStateTransition(idle).When("pulse").ToSelf();
        var a = _w.Animated(c, build: go => go.AddComponent<SpriteRenderer>());
        a.SetBool("missing", true); // the one warning, before counting

        void Round(int i)
        {
            a.SetBool("isSelected", i % 3 == 0);
            a.SetFloat("f", i);
            a.SetInteger("i", i);
            if (i % 7 == 0) a.SetTrigger("pulse");
            a.SetBool("missing", true);
            _ = a.GetBool("isSelected");
            a.InvokeLateUpdate();
        }

        // These uncounted rounds absorb first-use costs. Indexes 0 to 199 already give both bool
        // values and fire the trigger, so the counted rounds repeat paths that have run before.
        for (int i = 0; i < 200; i++) Round(i);
        Assert.Equal(0, Allocations.During(() =>
        {
            for (int i = 0; i < 2000; i++) Round(i);
        }));
    }
}
