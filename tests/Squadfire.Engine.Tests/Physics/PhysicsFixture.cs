/*
 * Builds the small scenes that the physics tests run in and records the callbacks their objects
 * receive. A test passes Scene a callback that creates objects with Box, Floor or DynamicBox, and
 * gets back an engine whose scene is loaded but has not run a frame. It then queries or advances
 * the world it gets from Physics. An EventRecorder added to an object keeps what happened to it,
 * in order, for the test to read afterwards.
 */
using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Engine.Tests.Physics;

/// <summary>Small scenes for physics, character and navigation tests.</summary>
internal static class PhysicsFixture
{
    /// <summary>
    /// The fixed seed makes runs repeatable, and component errors are thrown so that they fail the
    /// test.
    /// </summary>
    public static GameEngine NewEngine() =>
        new(new EngineOptions { Seed = 1, ThrowOnComponentError = true, Log = new Logger { Echo = false } });

    /// <summary>An engine with one loaded scene made by <paramref name="build"/>.</summary>
    public static GameEngine Scene(Action<Scene> build)
    {
        var engine = NewEngine();
        engine.Catalogue.Register("Test", build);
        engine.Scenes.LoadSceneNow("Test");
        return engine;
    }

    /// <summary>
    /// The size goes to the collider and the transform's scale stays untouched. Without a Rigidbody
    /// the box is static; DynamicBox adds one to make it move.
    /// </summary>
    public static GameObject Box(Vector3 position, Vector3 size, string name = "Box", int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    /// <summary>A 40 m square floor whose top is at y = 0.</summary>
    public static GameObject Floor(float size = 40f) => Box(new Vector3(0, -0.5f, 0), new Vector3(size, 1, size), "Floor");

    public static GameObject DynamicBox(Vector3 position, float size = 1f, string name = "Crate", float mass = 1f)
    {
        var go = Box(position, new Vector3(size), name);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return go;
    }

    public static PhysicsWorld Physics(this GameEngine engine) => PhysicsWorld.Of(engine);
}

/// <summary>Writes down every trigger and collision callback it gets.</summary>
internal sealed class EventRecorder : Behaviour
{
    /// <summary>
    /// Entries are the kind of event followed by the other object's name, such as "trigger enter
    /// Walker", so tests compare against exactly this wording.
    /// </summary>
    public readonly List<string> Events = new();
    public readonly List<Collision> Collisions = new();

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("trigger enter " + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Events.Add("trigger exit " + other.Name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Events.Add("collision enter " + collision.GameObject.Name);
        // Only enters are kept here, so Single() on this list also proves that there was just one
        // contact.
        Collisions.Add(collision);
    }

    protected internal override void OnCollisionExit(Collision collision) => Events.Add("collision exit " + collision.GameObject.Name);

    /// <summary>
    /// Matches the whole entry, not a part of it.
    /// </summary>
    public int Count(string e) => Events.Count(x => x == e);
}
