/*
 * Builds small scenes for the rendering tests. Load registers the builder as a scene, loads it and
 * runs one frame; AddCamera and AddBox are meant to be called from inside that builder, and return
 * the component so a test can adjust it.
 */
using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Engine.Tests.Rendering;

/// <summary>A quiet engine with one scene built by the given builder, at a 1280x720 screen.</summary>
internal static class RenderTestScene
{
    public static GameEngine Load(Action<GameEngine> build, int width = 1280, int height = 720)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1, ThrowOnComponentError = true, Log = new Logger() { Echo = false } });
        // The size is set before the scene loads, so the builder and the first frame already see
        // it.
        engine.Screen.Width = width;
        engine.Screen.Height = height;
        // The scene callback's own argument is ignored; the builder gets the engine from the
        // closure.
        engine.Catalogue.Register("Test", _ => build(engine));
        engine.Scenes.LoadSceneNow("Test");
        engine.Frame(1f / 60);
        return engine;
    }

    public static Camera AddCamera(GameEngine engine, Vector3 position, Quaternion rotation, string name = "Camera", bool main = true)
    {
        var go = new GameObject(engine, name);
        if (main) go.Tag = Camera.MainCameraTag;
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        return go.AddComponent<Camera>();
    }

    public static MeshRenderer AddBox(GameEngine engine, Vector3 position, Material material, int layer = 0, float size = 1f)
    {
        var go = new GameObject(engine, "Box") { Layer = layer };
        go.Transform.Position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(size);
        r.Material = material;
        return r;
    }
}
