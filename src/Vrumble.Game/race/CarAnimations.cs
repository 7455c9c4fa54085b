/*
 * Builds the animator controllers for a car, its effects and the ability button in code, and holds
 * two behaviours that link such objects at run time. Single-bool effects go through Overlay and
 * one-shot effects through Burst, so each group shares one state layout. Parameters set on a
 * source animator reach the effect animators through AnimatorRelay, which matches them by name, so
 * a name must be spelled alike in both controllers. Clip paths such as "CrashSmoke/Puff" must
 * likewise match the animated object's children. FollowInCanvas is separate from the animators and
 * only converts a world position to an interface one.
 */
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The state machines of a car and its overlays. The car's own animator takes every effect parameter; the
/// effects that can run together (shield, ice, magnet, oil, purse) each play on a small animator of their
/// own, fed by <see cref="AnimatorRelay"/>.
/// </summary>
public static class CarAnimations
{
    /// <summary>
    /// Car's transitions read only isCrashed, isGreasy and isFrozen. isShilded, isMagnetized and
    /// isConfusion are declared so that a relay can read them here for the overlays that use the
    /// same names.
    /// </summary>
    public static readonly string[] CarBools =
    {
        "isCarType1", "isCarType2", "isCarType3", "isCrashed", "isGreasy", "isFrozen", "isShilded", "isMagnetized", "isConfusion",
    };

    /// <summary>The car body: wheels turning, a wobble on oil, stiff and pale when frozen, charred when wrecked.</summary>
    public static AnimatorController Car()
    {
        var c = new AnimatorController("Car");
        foreach (var b in CarBools) c.AddBool(b);
        // No transition of this controller uses the trigger, so it stays set until a relay hands
        // it to the PurseBonus burst and clears it.
        c.AddTrigger("isGetPurseBonuse");
        // The wheels end on a full turn, so the loop closes without a jump: 360 degrees in 0.45 s
        // is 800 degrees per second.
        var drive = c.AddState("Drive", AnimationClip.Build(0.45f, true, "Drive")
            .Rotation("BackWheel", (0f, 0f), (0.45f, -360f))
            .Rotation("FrontWheel", (0f, 0f), (0.45f, -360f))
            .PositionY("Body", (0f, 0f), (0.225f, 0.025f), (0.45f, 0f)));
        // The wheels spin at 900 / 0.6 = 1500 degrees per second, nearly twice the Drive rate,
        // which reads as lost grip.
        var greasy = c.AddState("Greasy", AnimationClip.Build(0.6f, true, "Greasy")
            .Rotation("BackWheel", (0f, 0f), (0.6f, -900f))
            .Rotation("FrontWheel", (0f, 0f), (0.6f, -900f))
            .Rotation("Body", (0f, 0f), (0.15f, 5f), (0.45f, -5f), (0.6f, 0f))
            .PositionX("Body", (0f, 0f), (0.3f, 0.06f), (0.6f, 0f)));
        // There are no rotation keys here: the clip only tints the parts over 0.25 s.
        var frozen = c.AddState("Frozen", AnimationClip.Build(0.25f, false, "Frozen")
            .Color("Body", (0f, Color.white), (0.25f, Palette.Icy))
            .Color("BackWheel", (0f, Color.white), (0.25f, Palette.Icy))
            .Color("FrontWheel", (0f, Color.white), (0.25f, Palette.Icy)));
        var crashed = c.AddState("Crashed", AnimationClip.Build(1.2f, false, "Crashed")
            .Color("Body", (0f, Color.white), (0.3f, Palette.Charred))
            .Color("BackWheel", (0f, Color.white), (0.3f, Palette.Charred))
            .Color("FrontWheel", (0f, Color.white), (0.3f, Palette.Charred))
            .Rotation("Body", (0f, 0f), (0.15f, 9f), (0.35f, -4f), (0.6f, 3f))
            .Active("CrashSmoke", (0f, true))
            .Sprites("CrashSmoke/Puff", 0.15f, Frames("Sprites/Particles/SmokeParticle", 4))
            .PositionY("CrashSmoke/Puff", (0f, 0f), (1.2f, 0.5f)));
        // A wreck overrides driving, oil and ice alike. No transition leaves Crashed, so clearing
        // isCrashed alone does not bring the car back to Drive.
        c.AddAnyStateTransition(crashed).When("isCrashed", true);
        // Ice can be entered from both moving states and so wins over oil; isGreasy matters again
        // only once isFrozen is cleared.
        c.AddTransition(drive, frozen).When("isFrozen", true);
        c.AddTransition(greasy, frozen).When("isFrozen", true);
        // When ice ends on a car that is still greasy, this transition and the next both hold. The
        // narrower one is listed first so that the car resumes skidding without passing through
        // Drive.
        c.AddTransition(frozen, greasy).When("isFrozen", false).When("isGreasy", true);
        c.AddTransition(frozen, drive).When("isFrozen", false);
        c.AddTransition(drive, greasy).When("isGreasy", true);
        c.AddTransition(greasy, drive).When("isGreasy", false);
        return c;
    }

