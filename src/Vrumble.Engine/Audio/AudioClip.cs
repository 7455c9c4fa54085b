namespace Vrumble.Engine;

/// <summary>A sound or a tune, loaded from a resource.</summary>
public sealed class AudioClip : EngineObject
{
    /// <summary>Length in seconds.</summary>
    public float length { get; internal set; }
    public int frequency { get; internal set; }
    public int channels { get; internal set; }
    public string path { get; internal set; } = "";
    internal object? handle;

    internal AudioClip() { }

    /// <summary>A clip that exists only by name and length (tests and hosts without sound).</summary>
    public static AudioClip Create(string name, float length) => new() { name = name, length = length };
}

/// <summary>Global volume and pause of everything heard.</summary>
public static class AudioListener
{
    private static float _volume = 1f;

    /// <summary>Master volume 0..1.</summary>
    public static float volume
    {
        get => _volume;
        set { _volume = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 1f); Audio.backend.MasterVolumeChanged(_volume); }
    }

    public static bool pause { get; set; }

    internal static void Reset() { _volume = 1f; pause = false; }
}

/// <summary>The host's sound output.</summary>
public interface IAudioBackend
{
    /// <summary>Reads a sound file; fills length and handle. False when unreadable.</summary>
    bool LoadClip(string fullPath, AudioClip clip, bool stream);
    void Play(AudioSource source);
    void Stop(AudioSource source);
    void Pause(AudioSource source);
    void UnPause(AudioSource source);
    /// <summary>Volume, pitch or loop of a playing source changed.</summary>
    void Update(AudioSource source);
    void PlayOneShot(AudioSource source, AudioClip clip, float volume);
    bool IsPlaying(AudioSource source);
    void MasterVolumeChanged(float volume);
    /// <summary>Once per frame: feeds streams, ends finished voices.</summary>
    void Tick();
}

/// <summary>The sound backend in use.</summary>
public static class Audio
{
    internal static IAudioBackend backend = new SilentAudioBackend();
}
