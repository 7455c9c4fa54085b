using System.Numerics;

namespace Vrumble.Engine;

/// <summary>
/// Keyframed changes to an object and its descendants over <see cref="length"/> seconds, plus events that call
/// back into game code at set times. Paths name a descendant of the animator's object ("" is the object
/// itself, "Child/Grandchild" goes down by names). Built in code:
/// <code>AnimationClip.Build(1f).Scale("", (0, 1f), (0.5f, 1.2f), (1f, 1f)).Event(1f, a => ...)</code>
/// A clip is shared by every animator that plays it and is fixed once an animator has bound it.
/// </summary>
public sealed class AnimationClip
{
    internal readonly List<ClipCurve> curves = new();
    internal ClipEvent[] events = Array.Empty<ClipEvent>();
    internal bool frozen;

    /// <summary>Name shown in warnings.</summary>
    public string name { get; }

    /// <summary>Seconds the clip lasts.</summary>
    public float length { get; }

    /// <summary>Whether a state playing this clip starts over at the end (a state may override it).</summary>
    public bool loop { get; }

    public AnimationClip(float length, bool loop = false, string name = "")
    {
        if (!float.IsFinite(length) || length < 0f) throw new ArgumentOutOfRangeException(nameof(length), "clip length must be 0 or more seconds");
        this.length = length;
        this.loop = loop;
        this.name = name;
    }

    /// <summary>Starts a clip for the fluent builder.</summary>
    public static AnimationClip Build(float length, bool loop = false, string name = "") => new(length, loop, name);

    /// <summary>Number of curves.</summary>
    public int curveCount => curves.Count;

    /// <summary>Number of events.</summary>
    public int eventCount => events.Length;

    /// <summary>Local position (anchored position for interface objects), both axes.</summary>
    public AnimationClip Position(string path, params (float time, Vector2 value)[] keys) => Position(path, Interpolation.Linear, keys);

    public AnimationClip Position(string path, Interpolation mode, params (float time, Vector2 value)[] keys)
    {
        AddFloat(path, ClipProperty.PositionX, new AnimationCurve(mode, Array.ConvertAll(keys, k => (k.time, k.value.X))));
        return AddFloat(path, ClipProperty.PositionY, new AnimationCurve(mode, Array.ConvertAll(keys, k => (k.time, k.value.Y))));
    }

    public AnimationClip PositionX(string path, params (float time, float value)[] keys) => PositionX(path, Interpolation.Linear, keys);
    public AnimationClip PositionX(string path, Interpolation mode, params (float time, float value)[] keys) => AddFloat(path, ClipProperty.PositionX, new AnimationCurve(mode, keys));
    public AnimationClip PositionY(string path, params (float time, float value)[] keys) => PositionY(path, Interpolation.Linear, keys);
    public AnimationClip PositionY(string path, Interpolation mode, params (float time, float value)[] keys) => AddFloat(path, ClipProperty.PositionY, new AnimationCurve(mode, keys));

    /// <summary>Local scale, the same on x and y.</summary>
    public AnimationClip Scale(string path, params (float time, float value)[] keys) => Scale(path, Interpolation.Linear, keys);

    public AnimationClip Scale(string path, Interpolation mode, params (float time, float value)[] keys)
    {
        var curve = new AnimationCurve(mode, keys);
        AddFloat(path, ClipProperty.ScaleX, curve);
        return AddFloat(path, ClipProperty.ScaleY, curve);
    }

    public AnimationClip ScaleX(string path, params (float time, float value)[] keys) => ScaleX(path, Interpolation.Linear, keys);
    public AnimationClip ScaleX(string path, Interpolation mode, params (float time, float value)[] keys) => AddFloat(path, ClipProperty.ScaleX, new AnimationCurve(mode, keys));
    public AnimationClip ScaleY(string path, params (float time, float value)[] keys) => ScaleY(path, Interpolation.Linear, keys);
    public AnimationClip ScaleY(string path, Interpolation mode, params (float time, float value)[] keys) => AddFloat(path, ClipProperty.ScaleY, new AnimationCurve(mode, keys));