    /// <summary>An overlay switched on and off by one bool: the child at <paramref name="path"/> shows while it holds.</summary>
    public static AnimatorController Overlay(string parameter, string path, AnimationClip on)
    {
        var c = new AnimatorController(parameter);
        c.AddBool(parameter);
        var off = c.AddState("Off", AnimationClip.Build(0f, false, parameter + "Off").Active(path, (0f, false)));
        // The activation key is added here, so a caller's clip needs only the motion of the child.
        var shown = c.AddState("On", on.Active(path, (0f, true)));
        c.AddTransition(off, shown).When(parameter, true);
        c.AddTransition(shown, off).When(parameter, false);
        return c;
    }

    public static AnimatorController ShieldGlow() => Overlay("isShilded", "Glow",
        AnimationClip.Build(1f, true, "ShieldGlow").Scale("Glow", (0f, 1f), (0.5f, 1.06f), (1f, 1f)));

    /// <summary>
    /// The block overshoots to 1.08 and settles at 0.25 s, the moment the Frozen tint of the car is
    /// complete.
    /// </summary>
    public static AnimatorController FrozenBlock() => Overlay("isFrozen", "Block",
        AnimationClip.Build(0.25f, false, "FrozenBlock").Scale("Block", (0f, 0.6f), (0.18f, 1.08f), (0.25f, 1f)));

    public static AnimatorController MagnetSparks() => Overlay("isMagnetized", "Sparks",
        AnimationClip.Build(1.2f, true, "MagnetSparks")
            .Rotation("Sparks", (0f, 0f), (1.2f, -360f))
            .Scale("Sparks", (0f, 0.9f), (0.6f, 1.15f), (1.2f, 0.9f)));

    /// <summary>
    /// Width and height move in opposite directions: at 0.4 s the puddle is widest (1.5) and
    /// flattest (0.4).
    /// </summary>
    public static AnimatorController OilPuddle() => Overlay("isGreasy", "Puddle",
        AnimationClip.Build(0.8f, true, "OilPuddle")
            .ScaleX("Puddle", (0f, 1.3f), (0.4f, 1.5f), (0.8f, 1.3f))
            .ScaleY("Puddle", (0f, 0.45f), (0.4f, 0.4f), (0.8f, 0.45f)));

    /// <summary>Dizzy stars circling above the car while confused.</summary>
    public static AnimatorController ConfusionStars() => Overlay("isConfusion", "Stars",
        AnimationClip.Build(0.9f, true, "ConfusionStars")
            .ScaleX("Stars", (0f, 1f), (0.45f, -1f), (0.9f, 1f))
            .PositionY("Stars", (0f, 0.75f), (0.45f, 0.82f), (0.9f, 0.75f)));

    /// <summary>A one-shot burst on a trigger; starts again on every new trigger.</summary>
    public static AnimatorController Burst(string trigger, string path, AnimationClip play)
    {
        var c = new AnimatorController(trigger);
        c.AddTrigger(trigger);
        var idle = c.AddState("Idle", AnimationClip.Build(0f, false, trigger + "Idle").Active(path, (0f, false)));
        var burst = c.AddState("Burst", play.Active(path, (0f, true)));
        // Without ToSelf, a second trigger during a burst would not restart it, for example two
        // purses taken within 1.1 s.
        c.AddAnyStateTransition(burst).When(trigger).ToSelf();
        // The exit time is a share of the clip, so 1 means one full play, after which Idle hides
        // the child again.
        c.AddTransition(burst, idle).ExitTime(1f);
        return c;
    }

    public static AnimatorController Heal() => Burst("Healing", "Cross", AnimationClip.Build(0.9f, false, "Heal")
        .Scale("Cross", (0f, 0.5f), (0.25f, 1.2f), (0.9f, 1f))
        .PositionY("Cross", (0f, 0.1f), (0.9f, 0.9f))
        .Alpha("Cross", (0f, 1f), (0.6f, 1f), (0.9f, 0f)));

    public static AnimatorController Explosion() => Burst("isExploded", "Blast", AnimationClip.Build(0.6f, false, "Explosion")
        .Scale("Blast", (0f, 0.4f), (0.2f, 1.5f), (0.6f, 1.8f))
        .Alpha("Blast", (0f, 1f), (0.3f, 1f), (0.6f, 0f))
        .Rotation("Blast", (0f, 0f), (0.6f, 25f)));

    /// <summary>"+N" rising over the car when a purse is collected.</summary>
    public static AnimatorController PurseBonus() => Burst("isGetPurseBonuse", "Text", AnimationClip.Build(1.1f, false, "PurseBonus")
        .PositionY("Text", (0f, 0f), (1.1f, 70f))
        .Scale("Text", (0f, 0.6f), (0.15f, 1.25f), (0.3f, 1f))
        .Alpha("Text", (0f, 1f), (0.7f, 1f), (1.1f, 0f)));

