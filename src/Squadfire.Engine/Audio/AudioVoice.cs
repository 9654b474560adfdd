using System.Numerics;

namespace Squadfire.Engine;

/// <summary>One sound being played: a source's main clip, a one-shot, or a clip played at a point.</summary>
public sealed class AudioVoice
{
    internal AudioVoice(int id, AudioClip clip, AudioSource? source, bool isOneShot, float volumeScale)
    {
        Id = id;
        Clip = clip;
        Source = source;
        IsOneShot = isOneShot;
        VolumeScale = volumeScale;
    }

    /// <summary>The id the backend knows the voice by.</summary>
    public int Id { get; }

    /// <summary>The clip this voice plays.</summary>
    public AudioClip Clip { get; }

    /// <summary>The source that plays it; null for a clip played at a point.</summary>
    public AudioSource? Source { get; }

    /// <summary>True for <see cref="AudioSource.PlayOneShot"/> and clips played at a point.</summary>
    public bool IsOneShot { get; }

    /// <summary>The one-shot's volume factor (1 for a main clip).</summary>
    public float VolumeScale { get; }

    /// <summary>Seconds into the clip, advanced by unscaled frame time times pitch at the start of each frame.</summary>
    public float Time { get; internal set; }

    /// <summary>Held by its source's <see cref="AudioSource.Pause"/>.</summary>
    public bool Paused { get; internal set; }

    /// <summary>Gain handed to the backend in the last AfterLateUpdate (0..1).</summary>
    public float Gain { get; internal set; }

    /// <summary>Pan handed to the backend in the last AfterLateUpdate (-1 left .. +1 right).</summary>
    public float Pan { get; internal set; }

    /// <summary>Where the sound comes from: its source's position, or the point it was played at.</summary>
    public Vector3 Position => Source is { IsDestroyed: false } s ? s.Transform.Position : PointPosition;

    /// <summary>True when it is heard from a place (a clip at a point, or a source with some 3D blend).</summary>
    public bool IsSpatial => Source == null || Source.SpatialBlend > 0f;

    /// <summary>The channel it is mixed in.</summary>
    public AudioChannel Channel => Source?.Channel ?? AudioChannel.Effects;

    /// <summary>Ended or stopped; it is gone from the system.</summary>
    public bool IsFinished { get; internal set; }

    internal bool Loop => !IsOneShot && Source is { Loop: true };
    internal float Pitch => IsOneShot && Source == null ? 1f : Source?.Pitch ?? 1f;
    internal bool IgnoresListenerPause => Source is { IgnoreListenerPause: true };
    internal Vector3 PointPosition;
    internal float PointVolume = 1f;
    internal bool BackendStarted;
    internal bool BackendPaused;
}