    /// <summary>Local rotation about z, degrees.</summary>
    public AnimationClip Rotation(string path, params (float time, float degrees)[] keys) => Rotation(path, Interpolation.Linear, keys);
    public AnimationClip Rotation(string path, Interpolation mode, params (float time, float degrees)[] keys) => AddFloat(path, ClipProperty.Rotation, new AnimationCurve(mode, keys));

    /// <summary>Colour of the object's <see cref="IColorTarget"/> or <see cref="SpriteRenderer"/>.</summary>
    public AnimationClip Color(string path, params (float time, Color value)[] keys) => Color(path, Interpolation.Linear, keys);

    public AnimationClip Color(string path, Interpolation mode, params (float time, Color value)[] keys)
    {
        var c = new ClipCurve(path, ClipProperty.Color, mode, AnimationCurve.KeyTimes(keys.Length, i => keys[i].time))
        {
            colors = Array.ConvertAll(keys, k => k.value),
        };
        return Add(c);
    }

    /// <summary>Colour through a setter of the game's own, for targets the engine does not know.</summary>
    public AnimationClip Color(string path, Action<GameObject, Color> setter, params (float time, Color value)[] keys) => Color(path, setter, Interpolation.Linear, keys);

    public AnimationClip Color(string path, Action<GameObject, Color> setter, Interpolation mode, params (float time, Color value)[] keys)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var c = new ClipCurve(path, ClipProperty.CustomColor, mode, AnimationCurve.KeyTimes(keys.Length, i => keys[i].time))
        {
            colors = Array.ConvertAll(keys, k => k.value),
            colorSetter = setter,
        };
        return Add(c);
    }

    /// <summary>Alpha of the colour target, leaving red, green and blue as they are.</summary>
    public AnimationClip Alpha(string path, params (float time, float value)[] keys) => Alpha(path, Interpolation.Linear, keys);
    public AnimationClip Alpha(string path, Interpolation mode, params (float time, float value)[] keys) => AddFloat(path, ClipProperty.Alpha, new AnimationCurve(mode, keys));

    /// <summary>Any number through a setter of the game's own.</summary>
    public AnimationClip Float(string path, Action<GameObject, float> setter, params (float time, float value)[] keys) => Float(path, setter, Interpolation.Linear, keys);

    public AnimationClip Float(string path, Action<GameObject, float> setter, Interpolation mode, params (float time, float value)[] keys)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var c = new ClipCurve(path, ClipProperty.Float, mode, Array.Empty<float>()) { floats = new AnimationCurve(mode, keys), floatSetter = setter };
        return Add(c);
    }

    /// <summary>Sprite frames of the object's <see cref="ISpriteTarget"/> or <see cref="SpriteRenderer"/>; each frame holds until the next.</summary>
    public AnimationClip Sprites(string path, params (float time, Sprite? sprite)[] frames)
    {
        var c = new ClipCurve(path, ClipProperty.Sprite, Interpolation.Step, AnimationCurve.KeyTimes(frames.Length, i => frames[i].time))
        {
            sprites = Array.ConvertAll(frames, f => f.sprite),
        };
        return Add(c);
    }

    /// <summary>Sprite frames shown <paramref name="frameSeconds"/> apart from time 0.</summary>
    public AnimationClip Sprites(string path, float frameSeconds, params Sprite?[] frames)
    {
        if (!(frameSeconds > 0f)) throw new ArgumentOutOfRangeException(nameof(frameSeconds), "frames need a positive duration");
        var keyed = new (float, Sprite?)[frames.Length];
        for (int i = 0; i < frames.Length; i++) keyed[i] = (i * frameSeconds, frames[i]);
        return Sprites(path, keyed);
    }

    /// <summary>Whether the object at the path is active; each key holds until the next.</summary>
    public AnimationClip Active(string path, params (float time, bool active)[] keys)
    {
        var c = new ClipCurve(path, ClipProperty.Active, Interpolation.Step, AnimationCurve.KeyTimes(keys.Length, i => keys[i].time))
        {
            flags = Array.ConvertAll(keys, k => k.active),
        };
        return Add(c);
    }

    /// <summary>
    /// Calls <paramref name="action"/> once each time playback reaches <paramref name="time"/> (also when a frame
    /// jumps past it; once per loop in a looping state); not when the state is left before that time.
    /// </summary>
    public AnimationClip Event(float time, Action<Animator> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!float.IsFinite(time) || time < 0f || time > length) throw new ArgumentOutOfRangeException(nameof(time), $"event time {time} is outside the clip (0..{length})");
        CheckOpen();
        // Kept sorted by time; equal times keep the order they were added in.
        int at = events.Length;
        while (at > 0 && events[at - 1].time > time) at--;
        var list = new List<ClipEvent>(events);
        list.Insert(at, new ClipEvent(time, action));
        events = list.ToArray();
        return this;
    }

    /// <summary>Same as <see cref="Event"/>.</summary>
    public AnimationClip AddEvent(float time, Action<Animator> action) => Event(time, action);

    private AnimationClip AddFloat(string path, ClipProperty property, AnimationCurve curve)
        => Add(new ClipCurve(path, property, curve.interpolation, Array.Empty<float>()) { floats = curve });

    private AnimationClip Add(ClipCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve.path);
        CheckOpen();
        curves.Add(curve);
        return this;
    }

    private void CheckOpen()
    {
        if (frozen) throw new InvalidOperationException($"clip '{name}' is already played by an animator; finish building it first");
    }

    /// <summary>Where in the clip a state's time falls.</summary>
    internal float ClipTime(double stateTime, bool looping)
    {
        if (length <= 0f) return 0f;
        if (looping)
        {
            double r = stateTime - Math.Floor(stateTime / length) * length;
            return (float)Math.Clamp(r, 0.0, length);
        }
        return (float)Math.Clamp(stateTime, 0.0, length);
    }
}

