using System.Runtime.InteropServices;
using Raylib_cs;
using Squadfire.Engine;
using RL = Raylib_cs.Raylib;

namespace Squadfire.Engine.Raylib;

/// <summary>
/// Plays the engine's voices through raylib. Clips become raylib sounds through an in-memory WAV; each voice is an
/// alias of its clip's sound so a clip can overlap itself; long looping clips stream as music so the loop has no gap.
/// Without a sound device every call does nothing (the audio system still keeps time), after one log line.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    // Looping clips at least this long stream as music (gapless); shorter loops restart a sound when it ends.
    private const float StreamLoopsFrom = 1f;

    // Backends sharing the device this class opened; the last one to go closes it.
    private static int _deviceUsers;
    private static bool _weOpenedDevice;

    private readonly Logger _log;
    private readonly Dictionary<AudioClip, Sound> _sounds = new();
    private readonly Dictionary<AudioClip, WavImage> _wavs = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private bool _disposed;
    private bool _countsAsDeviceUser;

    private RaylibAudioBackend(Logger log, bool ready)
    {
        _log = log;
        IsDeviceReady = ready;
    }

    /// <summary>True when a sound device was opened; otherwise the backend is silent.</summary>
    public bool IsDeviceReady { get; }

    /// <summary>Voices the backend holds (playing, paused or run out but not yet stopped).</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>Opens the sound device (once per process) after the window exists; with no device, a silent backend and one log line.</summary>
    public static RaylibAudioBackend TryCreate(Logger log)
    {
        ArgumentNullException.ThrowIfNull(log);
        bool ready;
        try
        {
            // Asking for a device that is not there makes the native libraries print dozens of lines; say it once instead.
            if (!RL.IsAudioDeviceReady() && !SoundDeviceProbe.IsLikelyAvailable(out string none))
            {
                log.Warning($"Sound is off: {none}");
                return new RaylibAudioBackend(log, false);
            }
            if (!RL.IsAudioDeviceReady())
            {
                RL.InitAudioDevice();
                _weOpenedDevice = RL.IsAudioDeviceReady();
            }
            ready = RL.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Warning($"Sound is off: the raylib audio library could not be loaded ({e.Message})");
            return new RaylibAudioBackend(log, false);
        }
        if (!ready)
        {
            log.Warning("Sound is off: no sound device could be opened");
            return new RaylibAudioBackend(log, false);
        }
        if (_weOpenedDevice) _deviceUsers++;
        return new RaylibAudioBackend(log, true) { _countsAsDeviceUser = _weOpenedDevice };
    }

    /// <inheritdoc/>
    public void Start(int voiceId, AudioClip clip, bool loop, float gain, float pan, float pitch)
    {
        if (!IsDeviceReady || _disposed || _voices.ContainsKey(voiceId)) return;
        Voice voice;
        if (loop && clip.Length >= StreamLoopsFrom)
        {
            var wav = WavFor(clip);
            Music music;
            fixed (byte* type = ".wav"u8)
                music = RL.LoadMusicStreamFromMemory((sbyte*)type, wav.Bytes, wav.Length);
            if (!RL.IsMusicValid(music))
            {
                _log.Warning($"Sound '{clip.Name}' could not be streamed; it is not played");
                return;
            }
            music.Looping = true;
            voice = new Voice { Music = music, IsMusic = true, Loop = true };
            Apply(voice, gain, pan, pitch);
            RL.PlayMusicStream(music);
        }
        else
        {
            if (!TrySoundFor(clip, out var sound)) return;
            var alias = RL.LoadSoundAlias(sound);
            voice = new Voice { Sound = alias, Loop = loop };
            Apply(voice, gain, pan, pitch);
            RL.PlaySound(alias);
        }
        _voices[voiceId] = voice;
    }

    /// <inheritdoc/>
    public void Update(int voiceId, float gain, float pan, float pitch, bool loop)
    {
        if (!_voices.TryGetValue(voiceId, out var v)) return;
        v.Loop = loop;
        if (v.IsMusic)
        {
            var m = v.Music;
            m.Looping = loop;
            v.Music = m;
        }
        Apply(v, gain, pan, pitch);
    }

    /// <inheritdoc/>
    public void Pause(int voiceId)
    {
        if (!_voices.TryGetValue(voiceId, out var v) || v.Paused) return;
        v.Paused = true;
        if (v.IsMusic) RL.PauseMusicStream(v.Music);
        else RL.PauseSound(v.Sound);
    }

    /// <inheritdoc/>
    public void Resume(int voiceId)
    {
        if (!_voices.TryGetValue(voiceId, out var v) || !v.Paused) return;
        v.Paused = false;
        if (v.IsMusic) RL.ResumeMusicStream(v.Music);
        else RL.ResumeSound(v.Sound);
    }

    /// <inheritdoc/>
    public void Stop(int voiceId)
    {
        if (!_voices.Remove(voiceId, out var v)) return;
        Unload(v);
    }

    /// <inheritdoc/>
    public void Tick()
    {
        foreach (var v in _voices.Values)
        {
            if (v.Paused) continue;
            if (v.IsMusic) RL.UpdateMusicStream(v.Music);
            else if (v.Loop && !RL.IsSoundPlaying(v.Sound)) RL.PlaySound(v.Sound);
        }
    }

    /// <summary>Unloads every voice, sound and stream; closes the device when no other backend uses it.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var v in _voices.Values) Unload(v);
        _voices.Clear();
        foreach (var s in _sounds.Values) RL.UnloadSound(s);
        _sounds.Clear();
        // Streams read these bytes until they are unloaded, so they go last.
        foreach (var w in _wavs.Values) NativeMemory.Free(w.Bytes);
        _wavs.Clear();
        if (_countsAsDeviceUser && --_deviceUsers == 0)
        {
            RL.CloseAudioDevice();
            _weOpenedDevice = false;
        }
    }

    /// <summary>Our pan (-1 left .. +1 right) as raylib's (0.5 centre; raylib 5.5 puts full left at 1).</summary>
    internal static float ToRaylibPan(float pan) => 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f);

    private static void Apply(Voice v, float gain, float pan, float pitch)
    {
        // raylib ignores a pitch of 0; the audio system holds time still there, so keep it barely moving.
        pitch = Math.Max(0.01f, pitch);
        float rayPan = ToRaylibPan(pan);
        if (v.IsMusic)
        {
            RL.SetMusicVolume(v.Music, gain);
            RL.SetMusicPitch(v.Music, pitch);
            RL.SetMusicPan(v.Music, rayPan);
        }
        else
        {
            RL.SetSoundVolume(v.Sound, gain);
            RL.SetSoundPitch(v.Sound, pitch);
            RL.SetSoundPan(v.Sound, rayPan);
        }
    }

    private bool TrySoundFor(AudioClip clip, out Sound sound)
    {
        if (_sounds.TryGetValue(clip, out sound)) return true;
        var wav = WavFor(clip);
        Wave wave;
        fixed (byte* type = ".wav"u8)
            wave = RL.LoadWaveFromMemory((sbyte*)type, wav.Bytes, wav.Length);
        if (!RL.IsWaveValid(wave))
        {
            _log.Warning($"Sound '{clip.Name}' could not be loaded; it is not played");
            return false;
        }
        sound = RL.LoadSoundFromWave(wave);
        RL.UnloadWave(wave);
        if (!RL.IsSoundValid(sound))
        {
            _log.Warning($"Sound '{clip.Name}' could not be loaded; it is not played");
            return false;
        }
        _sounds[clip] = sound;
        return true;
    }

    /// <summary>The clip's WAV image in unmanaged memory: a music stream keeps reading it while it plays.</summary>
    private WavImage WavFor(AudioClip clip)
    {
        if (_wavs.TryGetValue(clip, out var w)) return w;
        var bytes = clip.EncodeWav();
        var native = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(native, bytes.Length));
        w = new WavImage(native, bytes.Length);
        _wavs[clip] = w;
        return w;
    }

    private static void Unload(Voice v)
    {
        if (v.IsMusic)
        {
            RL.StopMusicStream(v.Music);
            RL.UnloadMusicStream(v.Music);
        }
        else
        {
            RL.StopSound(v.Sound);
            RL.UnloadSoundAlias(v.Sound);
        }
    }

    private sealed class Voice
    {
        public Sound Sound;
        public Music Music;
        public bool IsMusic;
        public bool Loop;
        public bool Paused;
    }

    private readonly struct WavImage(byte* bytes, int length)
    {
        public readonly byte* Bytes = bytes;
        public readonly int Length = length;
    }
}
