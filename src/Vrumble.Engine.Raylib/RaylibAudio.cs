/*
 * Loads clips as raylib music streams or sounds and tracks which source plays which clip. LoadClip
 * hangs a ClipData on the clip's handle; Play turns that into a Voice, kept both on the source and
 * in the shared voice list, and Stop, Pause, UnPause and Update find it again through the source.
 * Open must run before clips load, since without a ready device loading and playing go to the base
 * class. Tick has to run regularly: it feeds the streams, restarts looping sounds and retires
 * finished voices. Close frees whatever LoadClip registered.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Vrumble.Engine.Backends.Raylib;

/// <summary>
/// Sound through raylib: long clips stream as music, short ones load whole with a few alias voices for one-shots.
/// Without a sound device it logs once and behaves like <see cref="SilentAudioBackend"/> (clip lengths still come
/// from the files, so timing is the same).
/// </summary>
public sealed class RaylibAudio : SilentAudioBackend
{
    /// <summary>Alias voices per short clip for overlapping one-shots.</summary>
    public const int OneShotVoices = 4;

    /// <summary>
    /// Kept in the clip's handle; isMusic decides whether music or sound is the filled field, and
    /// the other stays default.
    /// </summary>
    private sealed class ClipData
    {
        public bool isMusic;
        public Music music;
        public Sound sound;
        public readonly List<Sound> aliases = new();
    }

    /// <summary>What an <see cref="AudioSource"/> is playing.</summary>
    private sealed class Voice(AudioSource source, ClipData clip)
    {
        public readonly AudioSource source = source;
        public readonly ClipData clip = clip;
        /// <summary>
        /// The clip's own sound or one of its aliases, as FreeSound chose; left default for music.
        /// </summary>
        public Sound sound;
        public bool paused;
    }

    private readonly List<ClipData> _clips = new();
    private readonly List<Voice> _voices = new();
    private bool _ready;
    private bool _opened;

    /// <summary>True when a sound device is open.</summary>
    public bool deviceReady => _ready;

    /// <summary>Opens the sound device; logs once and stays silent when there is none.</summary>
    internal void Open()
    {
        if (_opened) return;
        // Set before the device is tried, so a failed attempt is not repeated until Close resets
        // it.
        _opened = true;
        InitAudioDevice();
        _ready = IsAudioDeviceReady();
        if (!_ready) Debug.LogWarning("Audio: no sound device; running silent");
    }

    public override bool LoadClip(string fullPath, AudioClip clip, bool stream)
    {
        if (!_ready) return base.LoadClip(fullPath, clip, stream);
        var data = new ClipData { isMusic = stream };
        if (stream)
        {
            data.music = LoadMusicStream(fullPath);
            if (!IsMusicValid(data.music)) return false;
            clip.length = GetMusicTimeLength(data.music);
            clip.frequency = (int)data.music.Stream.SampleRate;
            clip.channels = (int)data.music.Stream.Channels;
        }
        else
        {
            data.sound = LoadSound(fullPath);
            if (!IsSoundValid(data.sound)) return false;
            // A rate of at least 1 keeps the division below defined; 88200 frames at 44100 give a
            // length of 2 seconds.
            uint rate = Math.Max(1u, data.sound.Stream.SampleRate);
            clip.length = data.sound.FrameCount / (float)rate;
            clip.frequency = (int)rate;
            clip.channels = (int)data.sound.Stream.Channels;
        }
        // Reached only after a valid load, so a failed clip gets no handle from here and Close has
        // nothing of it to free.
        clip.handle = data;
        _clips.Add(data);
        return true;
    }

    private Voice? VoiceOf(AudioSource s) => s.voice as Voice;

    public override void Play(AudioSource source)
    {
        if (!_ready || source.clip?.handle is not ClipData data) { base.Play(source); return; }
        // Ending the source's earlier voice first keeps it to one voice in the list, and lets
        // FreeSound pick the sound just stopped.
        Stop(source);
        var v = new Voice(source, data);
        if (data.isMusic)
        {
            data.music.Looping = source.loop;
            SetMusicVolume(data.music, source.effectiveVolume);
            SetMusicPitch(data.music, source.pitch);
            PlayMusicStream(data.music);
        }
        else
        {
            v.sound = FreeSound(data);
            SetSoundVolume(v.sound, source.effectiveVolume);
            SetSoundPitch(v.sound, source.pitch);
            PlaySound(v.sound);
        }
        source.voice = v;
        _voices.Add(v);
    }

    /// <summary>The clip's own sound when idle, else an idle alias (a new one while there are fewer than the limit).</summary>
    private static Sound FreeSound(ClipData data)
    {
        if (!IsSoundPlaying(data.sound)) return data.sound;
        foreach (var a in data.aliases)
            if (!IsSoundPlaying(a)) return a;
        // The clip's own sound comes on top of the aliases, so with a limit of 4 up to five plays
        // of one clip can overlap.
        if (data.aliases.Count < OneShotVoices)
        {
            var alias = LoadSoundAlias(data.sound);
            data.aliases.Add(alias);
            return alias;
        }
        // With all of them busy the first alias is taken over, and playing it again restarts it
        // from the beginning.
        return data.aliases[0];
    }

    public override void Stop(AudioSource source)
    {
        if (VoiceOf(source) is not Voice v) { base.Stop(source); return; }
        if (v.clip.isMusic) StopMusicStream(v.clip.music);
        else StopSound(v.sound);
        _voices.Remove(v);
        source.voice = null;
    }

    public override void Pause(AudioSource source)
    {
        if (VoiceOf(source) is not Voice v) return;
        v.paused = true;
        if (v.clip.isMusic) PauseMusicStream(v.clip.music);
        else PauseSound(v.sound);
    }

    public override void UnPause(AudioSource source)
    {
        if (VoiceOf(source) is not Voice v) return;
        v.paused = false;
        if (v.clip.isMusic) ResumeMusicStream(v.clip.music);
        else ResumeSound(v.sound);
    }

    public override void Update(AudioSource source)
    {
        if (VoiceOf(source) is not Voice v) return;
        if (v.clip.isMusic)
        {
            v.clip.music.Looping = source.loop;
            SetMusicVolume(v.clip.music, source.effectiveVolume);
            SetMusicPitch(v.clip.music, source.pitch);
        }
        else
        {
            SetSoundVolume(v.sound, source.effectiveVolume);
            SetSoundPitch(v.sound, source.pitch);
        }
    }

    public override void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        // One-shots get no Voice, so Stop, Pause and Update cannot reach them and their volume and
        // pitch stay as set at the start. Streamed clips are ignored here.
        if (!_ready || clip.handle is not ClipData data || data.isMusic) return;
        var s = FreeSound(data);
        // A volume of 0.5 on a source at 0.8 plays at 0.4.
        SetSoundVolume(s, volume * source.effectiveVolume);
        SetSoundPitch(s, source.pitch);
        PlaySound(s);
    }

    public override bool IsPlaying(AudioSource source)
    {
        if (!_ready) return base.IsPlaying(source);
        // A paused voice still counts as playing, and a finished one does until the next Tick
        // removes it.
        return VoiceOf(source) is Voice v && _voices.Contains(v);
    }

    public override void MasterVolumeChanged(float volume)
    {
        // Sources already fold the master volume into their own.
        foreach (var v in _voices) Update(v.source);
    }

    public override void Tick()
    {
        if (!_ready) return;
        // Runs backwards so that RemoveAt does not shift voices still to be visited.
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            // raylib reports paused audio as not playing, so without this skip a paused voice
            // would be retired or, if looping, restarted.
            if (v.paused) continue;
            if (v.clip.isMusic)
            {
                // raylib refills a stream's buffers only in this call; music would run dry without
                // it.
                UpdateMusicStream(v.clip.music);
                if (IsMusicStreamPlaying(v.clip.music)) continue;
            }
            else
            {
                if (IsSoundPlaying(v.sound)) continue;
                // A raylib Sound has no loop flag of its own, so looping means starting it again
                // on the first Tick after it ends.
                if (v.source.loop) { PlaySound(v.sound); continue; }
            }
            _voices.RemoveAt(i);
            v.source.voice = null;
        }
    }

    /// <summary>Stops and frees every sound, then closes the device.</summary>
    internal void Close()
    {
        if (!_opened) return;
        _opened = false;
        if (_ready)
        {
            // Sources outlive the device, so their voices are cleared before the sounds those
            // refer to are freed.
            foreach (var v in _voices) v.source.voice = null;
            _voices.Clear();
            foreach (var c in _clips)
            {
                if (c.isMusic) UnloadMusicStream(c.music);
                else
                {
                    // Aliases share the sample data of the clip's sound, so they go before it.
                    foreach (var a in c.aliases) UnloadSoundAlias(a);
                    UnloadSound(c.sound);
                }
            }
            _clips.Clear();
            CloseAudioDevice();
        }
        _ready = false;
    }
}
