/*
 * Checks how objects are spawned from templates and how they are found again by name, path, tag,
 * type or hierarchy. The template tests attach a Witness, which copies its surroundings during
 * Awake, so a test can tell afterwards what was already in place at that moment. The lookup tests
 * share one small world that mixes active, inactive and disabled items, and compare what each
 * search returns by default with what it returns when inactive ones are included.
 */
using System.Numerics;
using static Squadfire.Engine.Tests.Core.TestWorld;

namespace Squadfire.Engine.Tests.Core;

/// <summary>Notes what it could see of its object when it woke.</summary>
internal sealed class Witness : Behaviour
{
    public string Wiring = "";
    /// <summary>
    /// Keeps its initial value until Awake copies Wiring, so it also shows whether Awake has run
    /// yet.
    /// </summary>
    public string SeenWiring = "";
    public Vector3 SeenPosition;
    public Transform? SeenParent;

    protected internal override void Awake()
    {
        SeenWiring = Wiring;
        SeenPosition = Transform.Position;
        SeenParent = Transform.Parent;
    }
}

public class TemplateTests
{
    /// <summary>
    /// The factory builds a fresh body and gun on each call, so nothing is shared between two
    /// spawns.
    /// </summary>
    private static ObjectTemplate Soldier() => new("Soldier", () =>
    {
        var body = new GameObject("Soldier");
        var gun = new GameObject("Gun");
        gun.Transform.SetParent(body.Transform, false);
        gun.Transform.LocalPosition = new Vector3(0.3f, 1.2f, 0.5f);
        var w = body.AddComponent<Witness>();
        w.Wiring = "wired"; // set after AddComponent: Awake must still see it
        return body;
    });

    [Fact]
    public void Each_spawn_is_a_new_tree_awoken_after_the_factory_and_the_placement()
    {
        var engine = WithScene(_ => new GameObject("Squad"));
        var squad = engine.Find("Squad")!.Transform;
        // Moves the parent away from the origin so that world and local placement differ. The
        // spawn at (1, 0, 2) is meant in world space; read as local, it would end up at x = 101.
        squad.Position = new Vector3(100, 0, 0);
        var template = engine.Templates.Register(Soldier());

        var a = engine.Instantiate(template, new Vector3(1, 0, 2), VectorMath.Euler(0, 90, 0), squad);
        // Spawned by looking the template up by name and without a parent, so its witness must see
        // none.
        var b = engine.Instantiate(engine.Templates.Load("Soldier")!, new Vector3(5, 0, 5));

        Assert.NotSame(a, b);
        Assert.NotSame(a.Transform.Find("Gun"), b.Transform.Find("Gun"));
        var wa = a.GetComponent<Witness>()!;
        Assert.Equal("wired", wa.SeenWiring);
        Assert.Equal(new Vector3(1, 0, 2), wa.SeenPosition);
        // The parent is attached before Awake too, not just the position.
        Assert.Same(squad, wa.SeenParent);
        Assert.Equal(new Vector3(1, 0, 2), a.Transform.Position);
        Assert.Null(b.GetComponent<Witness>()!.SeenParent);
        Assert.True(wa.IsActiveAndEnabled);

        // Moving one gun must leave the other at its factory offset, which proves the trees are
        // separate.
        a.Transform.Find("Gun")!.LocalPosition = Vector3.Zero;
        Assert.Equal(new Vector3(0.3f, 1.2f, 0.5f), b.Transform.Find("Gun")!.LocalPosition);
        // Both spawns are called "Soldier"; the path picks the one under Squad, as the other is a
        // root.
        Assert.Same(a, engine.Find("Squad/Soldier"));
    }

    [Fact]
    public void Loading_an_unknown_template_logs_and_gives_null()
    {
        var engine = NewEngine();
        Assert.Null(engine.Templates.Load("Tank"));
        Assert.True(engine.Logged(LogLevel.Warning, "'Tank'"));
        // A blank name is refused when the template is constructed, before it can be registered.
        Assert.Throws<ArgumentException>(() => new ObjectTemplate(" ", () => new GameObject()));
    }

    [Fact]
    public void Spawning_inside_a_scene_builder_waits_for_the_scene_to_activate()
    {
        Witness? w = null;
        var template = Soldier();
        var engine = NewEngine();
        engine.Catalogue.Register("Level", _ =>
        {
            var go = engine.Instantiate(template);
            w = go.GetComponent<Witness>();
            // The factory has already set Wiring, but Awake has not copied it: inside a builder,
            // even a finished spawn stays asleep until the scene activates.
            Assert.Equal("", w!.SeenWiring);
        });
        engine.Scenes.LoadSceneNow("Level");
        Assert.Equal("wired", w!.SeenWiring);
    }
}

public class LookupTests
{
    private sealed class Marker : Behaviour;

