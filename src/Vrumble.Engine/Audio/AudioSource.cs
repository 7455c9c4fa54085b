/*
 * Holds the settings of a sound and hands the playing itself to Audio.backend, passing the source
 * along so the backend can read them back. The backend keeps its playing state in voice, while
 * paused is kept here. Play and Stop clear paused, Pause sets it, and UnPause acts only when it is
 * set.
 */
namespace Vrumble.Engine;

/// <summary>Plays a clip, looping or once, and one-shots over it.</summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;
    private bool _loop;
    private bool _mute;
    private float _pitch = 1f;
    internal object? voice;
    internal bool paused;

    public AudioClip? clip { get; set; }

    public float volume
    {
        get => _volume;
        // NaN becomes 0, which is silence. The backend is told only while voice is set; without
        // one the new value just waits in the field.
        set { _volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); if (voice is not null) Audio.backend.Update(this); }
    }

    public float pitch
    {
        get => _pitch;
        set { _pitch = value; if (voice is not null) Audio.backend.Update(this); }
    }

    public bool loop
    {
        get => _loop;
        set { _loop = value; if (voice is not null) Audio.backend.Update(this); }
    }

    public bool mute
    {
        get => _mute;
        set { _mute = value; if (voice is not null) Audio.backend.Update(this); }
    }

    public bool playOnAwake { get; set; }

    /// <summary>True while the main clip plays (paused counts as not playing).</summary>
    public bool isPlaying => clip is not null && !paused && Audio.backend.IsPlaying(this);

    /// <summary>Volume as heard: own volume × master, 0 when muted.</summary>
    internal float effectiveVolume => _mute ? 0f : _volume * AudioListener.volume;

    public void Play()
    {
        if (clip is null) return;
        paused = false;
        Audio.backend.Play(this);
    }

    public void Stop()
    {
        paused = false;
        Audio.backend.Stop(this);
    }

    public void Pause()
    {
        // Must be tested before paused is set, since isPlaying is false from then on.
        if (!isPlaying) return;
        paused = true;
        Audio.backend.Pause(this);
    }

    public void UnPause()
    {
        if (!paused) return;
        paused = false;
        Audio.backend.UnPause(this);
    }

    /// <summary>Plays a clip once over whatever this source plays.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null) return;
        Audio.backend.PlayOneShot(this, oneShot, Math.Clamp(volumeScale, 0f, 1f));
    }

    protected override void OnEnable()
    {
        // The isPlaying check keeps a clip that already plays from being started over.
        if (playOnAwake && clip is not null && !isPlaying) Play();
    }

    protected override void OnDisable() => Stop();
}
