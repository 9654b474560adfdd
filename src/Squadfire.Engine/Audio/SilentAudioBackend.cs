namespace Squadfire.Engine;

/// <summary>
/// The headless backend: plays nothing but keeps what each live voice was last told, so tests and debug panels can
/// see the mix. Playback time and voice ends are kept by the <see cref="AudioSystem"/>, so they match real playback.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, SilentVoice> _voices = new();

    /// <summary>Voices started and not yet stopped, by id.</summary>
    public IReadOnlyDictionary<int, SilentVoice> Voices => _voices;

    /// <summary>Voices started since this backend was made.</summary>
    public int StartedCount { get; private set; }

    /// <summary>Frames ticked since this backend was made.</summary>
    public int TickCount { get; private set; }

    /// <inheritdoc/>
    public void Start(int voiceId, AudioClip clip, bool loop, float gain, float pan, float pitch)
    {
        _voices[voiceId] = new SilentVoice(clip) { Loop = loop, Gain = gain, Pan = pan, Pitch = pitch };
        StartedCount++;
    }

    /// <inheritdoc/>
    public void Update(int voiceId, float gain, float pan, float pitch, bool loop)
    {
        if (!_voices.TryGetValue(voiceId, out var v)) return;
        v.Gain = gain;
        v.Pan = pan;
        v.Pitch = pitch;
        v.Loop = loop;
    }

    /// <inheritdoc/>
    public void Pause(int voiceId)
    {
        if (_voices.TryGetValue(voiceId, out var v)) v.Paused = true;
    }

    /// <inheritdoc/>
    public void Resume(int voiceId)
    {
        if (_voices.TryGetValue(voiceId, out var v)) v.Paused = false;
    }

    /// <inheritdoc/>
    public void Stop(int voiceId) => _voices.Remove(voiceId);

    /// <inheritdoc/>
    public void Tick() => TickCount++;

    /// <inheritdoc/>
    public void Dispose() => _voices.Clear();
}

/// <summary>What the silent backend was last told about one voice.</summary>
public sealed class SilentVoice(AudioClip clip)
{
    /// <summary>The clip the voice was started with.</summary>
    public AudioClip Clip { get; } = clip;
    /// <summary>Loop flag of the last update.</summary>
    public bool Loop { get; internal set; }
    /// <summary>Gain of the last update (0..1).</summary>
    public float Gain { get; internal set; }
    /// <summary>Pan of the last update (-1 left .. +1 right).</summary>
    public float Pan { get; internal set; }
    /// <summary>Pitch of the last update.</summary>
    public float Pitch { get; internal set; }
    /// <summary>Held by the last Pause, until a Resume.</summary>
    public bool Paused { get; internal set; }
}
