using Squadfire.Engine;

namespace Squadfire;

/// <summary>
/// One line at the foot of the main menu telling the player that this run's progress is not kept (the data folder
/// could not be used). Lives across scene loads; shown only while the menu is the active scene, switched as each
/// scene is activated.
/// </summary>
internal sealed class StorageNotice : Behaviour
{
    /// <summary>What the player reads; the log line beside it names the folders.</summary>
    public const string Message = "Progress will not be kept: the data folder cannot be written.";

    public GameObject? Line;
    public string Scene = "";

    /// <summary>Builds the notice over every scene (hidden outside <paramref name="scene"/>) before the first scene loads.</summary>
    public static StorageNotice Build(GameEngine engine, string scene)
    {
        var canvas = Ui.Canvas("StorageNotice", 900, engine);
        engine.DontDestroyOnLoad(canvas.GameObject);
        var strip = Ui.Image(canvas, "Line", UiPlace.Anchored(UiAnchor.BottomLeft, new(0, 0), new(960, 56)), new Color(0.45f, 0.08f, 0.06f, 0.9f));
        strip.RaycastTarget = false;
        var text = Ui.Text(strip, "Text", Message, UiPlace.Stretch(12), 30f, TextAnchor.MiddleLeft, new Color(1f, 0.93f, 0.85f));
        text.Bold = true;
        var notice = canvas.GameObject.AddComponent<StorageNotice>();
        notice.Line = strip.GameObject;
        notice.Scene = scene;
        strip.GameObject.SetActive(false);
        engine.Scenes.SceneLoaded += notice.OnSceneLoaded;
        return notice;
    }

    private void OnSceneLoaded(Engine.Scene loaded)
    {
        if (IsDestroyed)
            return;
        Line?.SetActive(loaded.Name == Scene);
    }
}
