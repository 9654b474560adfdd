namespace Squadfire.Engine;

/// <summary>
/// Plays the voices the <see cref="AudioSystem"/> mixes. The system keeps playback time itself and calls these in
/// its AfterLateUpdate hook: a voice is started once, updated every frame, and stopped when it ends or is stopped.
/// Gain is 0..1 (everything already applied), pan -1 (left) .. +1 (right), pitch a playback-rate factor.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Begins a voice from the clip's start (AfterLateUpdate of the frame it was asked for).</summary>
    void Start(int voiceId, AudioClip clip, bool loop, float gain, float pan, float pitch);

    /// <summary>New mix values for a voice that is playing or paused (every AfterLateUpdate).</summary>
    void Update(int voiceId, float gain, float pan, float pitch, bool loop);

    /// <summary>Holds a voice where it is.</summary>
    void Pause(int voiceId);

    /// <summary>Goes on with a held voice.</summary>
    void Resume(int voiceId);

    /// <summary>Ends a voice; its id is not used again.</summary>
    void Stop(int voiceId);

    /// <summary>Once per frame, after every voice got its update (stream refills, loop restarts).</summary>
    void Tick();
}
