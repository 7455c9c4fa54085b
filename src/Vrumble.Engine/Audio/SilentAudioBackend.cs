/*
 * Replaces sound with a clock: Play stores the start time in the source's voice, Stop clears it,
 * and IsPlaying compares the time since then with the clip's length.
 */
namespace Vrumble.Engine;

/// <summary>No sound output. Clips still get their length from the file, so timing logic behaves the same.</summary>
public class SilentAudioBackend : IAudioBackend
{
    public virtual bool LoadClip(string fullPath, AudioClip clip, bool stream)
    {
        // A file that exists but has no readable WAV header still counts as loaded, with the
        // clip's fields left as they were.
        if (!WavHeader.TryRead(fullPath, out var length, out var rate, out var ch)) return File.Exists(fullPath);
        clip.length = length;
        clip.frequency = rate;
        clip.channels = ch;
        return true;
    }

    public virtual void Play(AudioSource source) => source.voice = Time.realtimeSinceStartupAsDouble;
    public virtual void Stop(AudioSource source) => source.voice = null;
    public virtual void Pause(AudioSource source) { }
    public virtual void UnPause(AudioSource source) { }
    public virtual void Update(AudioSource source) { }
    public virtual void PlayOneShot(AudioSource source, AudioClip clip, float volume) { }

    public virtual bool IsPlaying(AudioSource source)
    {
        if (source.voice is not double started || source.clip is null) return false;
        // A looping source plays until Stop; a 2 s clip started at 10.0 plays at 11.9 but not at
        // 12.0.
        return source.loop || Time.realtimeSinceStartupAsDouble - started < source.clip.length;
    }

    public virtual void MasterVolumeChanged(float volume) { }
    public virtual void Tick() { }
}
