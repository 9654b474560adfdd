using System.Numerics;

namespace Squadfire.Engine.Tests.Audio;

/// <summary>An engine with one scene: a listener at the origin looking along +Z (right is +X), and a silent backend to read the mix from.</summary>
internal sealed class AudioFixture
{
    public const float Frame = 1f / 60f;

    public readonly GameEngine Engine;
    public readonly Logger Log = new() { Echo = false };
    public readonly SilentAudioBackend Backend = new();
    public AudioListener Listener = null!;

    public AudioFixture(Action<Scene>? build = null)
    {
        Engine = new GameEngine(new EngineOptions { Seed = 1, ThrowOnComponentError = true, Log = Log });
        Engine.Catalogue.Register("audio", scene =>
        {
            Listener = new GameObject("Ears").AddComponent<AudioListener>();
            build?.Invoke(scene);
        });
        Engine.Catalogue.Register("other", _ => { });
        Audio.Backend = Backend;
        Engine.Scenes.LoadSceneNow("audio");
    }

    public AudioSystem Audio => Engine.RequireSystem<AudioSystem>();

    public void Advance(float seconds) => Engine.Advance(seconds, Frame);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(Frame);
    }

    /// <summary>A source on its own object; it does not play on awake unless asked.</summary>
    public AudioSource Source(AudioClip? clip, Vector3 position = default, bool playOnAwake = false, string name = "Speaker")
    {
        var go = new GameObject(Engine, name);
        go.Transform.Position = position;
        // Wired while inactive, as a scene builder would, so OnEnable sees the clip.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.Clip = clip;
        s.PlayOnAwake = playOnAwake;
        go.SetActive(true);
        return s;
    }

    public SilentVoice BackendVoice(AudioVoice v) => Backend.Voices[v.Id];

    public AudioVoice MainVoice(AudioSource s) => Audio.Voices.Single(v => v.Source == s && !v.IsOneShot);

    public IEnumerable<string> Warnings => Log.Recent.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    /// <summary>A silent clip of the given length (content does not matter to the mixer).</summary>
    public static AudioClip Clip(float seconds, string name = "test") =>
        new(name, new float[(int)MathF.Round(seconds * 1000)], 1, 1000);
}