    /// <summary>The ability button: the ability's picture, and a shake while it is charged and ready.</summary>
    public static AnimatorController AbilityButton()
    {
        var c = new AnimatorController("AbilityButton");
        // Each entry forms a parameter, a sprite path and two state names: "Aid" gives
        // isAidAbility, Sprites/Abilities/Aid, Aid and AidShake. A new ability needs its sprite
        // under the same name.
        string[] abilities = { "Aid", "Bomb", "Shild" };
        foreach (var a in abilities) c.AddBool("is" + a + "Ability");
        c.AddBool("isShake");
        var none = c.AddState("None", AnimationClip.Build(0f, false, "NoAbility").Active("Icon", (0f, false)));
        foreach (var a in abilities)
        {
            var picture = Resources.Load<Sprite>("Sprites/Abilities/" + a);
            var still = c.AddState(a, AnimationClip.Build(0f, false, a).Active("Icon", (0f, true)).Sprites("Icon", (0f, picture)));
            // The shaking takes 0.4 s and the button then rests until 0.9 s, so it twitches in
            // pulses. The empty path addresses the animator's own object, not the icon.
            var shake = c.AddState(a + "Shake", AnimationClip.Build(0.9f, true, a + "Shake")
                .Active("Icon", (0f, true)).Sprites("Icon", (0f, picture))
                .Rotation("", (0f, 0f), (0.08f, -9f), (0.16f, 9f), (0.24f, -6f), (0.32f, 6f), (0.4f, 0f), (0.9f, 0f))
                .Scale("", (0f, 1f), (0.2f, 1.1f), (0.4f, 1f), (0.9f, 1f)));
            // Only None leads to an ability, and nothing leads back or across, so the first
            // ability set stays for that animator; afterwards only isShake changes the state.
            c.AddTransition(none, still).When("is" + a + "Ability", true);
            c.AddTransition(still, shake).When("isShake", true);
            c.AddTransition(shake, still).When("isShake", false);
        }
        return c;
    }

    internal static Sprite?[] Frames(string prefix, int count)
    {
        var frames = new Sprite?[count];
        // Numbering starts at 0: a count of 4 loads SmokeParticle0 to SmokeParticle3.
        for (int i = 0; i < count; i++) frames[i] = Resources.Load<Sprite>(prefix + i);
        return frames;
    }
}

/// <summary>
/// Hands parameters of one animator on to others, each frame: bools are copied, triggers are passed on
/// and cleared at the source. Lets effects that run at the same time each play their own animation.
/// </summary>
public sealed class AnimatorRelay : Behaviour
{
    /// <summary>
    /// Links are served in the order they were added.
    /// </summary>
    private readonly List<(string name, bool trigger, Animator target)> _links = new();

    public Animator? source;

    public void Bool(string name, Animator target) => _links.Add((name, false, target));

    public void Trigger(string name, Animator target) => _links.Add((name, true, target));

    /// <summary>
    /// Runs after the frame's Update calls, so parameters set there are passed on in the same
    /// frame.
    /// </summary>
    protected override void LateUpdate()
    {
        var s = source;
        if (s == null) return;
        for (int i = 0; i < _links.Count; i++)
        {
            var (name, trigger, target) = _links[i];
            if (target == null) continue;
            // The copy is made every frame, so a linked bool set directly on the target is
            // overwritten; change it on the source.
            if (!trigger) target.SetBool(name, s.GetBool(name));
            else if (s.GetTrigger(name))
            {
                // Cleared so that the next frame does not fire it again. A later link for the same
                // trigger finds it already cleared, so one trigger serves one target.
                s.ResetTrigger(name);
                target.SetTrigger(name);
            }
        }
    }
}

/// <summary>Keeps an interface object over a world object (the purse bonus over its car).</summary>
public sealed class FollowInCanvas : Behaviour
{
    public Transform? target;
    /// <summary>
    /// In canvas units, added after scaling, so the camera's zoom does not change it.
    /// </summary>
    public System.Numerics.Vector2 offset;

    protected override void LateUpdate()
    {
        // Without a target the object keeps its last place.
        if (target == null || transform is not RectTransform rt) return;
        var p = target.position;
        float size = Camera.main is { } cam ? cam.orthographicSize : 5f;
        // The orthographic size is half the view's height, so 2 * size world units span the canvas
        // height. At size 5, one world unit is a tenth of ReferenceHeight.
        float ppu = Graphics.ReferenceHeight / (2f * size);
        // The camera's position is not subtracted: the world origin maps to the anchor point.
        rt.anchoredPosition = new System.Numerics.Vector2(p.X * ppu, p.Y * ppu) + offset;
    }
}