internal enum ClipProperty
{
    PositionX,
    PositionY,
    ScaleX,
    ScaleY,
    Rotation,
    Color,
    Alpha,
    Sprite,
    Active,
    Float,
    CustomColor,
}

internal sealed class ClipCurve
{
    public readonly string path;
    public readonly ClipProperty property;
    public readonly Interpolation interpolation;
    /// <summary>Key times of the colour, sprite and flag curves (number curves keep theirs in <see cref="floats"/>).</summary>
    public readonly float[] times;
    public AnimationCurve? floats;
    public Color[]? colors;
    public Sprite?[]? sprites;
    public bool[]? flags;
    public Action<GameObject, float>? floatSetter;
    public Action<GameObject, Color>? colorSetter;

    public ClipCurve(string path, ClipProperty property, Interpolation interpolation, float[] times)
    {
        this.path = path;
        this.property = property;
        this.interpolation = interpolation;
        this.times = times;
    }

    public float Float(float t) => floats!.Evaluate(t);

    public Color ColorAt(float t)
    {
        int i = AnimationCurve.Segment(times, t, out float u);
        var c = colors!;
        if (u <= 0f) return c[i];
        return Color.Lerp(c[i], c[i + 1], AnimationCurve.Ease(interpolation, u));
    }

    public Sprite? SpriteAt(float t) => sprites![AnimationCurve.Segment(times, t, out _)];

    public bool FlagAt(float t) => flags![AnimationCurve.Segment(times, t, out _)];
}

internal readonly struct ClipEvent
{
    public readonly float time;
    public readonly Action<Animator> action;

    public ClipEvent(float time, Action<Animator> action)
    {
        this.time = time;
        this.action = action;
    }
}
