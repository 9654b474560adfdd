namespace Squadfire.Engine;

/// <summary>Clips by name ("click", "shot_rifle", "music_menu", ...).</summary>
public sealed class SoundBank
{
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    /// <summary>Adds or replaces a clip under its own name.</summary>
    public void Add(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _clips[clip.Name] = clip;
    }

    /// <summary>The clip of that name, or null when there is none (callers log and carry on).</summary>
    public AudioClip? Get(string name) => name != null && _clips.TryGetValue(name, out var c) ? c : null;

    /// <summary>The clip of that name, when there is one.</summary>
    public bool TryGet(string name, out AudioClip clip)
    {
        clip = Get(name)!;
        return clip != null;
    }

    /// <summary>Whether a clip of that name is held.</summary>
    public bool Contains(string name) => Get(name) != null;

    /// <summary>Every clip name, sorted.</summary>
    public IReadOnlyList<string> Names => _clips.Keys.Order(StringComparer.Ordinal).ToArray();

    /// <summary>Number of clips held.</summary>
    public int Count => _clips.Count;
}
