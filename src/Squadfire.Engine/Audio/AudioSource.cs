using System.Numerics;

namespace Squadfire.Engine;

/// <summary>
/// Plays clips from its object: one main clip (<see cref="Play"/>) and any number of overlapping one-shots.
/// 2D or 3D (<see cref="SpatialBlend"/>) with a linear roll-off from <see cref="MinDistance"/> to
/// <see cref="MaxDistance"/>. Playback runs on unscaled time and stops when the object is deactivated or destroyed.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private float _panStereo;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    private AudioVoice? _main;

    /// <summary>The clip <see cref="Play"/> plays; changing it does not affect the clip already playing.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>0..1; applies at once to everything this source plays.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Sanitize(value, 0f, 1f, _volume);
    }

    /// <summary>Playback rate, 0..3 (1 is normal); a clip at pitch 2 ends in half its length.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = Sanitize(value, 0f, 3f, _pitch);
    }

    /// <summary>Which of the mixer's levels (effects, music, voice) this source is heard at.</summary>
    public AudioChannel Channel { get; set; }

    /// <summary>The main clip starts again when it ends; can be changed while playing.</summary>
    public bool Loop { get; set; }

    /// <summary>Play the clip each time the source becomes enabled and active (OnEnable).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Silences the source; playback goes on unheard.</summary>
    public bool Mute { get; set; }

    /// <summary>Keeps playing while <see cref="AudioSystem.Pause"/> is set (pause-menu sounds).</summary>
    public bool IgnoreListenerPause { get; set; }

    /// <summary>0 = 2D (no distance, no position pan), 1 = fully 3D; values between blend the two.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = Sanitize(value, 0f, 1f, _spatialBlend);
    }

    /// <summary>Pan of the 2D part, -1 left .. +1 right.</summary>
    public float PanStereo
    {
        get => _panStereo;
        set => _panStereo = Sanitize(value, -1f, 1f, _panStereo);
    }

    /// <summary>Full volume within this distance from the listener (3D part).</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = Sanitize(value, 0f, float.MaxValue, _minDistance);
    }

    /// <summary>Silent from this distance on; the volume falls linearly between the two distances (3D part).</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = Sanitize(value, 0f, float.MaxValue, _maxDistance);
    }

    /// <summary>True while the main clip or a one-shot plays and is not held by <see cref="Pause"/>.</summary>
    public bool IsPlaying
    {
        get
        {
            var system = Engine.GetSystem<AudioSystem>();
            if (system == null) return false;
            foreach (var v in system.Voices)
                if (v.Source == this && !v.Paused) return true;
            return false;
        }
    }

    /// <summary>Seconds into the main clip (0 when it is not playing); kept while paused.</summary>
    public new float Time => _main is { IsFinished: false } m ? m.Time : 0f;

    /// <summary>Plays <see cref="Clip"/> from its start, restarting it if it plays; one-shots go on.</summary>
    public void Play()
    {
        if (!CanPlay(Clip, "Play")) return;
        var system = Engine.RequireSystem<AudioSystem>();
        if (_main is { IsFinished: false }) system.StopVoice(_main);
        _main = system.StartVoice(Clip!, this, false, 1f);
    }

    /// <summary>Plays a clip over whatever the source plays, at this source's settings times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay(clip, "PlayOneShot")) return;
        Engine.RequireSystem<AudioSystem>().StartVoice(clip!, this, true, Sanitize(volumeScale, 0f, float.MaxValue, 1f));
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop()
    {
        _main = null;
        Engine.GetSystem<AudioSystem>()?.StopSource(this);
    }

    /// <summary>Holds everything this source plays where it is; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause() => Engine.GetSystem<AudioSystem>()?.SetSourcePaused(this, true);

    /// <summary>Goes on with what <see cref="Pause"/> held.</summary>
    public void UnPause() => Engine.GetSystem<AudioSystem>()?.SetSourcePaused(this, false);

    /// <summary>Plays a clip once in 3D at a world position, not tied to any object (stopped when the scene changes).</summary>
    public static AudioVoice? PlayClipAtPoint(GameEngine engine, AudioClip? clip, Vector3 position, float volume = 1f) =>
        engine.RequireSystem<AudioSystem>().PlayClipAtPoint(clip, position, volume);

    /// <summary>Registers with the audio system and plays the clip if <see cref="PlayOnAwake"/> is set.</summary>
    protected internal override void OnEnable()
    {
        Engine.RequireSystem<AudioSystem>().AddSource(this);
        if (PlayOnAwake && Clip != null) Play();
    }

    /// <summary>Stops everything the source plays (deactivated, disabled or destroyed).</summary>
    protected internal override void OnDisable()
    {
        Stop();
        Engine.GetSystem<AudioSystem>()?.RemoveSource(this);
    }

    private bool CanPlay(AudioClip? clip, string what)
    {
        if (clip == null)
        {
            Log.Warning($"AudioSource.{what} on '{GameEngine.PathOf(GameObject)}' has no clip to play");
            return false;
        }
        if (IsDestroyed || !IsActiveAndEnabled)
        {
            Log.Warning($"AudioSource.{what} on '{GameEngine.PathOf(GameObject)}': the source is disabled or its object inactive, nothing plays");
            return false;
        }
        return true;
    }

    private static float Sanitize(float value, float min, float max, float fallback) =>
        float.IsNaN(value) ? fallback : Math.Clamp(value, min, max);
}
