/*
 * Tests how curves are evaluated and how a clip's tracks reach the objects and components on their
 * paths. Most checks build a controller, let the animation world start an animator on it, then
 * jump with Play and read the objects straight away, since Play applies the pose without waiting
 * for a frame. The tests also pin down what happens to values a state does not animate, to tracks
 * that find no target and to children added late.
 */
using System.Numerics;

namespace Vrumble.Engine.Tests.Animation;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters because the engine keeps
/// static state that the animation world resets.
/// </summary>
[Collection("Engine")]
public sealed class ClipTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no test sees another's
    /// objects or warnings.
    /// </summary>
    private readonly AnimationWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>Stands in for an interface widget: it has a colour the engine only knows through the interface.</summary>
    private sealed class Widget : Component, IColorTarget, ISpriteTarget
    {
        public Color color { get; set; } = Color.white;
        public Sprite? sprite { get; set; }
    }

    /// <summary>
    /// The table covers times between keys, on a key and beyond both ends. Easing follows 3u² -
    /// 2u³: for the curve from 0 to 8 over 2 s, time 0.5 gives u = 0.25, and 0.1875 - 0.03125 =
    /// 0.15625 of the way, so 1.25. A step curve keeps the earlier key's value until the next key's
    /// time, hence 10 at 2.9.
    /// </summary>
    [Fact]
    public void Curves_are_linear_stepped_or_eased_and_hold_their_ends()
    {
        (AnimationCurve curve, float t, float expected)[] cases =
        {
            (new AnimationCurve((0f, 1f), (1f, 3f)), 0.25f, 1.5f),
            (new AnimationCurve((0f, 1f), (1f, 3f)), -1f, 1f),
            (new AnimationCurve((0f, 1f), (1f, 3f)), 9f, 3f),
            (new AnimationCurve((0f, 0f), (1f, 10f), (3f, 0f)), 2f, 5f),
            (new AnimationCurve((0f, 0f), (1f, 10f), (3f, 0f)), 1f, 10f),
            (new AnimationCurve(Interpolation.Step, (0f, 0f), (1f, 10f), (3f, 0f)), 2.9f, 10f),
            (new AnimationCurve(Interpolation.Step, (0f, 0f), (1f, 10f)), 0.99f, 0f),
            (AnimationCurve.EaseInOut(0f, 0f, 2f, 8f), 1f, 4f),
            (AnimationCurve.EaseInOut(0f, 0f, 2f, 8f), 0.5f, 8f * 0.15625f),
            (AnimationCurve.Constant(7f), 100f, 7f),
            // Two keys at one time: a jump.
            (new AnimationCurve((0f, 0f), (1f, 0f), (1f, 5f), (2f, 5f)), 1.5f, 5f),
        };
        foreach (var (curve, t, expected) in cases) Assert.Equal(expected, curve.Evaluate(t), 5);
    }

    [Fact]
    public void A_clip_moves_scales_turns_tints_swaps_and_switches_the_objects_on_its_paths()
    {
        var tex = new Texture2D { width = 4, height = 4 };
        var frames = new[] { new Sprite(tex, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f)), new Sprite(tex, new Rect(1, 0, 1, 1), new Vector2(0.5f, 0.5f)), new Sprite(tex, new Rect(2, 0, 1, 1), new Vector2(0.5f, 0.5f)) };
        var built = frames[0];
        float custom = -1f;
        var clip = AnimationClip.Build(1f, name: "All")
            .Position("Body", (0f, new Vector2(0, 0)), (1f, new Vector2(2, 4)))
            .Scale("Body", Interpolation.Step, (0f, 1f), (0.5f, 2f))
            .Rotation("", Interpolation.EaseInOut, (0f, 0f), (1f, 90f))
            .Alpha("Body", (0f, 1f), (1f, 0f))
            .Sprites("Body", 0.25f, frames)
            .Color("Glow", (0f, Color.red), (1f, Color.blue))
            .Active("Body/Flag", (0f, false), (0.5f, true))
            .PositionY("Panel", (0f, 10f), (1f, 20f))
            .Float("", (_, v) => custom = v, (0f, 0f), (1f, 100f));
        var c = new AnimatorController();
        // The first state added is where the animator starts. Having no clip, it leaves the
        // objects as built until the test calls Play.
        c.AddState("Rest");
        c.AddState("All", clip);
        // The clip itself does not loop; the flag on the state makes it wrap here while the same
        // clip holds its end in the other state.
        c.AddState("Loop", clip, loop: true);

        SpriteRenderer body = null!, glowRenderer = null!;
        Widget glow = null!;
        GameObject flag = null!;
        RectTransform panel = null!;
        var a = _w.Animated(c, "Car", go =>
        {
            var b = new GameObject("Body", go.transform);
            // The values set here are deliberately not the engine's defaults, so the later checks
            // can tell restoring the built pose from resetting to zero, one or white.
            b.transform.localPosition = new Vector3(5, 6, 3);
            body = b.AddComponent<SpriteRenderer>();
            body.color = new Color(0.2f, 0.4f, 0.6f, 1f);
            body.sprite = built;
            flag = new GameObject("Flag", b.transform);
            var g = new GameObject("Glow", go.transform);
            glowRenderer = g.AddComponent<SpriteRenderer>();
            glow = g.AddComponent<Widget>();
            glow.color = Color.green;
            panel = (RectTransform)new GameObject("Panel", go.transform, ui: true).transform;
            panel.anchoredPosition = new Vector2(7, 8);
        });

        // The clip lasts 1 s, so normalized time 0.25 is also 0.25 s. Position is a quarter of (2,
        // 4) and keeps the built depth of 3, the eased turn is 0.15625 of 90 degrees, and alpha
        // falls to 0.75 without touching the other channels. With 0.25 s per sprite, the second
        // one is due exactly now.
        a.Play("All", 0.25f);
        Assert.Equal(new Vector3(0.5f, 1f, 3f), body.transform.localPosition);
        Assert.Equal(1f, body.transform.localScale.X);
        Assert.Equal(90f * 0.15625f, a.transform.localRotation, 4);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.75f), body.color);
        Assert.Same(frames[1], body.sprite);
        Assert.Equal(new Color(0.75f, 0f, 0.25f, 1f), glow.color);
        // Both components on this object have a colour, and the track drives only the one that
        // implements the interface; the renderer stays white.
        Assert.Equal(Color.white, glowRenderer.color);
        Assert.False(flag.activeSelf);
        // On a rect transform the track moves the anchored position: Y is 10 + 0.25 × 10 = 12.5,
        // and X keeps its built 7.
        Assert.Equal(new Vector2(7f, 12.5f), panel.anchoredPosition);
        Assert.Equal(25f, custom, 4);

        a.Play("All", 0.5f);
        Assert.Equal(new Vector3(2f, 2f, 1f), body.transform.localScale);
        Assert.Equal(45f, a.transform.localRotation, 4);
        Assert.Same(frames[2], body.sprite);
        Assert.True(flag.activeSelf);

        // A finished clip holds its last frame; a looping state wraps round.
        a.Play("All", 3f);
        Assert.Equal(new Vector3(2f, 4f, 3f), body.transform.localPosition);
        Assert.Equal(0f, body.color.a);
        // Two whole passes drop out of 2.25, which leaves the pose of 0.25 checked above.
        a.Play("Loop", 2.25f);
        Assert.Equal(new Vector3(0.5f, 1f, 3f), body.transform.localPosition);
        Assert.Same(frames[1], body.sprite);

        // A state that animates none of it shows the object as built; the game's own setter is left alone.
        a.Play("Rest");
        Assert.Equal(new Vector3(5f, 6f, 3f), body.transform.localPosition);
        Assert.Equal(Vector3.One, body.transform.localScale);
        Assert.Equal(0f, a.transform.localRotation);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), body.color);
        Assert.Same(built, body.sprite);
        Assert.Equal(Color.green, glow.color);
        Assert.True(flag.activeSelf);
        Assert.Equal(new Vector2(7, 8), panel.anchoredPosition);
        // A custom setter has no built value to go back to, so it keeps the 25 from the looping
        // state's last pose.
        Assert.Equal(25f, custom, 4);
        Assert.Empty(_w.warnings);
    }

    [Fact]
    public void Without_default_values_a_state_leaves_what_the_last_one_set()
    {
        var c = new AnimatorController();
        c.AddState("Rest");
        c.AddState("Big", AnimationClip.Build(1f).Scale("", (0f, 3f)));
        var a = _w.Animated(c);
        // With this off, entering a state writes only what its own clip animates, so the scale of
        // 3 survives the move to the empty state.
        a.writeDefaultValues = false;
        a.Play("Big");
        a.Play("Rest");
        Assert.Equal(3f, a.transform.localScale.X);
    }

    [Fact]
    public void Missing_objects_and_components_warn_once_when_bound_and_the_rest_still_plays()
    {
        var clip = AnimationClip.Build(1f, name: "Shake")
            .PositionX("Ghost", (0f, 1f))
            .Color("Plain", (0f, Color.red))
            .Sprites("Plain", (0f, null))
            .Scale("", (0f, 2f));
        var c = new AnimatorController();
        c.AddState("A", clip);
        c.AddState("B", clip);
        var a = _w.Animated(c, "Car", go => new GameObject("Plain", go.transform));
        // Both states use the same clip, and entering the second one must not repeat the warnings.
        // The three counted below are one per track without a target; the scale track on the root
        // works regardless.
        a.Play("B");

        Assert.Equal(3, _w.warnings.Count);
        Assert.Contains(_w.warnings, w => w.Contains("no object 'Ghost'") && w.Contains("'Shake'"));
        Assert.Contains(_w.warnings, w => w.Contains("'Plain' has no colour"));
        Assert.Contains(_w.warnings, w => w.Contains("'Plain' has no sprite"));
        Assert.Equal(2f, a.transform.localScale.X);
    }

    [Fact]
    public void Children_added_after_waking_are_animated_after_a_rebind()
    {
        var c = new AnimatorController();
        c.AddState("Pop", AnimationClip.Build(1f).Scale("Late", (0f, 2f)));
        var a = _w.Animated(c);
        var late = new GameObject("Late", a.transform);
        // The child came after the paths were resolved, so Play leaves it at scale 1. Rebind
        // resolves them again and applies the current state at once, with no frame in between.
        a.Play("Pop");
        Assert.Equal(1f, late.transform.localScale.X);
        a.Rebind();
        Assert.Equal(2f, late.transform.localScale.X);
    }
}