    /// <summary>
    /// Builds Canvas/Panel/Button and an inactive Canvas/Hidden, plus a root Enemy that is active
    /// but whose Marker is disabled. The markers are created in the order Button, Hidden, Enemy,
    /// which is also their order in the hierarchy.
    /// </summary>
    private static GameEngine World() => WithScene(_ =>
    {
        var canvas = new GameObject("Canvas");
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(canvas.Transform);
        var button = new GameObject("Button") { Tag = "UI" };
        button.Transform.SetParent(panel.Transform);
        button.AddComponent<Marker>();
        var hidden = new GameObject("Hidden") { Tag = "UI" };
        hidden.Transform.SetParent(canvas.Transform);
        hidden.AddComponent<Marker>();
        hidden.SetActive(false);
        var enemy = new GameObject("Enemy") { Tag = "Enemy" };
        enemy.AddComponent<Marker>().Enabled = false;
    });

    /// <summary>
    /// A bare name matches at any depth, while a query with a slash is followed from a root, and a
    /// leading slash is accepted.
    /// </summary>
    [Theory]
    [InlineData("Button", "Canvas/Panel/Button")]
    [InlineData("Canvas/Panel/Button", "Canvas/Panel/Button")]
    [InlineData("/Canvas", "Canvas")]
    [InlineData("Panel/Button", null)]   // a path starts at a root
    [InlineData("Hidden", null)]         // inactive
    [InlineData("Canvas/Hidden", null)]
    [InlineData("Nobody", null)]
    [InlineData("", null)]
    public void Find_by_name_or_path_sees_active_objects(string query, string? expectedPath)
    {
        var engine = World();
        var found = engine.Find(query);
        // Compares full paths rather than names, so a match in the wrong place would fail.
        Assert.Equal(expectedPath, found == null ? null : GameEngine.PathOf(found));
    }

    [Fact]
    public void Find_by_path_also_sees_inactive_objects()
    {
        var engine = World();
        Assert.Equal("Hidden", engine.FindByPath("Canvas/Hidden")?.Name);
        Assert.Null(engine.FindByPath("Canvas/Nope"));
    }

    [Fact]
    public void Tags_and_types_find_inactive_objects_only_when_asked()
    {
        var engine = World();
        Assert.Equal("Button", engine.FindWithTag("UI")?.Name);
        Assert.Equal(new[] { "Button" }, engine.FindGameObjectsWithTag("UI").Select(g => g.Name));
        Assert.Null(engine.FindWithTag("Civilian"));

        Assert.Equal(new[] { "Button" }, engine.FindObjectsOfType<Marker>().Select(m => m.Name));
        // Enemy shows up only here: its object is active, but a disabled component counts as
        // inactive for a search by type.
        Assert.Equal(new[] { "Button", "Hidden", "Enemy" }, engine.FindObjectsOfType<Marker>(includeInactive: true).Select(m => m.Name));
        Assert.Equal("Button", engine.FindObjectOfType<Marker>()?.Name);

        engine.Find("Button")!.SetActive(false);
        // With Button off, the remaining markers are one on an inactive object and one disabled,
        // so the default search finds none.
        Assert.Null(engine.FindObjectOfType<Marker>());
        Assert.Equal("Button", engine.FindObjectOfType<Marker>(includeInactive: true)?.Name);
    }

    [Fact]
    public void Components_are_found_in_children_and_parents()
    {
        var engine = World();
        var canvas = engine.Find("Canvas")!;
        var button = engine.Find("Button")!;
        Assert.Same(button.GetComponent<Marker>(), canvas.GetComponentInChildren<Marker>());
        Assert.Single(canvas.GetComponentsInChildren<Marker>());
        Assert.Equal(2, canvas.GetComponentsInChildren<Marker>(includeInactive: true).Length);
        // The upward search starts at the object itself, so Button finds its own marker.
        Assert.Same(button.GetComponent<Marker>(), button.GetComponentInParent<Marker>());
        // Neither Panel nor Canvas has a marker, and the one on Button below is not considered.
        Assert.Null(engine.Find("Panel")!.GetComponentInParent<Marker>());
        // Button, Panel and Canvas each have one transform.
        Assert.Equal(3, button.GetComponentsInParent<Transform>().Length);

        var hidden = engine.FindByPath("Canvas/Hidden")!;
        // Starting the search on the inactive object itself makes no exception; its marker still
        // has to be asked for.
        Assert.Null(hidden.GetComponentInChildren<Marker>());
        Assert.NotNull(hidden.GetComponentInChildren<Marker>(includeInactive: true));
    }

    [Fact]
    public void Destroyed_objects_leave_every_lookup_after_their_frame()
    {
        var engine = World();
        var button = engine.Find("Button")!;
        engine.Destroy(button);
        // Destroy only takes effect at the end of the frame, so the button can still be found
        // until then.
        Assert.Same(button, engine.Find("Button"));
        engine.Frame(Frame60);
        Assert.Null(engine.Find("Button"));
        // Hidden still carries the tag, but it is inactive and so does not step in for the button.
        Assert.Null(engine.FindWithTag("UI"));
        Assert.DoesNotContain(engine.EnumerateObjects(), g => g.Name == "Button");
        // The parent must let go of the destroyed child as well, or walking the hierarchy would
        // still reach it.
        Assert.Equal(0, engine.Find("Panel")!.Transform.ChildCount);
    }
}
