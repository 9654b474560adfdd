using System.Numerics;

namespace Squadfire.Engine;

/// <summary>The mixer's channels: each has its own level under the master volume.</summary>
public enum AudioChannel { Effects, Music, Voice }

/// <summary>
/// Keeps the playing voices: advances their time at the start of each frame (unscaled time times pitch, ending
/// clips that ran out), and in AfterLateUpdate works out each voice's gain and pan from its source, the listener
/// and the master volume, and hands them to the <see cref="Backend"/>. Add with <c>engine.RequireSystem&lt;AudioSystem&gt;()</c>.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    /// <summary>Distances used for clips played at a point.</summary>
    public const float PointMinDistance = 1f, PointMaxDistance = 500f;

    private readonly List<AudioVoice> _voices = new();
    private readonly List<AudioListener> _listeners = new();
    private readonly List<AudioSource> _sources = new();
    private IAudioBackend _backend = new SilentAudioBackend();
    private float _volume = 1f;
    private readonly float[] _channelVolumes = [1f, 1f, 1f];
    private int _nextId;

    /// <summary>After the game's own systems, so the mix sees this frame's final positions.</summary>
    public override int Order => 1000;

    /// <summary>What plays the voices; silent until the window host sets a real one. Voices move over to a new backend from their start.</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _backend)) return;
            foreach (var v in _voices)
            {
                if (v.BackendStarted) _backend.Stop(v.Id);
                v.BackendStarted = false;
                v.BackendPaused = false;
            }
            _backend = value;
        }
    }

    /// <summary>The listener that is heard: the newest enabled one; null means nothing is heard.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;

    /// <summary>Master volume 0..1 over every voice, applied in the next AfterLateUpdate.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? _volume : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The level of one channel, 0..1, over the master volume; applied in the next AfterLateUpdate.</summary>
    public float ChannelVolume(AudioChannel channel) => (uint)channel < _channelVolumes.Length ? _channelVolumes[(int)channel] : 1f;

    /// <summary>Sets a channel's level (0..1; NaN is ignored).</summary>
    public void SetChannelVolume(AudioChannel channel, float volume)
    {
        if ((uint)channel < _channelVolumes.Length && !float.IsNaN(volume)) _channelVolumes[(int)channel] = Math.Clamp(volume, 0f, 1f);
    }

    /// <summary>Raised when a voice starts (a source's clip, a one-shot, a clip at a point), in the pass that started it; captions listen here.</summary>
    public event Action<AudioVoice>? VoiceStarted;

    /// <summary>Holds every voice whose source does not ignore it; voices paused by their source stay paused when cleared.</summary>
    public bool Pause { get; set; }

    /// <summary>Voices playing or held, oldest first.</summary>
    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>Sources that are enabled and active.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>Linear roll-off: 1 within <paramref name="minDistance"/>, 0 from <paramref name="maxDistance"/> on.</summary>
    public static float Rolloff(float distance, float minDistance, float maxDistance)
    {
        if (distance <= minDistance) return 1f;
        if (distance >= maxDistance) return 0f;
        return (maxDistance - distance) / (maxDistance - minDistance);
    }

    /// <summary>Plays a clip once in 3D at a world position (see <see cref="AudioSource.PlayClipAtPoint"/>).</summary>
    public AudioVoice? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip == null)
        {
            Engine.Log.Warning("PlayClipAtPoint was given no clip");
            return null;
        }
        return StartVoice(clip, null, true, 1f, position, float.IsNaN(volume) ? 1f : Math.Max(0f, volume));
    }

    internal AudioVoice StartVoice(AudioClip clip, AudioSource? source, bool oneShot, float volumeScale, Vector3 point = default, float pointVolume = 1f)
    {
        var v = new AudioVoice(++_nextId, clip, source, oneShot, volumeScale) { PointPosition = point, PointVolume = pointVolume };
        _voices.Add(v);
        VoiceStarted?.Invoke(v);
        return v;
    }

    internal void StopVoice(AudioVoice v)
    {
        if (v.IsFinished) return;
        v.IsFinished = true;
        _voices.Remove(v);
        if (v.BackendStarted) _backend.Stop(v.Id);
    }

    internal void StopSource(AudioSource source)
    {
        foreach (var v in _voices.ToArray())
            if (v.Source == source) StopVoice(v);
    }

    internal void SetSourcePaused(AudioSource source, bool paused)
    {
        foreach (var v in _voices)
            if (v.Source == source) v.Paused = paused;
    }

    internal void AddSource(AudioSource s)
    {
        if (!_sources.Contains(s)) _sources.Add(s);
    }

    internal void RemoveSource(AudioSource s) => _sources.Remove(s);

    internal void AddListener(AudioListener l)
    {
        _listeners.Remove(l);
        _listeners.Add(l);
        if (_listeners.Count > 1)
            Engine.Log.Warning($"{_listeners.Count} audio listeners are enabled; only the newest, on '{GameEngine.PathOf(l.GameObject)}', is heard");
    }

    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    private bool IsHeld(AudioVoice v) => v.Paused || (Pause && !v.IgnoresListenerPause);

    /// <summary>Advances the voices by this frame's unscaled time and ends those that ran out.</summary>
    public override void BeginFrame()
    {
        float dt = Engine.Time.UnscaledDeltaTime;
        foreach (var v in _voices.ToArray())
        {
            // A voice counts from the frame after it reached the backend, as the sound itself does.
            if (!v.BackendStarted || IsHeld(v)) continue;
            v.Time += dt * v.Pitch;
            float length = v.Clip.Length;
            if (v.Time < length) continue;
            if (v.Loop) v.Time = length > 0f ? v.Time % length : 0f;
            else StopVoice(v);
        }
    }

    /// <summary>Mixes every voice for this frame and brings the backend up to date.</summary>
    public override void AfterLateUpdate()
    {
        var listener = Listener;
        bool heard = listener != null && !listener.IsDestroyed;
        Vector3 ears = heard ? listener!.Transform.Position : default;
        Vector3 right = heard ? listener!.Transform.Right : VectorMath.Right;
        foreach (var v in _voices.ToArray())
        {
            if (v.Source is { IsDestroyed: true })
            {
                StopVoice(v);
                continue;
            }
            (v.Gain, v.Pan) = heard ? Mix(v, ears, right) : (0f, 0f);
            float pitch = v.Pitch;
            if (!v.BackendStarted)
            {
                v.BackendStarted = true;
                _backend.Start(v.Id, v.Clip, v.Loop, v.Gain, v.Pan, pitch);
            }
            else
            {
                _backend.Update(v.Id, v.Gain, v.Pan, pitch, v.Loop);
            }
            bool held = IsHeld(v);
            if (held != v.BackendPaused)
            {
                v.BackendPaused = held;
                if (held) _backend.Pause(v.Id);
                else _backend.Resume(v.Id);
            }
        }
        _backend.Tick();
    }

    /// <summary>Clips played at a point belong to the scene they were played in.</summary>
    public override void SceneUnloading(Scene scene)
    {
        if (scene.IsPersistent) return;
        foreach (var v in _voices.ToArray())
            if (v.Source == null) StopVoice(v);
    }

    private (float Gain, float Pan) Mix(AudioVoice v, Vector3 ears, Vector3 right)
    {
        var s = v.Source;
        float blend = s?.SpatialBlend ?? 1f;
        float min = s?.MinDistance ?? PointMinDistance;
        float max = s?.MaxDistance ?? PointMaxDistance;
        Vector3 at = s != null ? s.Transform.Position : v.PointPosition;
        float gain = s == null ? v.PointVolume : s.Mute ? 0f : s.Volume * v.VolumeScale;

        float pan2D = s?.PanStereo ?? 0f, pan3D = 0f, fall = 1f;
        if (blend > 0f)
        {
            Vector3 toSound = at - ears;
            float distance = toSound.Length();
            fall = Rolloff(distance, min, max);
            if (distance > 1e-4f) pan3D = Math.Clamp(Vector3.Dot(toSound / distance, right), -1f, 1f);
        }
        gain *= Mathf.LerpUnclamped(1f, fall, blend) * _volume * ChannelVolume(s?.Channel ?? AudioChannel.Effects);
        float pan = Mathf.LerpUnclamped(pan2D, pan3D, blend);
        return (Math.Clamp(gain, 0f, 1f), pan);
    }
}
