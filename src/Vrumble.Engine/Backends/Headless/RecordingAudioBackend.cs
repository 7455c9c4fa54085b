/*
 * Appends an AudioEvent to events as sound calls come in, with the effective volume and time of
 * that moment, and inherits the silent clock that decides what is playing.
 */
namespace Vrumble.Engine.Backends.Headless;

/// <summary>A sound call the game made.</summary>
public readonly record struct AudioEvent(string kind, string clip, float volume, bool loop, float time);

/// <summary>Plays nothing; records every call so tests can ask what would have been heard.</summary>
public sealed class RecordingAudioBackend : SilentAudioBackend
{
    public List<AudioEvent> events { get; } = new();

    private void Record(string kind, AudioSource s, AudioClip? clip, float volume) =>
        events.Add(new AudioEvent(kind, clip?.name ?? "", volume, s.loop, Time.realtimeSinceStartup));

    public override void Play(AudioSource source)
    {
        base.Play(source);
        Record("play", source, source.clip, source.effectiveVolume);
    }

    public override void Stop(AudioSource source)
    {
        // Tested before base.Stop clears voice, so stopping or disabling a source that has no
        // voice records nothing.
        if (source.voice is not null) Record("stop", source, source.clip, source.effectiveVolume);
        base.Stop(source);
    }

    public override void Pause(AudioSource source) => Record("pause", source, source.clip, source.effectiveVolume);
    public override void UnPause(AudioSource source) => Record("unpause", source, source.clip, source.effectiveVolume);
    /// <summary>
    /// Pitch, loop and mute changes of a source with a voice arrive here too and are recorded as
    /// "volume".
    /// </summary>
    public override void Update(AudioSource source) => Record("volume", source, source.clip, source.effectiveVolume);

    /// <summary>
    /// A scale of 0.5 on a source heard at 0.8 is recorded as 0.4, and a muted source gives 0.
    /// </summary>
    public override void PlayOneShot(AudioSource source, AudioClip clip, float volume) =>
        Record("oneshot", source, clip, volume * source.effectiveVolume);

    /// <summary>Names of clips started (play or one-shot), in order.</summary>
    public IEnumerable<string> played => events.Where(e => e.kind is "play" or "oneshot").Select(e => e.clip);
}
