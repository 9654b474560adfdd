using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Game.Tests.App;

/// <summary>A fresh data folder, and the app run in this process on a small test catalogue.</summary>
internal sealed class AppFixture : IDisposable
{
    public AppFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "squadfire-app-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }

    public string PathOf(string name) => Path.Combine(Folder, name);

    public string Stdout { get; private set; } = "";
    public string Stderr { get; private set; } = "";

    /// <summary>Writes a script into the folder and returns its path.</summary>
    public string Script(params string[] lines)
    {
        string path = PathOf("script.txt");
        File.WriteAllLines(path, lines);
        return path;
    }

    /// <summary>Runs the app on <see cref="TestScenes"/>; "--data-dir" is added unless given.</summary>
    public int Run(params string[] args) => RunWith(TestScenes.Register, args);

    public int RunWith(Action<SceneCatalogue> scenes, params string[] args)
    {
        var all = args.Contains("--data-dir") ? args : [.. args, "--data-dir", Folder];
        return RunApp(new global::Squadfire.App(scenes), all);
    }

    /// <summary>Runs an app as given, without adding "--data-dir".</summary>
    public int RunApp(global::Squadfire.App app, params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = app.Run(args, stdout, stderr);
        Stdout = stdout.ToString();
        Stderr = stderr.ToString();
        return code;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // Best effort; the OS cleans the temp folder.
        }
    }
}

/// <summary>Scenes for the app tests: "First" (build index 0), "Second", and "Menu" with a small interface.</summary>
internal static class TestScenes
{
    public static void Register(SceneCatalogue catalogue)
    {
        catalogue.Register("First", scene =>
        {
            var root = new GameObject("Root");
            root.AddComponent<InputProbe>();
            var shown = new GameObject("Shown");
            shown.Transform.SetParent(root.Transform);
            var hidden = new GameObject("Hidden");
            hidden.Transform.SetParent(root.Transform);
            hidden.SetActive(false);
            var under = new GameObject("Under");
            under.Transform.SetParent(hidden.Transform);
        });
        catalogue.Register("Second", scene => new GameObject("SecondRoot").AddComponent<InputProbe>());
        catalogue.Register("Menu", BuildMenu);
        catalogue.Register("Quitter", scene => new GameObject("Quitter").AddComponent<QuitAtFrame>().Frame = 5);
        catalogue.Register("Reveal", scene =>
        {
            var root = new GameObject("Root");
            var later = new GameObject("Later");
            later.Transform.SetParent(root.Transform);
            later.SetActive(false);
            root.AddComponent<RevealLater>().Target = later;
        });
    }

    /// <summary>Play (left half of the screen centre) counts clicks into its label and the store; Locked is not interactable.</summary>
    private static void BuildMenu(Scene scene)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>().SetAnchorsStretch();
        canvas.AddComponent<Canvas>();

        var label = Control(canvas, "Label", new Vector2(0, 300)).AddComponent<Text>();
        label.Value = "Ready";

        var play = Control(canvas, "Play", new Vector2(-300, 0));
        play.AddComponent<Image>();
        var button = play.AddComponent<Button>();
        var playLabel = Control(play, "Caption", Vector2.Zero).AddComponent<Text>();
        playLabel.Value = "PLAY";
        playLabel.RaycastTarget = false;
        button.OnClick.AddListener(() =>
        {
            var store = button.Engine.Store;
            store.SetInt("clicks", store.GetInt("clicks") + 1);
            label.Value = $"Clicked {store.GetInt("clicks")}";
        });

        var locked = Control(canvas, "Locked", new Vector2(300, 0));
        locked.AddComponent<Image>();
        locked.AddComponent<Button>().Interactable = false;

        var panel = Control(canvas, "Panel", new Vector2(0, -300));
        panel.SetActive(false);
        Control(panel, "Inner", Vector2.Zero).AddComponent<Image>();
        panel.Transform.Find("Inner")!.GameObject.AddComponent<Button>();
    }

    private static GameObject Control(GameObject parent, string name, Vector2 position)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<RectTransform>().SetAnchored(new Vector2(0.5f, 0.5f), position, new Vector2(200, 80));
        return go;
    }
}

/// <summary>Copies what the script feeds into the store, so a dump shows the input arrived.</summary>
internal sealed class InputProbe : Behaviour
{
    protected override void Start() => Store.SetString("scene", Scenes.ActiveScene.Name);

    protected override void Update()
    {
        Store.SetInt("frames", Time.FrameCount);
        Store.SetString("clock", Engine.Clock.Now.ToString("s", System.Globalization.CultureInfo.InvariantCulture));
        Store.SetString("memory mb", Platform.SystemMemorySizeMb.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (Input.GetKey(Key.W)) Store.SetInt("w held frames", Store.GetInt("w held frames") + 1);
        Store.SetFloat("move x", Input.GetAxis("Joystick Move X"));
        if (Input.GetButtonDown("Fire")) Store.SetInt("fire presses", Store.GetInt("fire presses") + 1);
    }
}

/// <summary>Activates its target one second of game time after start, as a screen that waits for a load does.</summary>
internal sealed class RevealLater : Behaviour
{
    public GameObject? Target;

    protected override void Start() => Invoke(nameof(Reveal), 1f);

    private void Reveal() => Target?.SetActive(true);
}

/// <summary>Asks the platform to quit during the given frame, as the game's quit button does.</summary>
internal sealed class QuitAtFrame : Behaviour
{
    public int Frame;

    protected override void Update()
    {
        if (Time.FrameCount == Frame) Platform.Quit();
    }
}
