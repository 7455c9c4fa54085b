namespace Vrumble.Engine;

/// <summary>
/// Hears every frame's input as the host polled it, with the frame's real step and whether a full-screen
/// overlay held the game clock for it. A recorder reads the keys, pointer, sticks, wheel and typed text
/// from <paramref name="frame"/>.
/// </summary>
public interface IFrameRecorder
{
    void Record(Input.Frame frame, double delta, bool clockHeld);
}

/// <summary>
/// Supplies whole frames in place of the host's devices and clock (playing back a recording). While it
/// has frames, the host's own input is ignored; once <see cref="Next"/> says false the host takes over again.
/// </summary>
public interface IFrameFeed
{
    /// <summary>Moves to the next frame: its real step and whether the game clock was held; false when none is left.</summary>
    bool Next(out double delta, out bool clockHeld);

    /// <summary>Sets every key, the pointer, sticks, wheel and typed text of the current frame.</summary>
    void Fill(Input.Frame frame);
}
