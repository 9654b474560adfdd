/*
 * Checks that behaviours run by their ExecutionOrder value first and by creation order among
 * equals, and that this survives toggling and late creation. Build makes a scene whose creation
 * order differs from the declared one, and OneFrame clears the shared log, runs a frame and
 * returns its Update lines. Tests disturb the rig, run a frame and compare with Declared.
 */
using static Squadfire.Engine.Tests.Core.TestWorld;

namespace Squadfire.Engine.Tests.Core;

/// <summary>
/// Runs ahead of plain Recorders, which carry no attribute and fall between -100 and 10.
/// </summary>
[ExecutionOrder(-100)]
internal sealed class ReadsInput : Recorder;

[ExecutionOrder(10)]
internal class Shoots : Recorder;

/// <summary>Inherits its base's order.</summary>
internal sealed class ShootsSniper : Shoots;

[ExecutionOrder(50)]
internal sealed class FollowsCamera : Recorder;

public sealed class ExecutionOrderTests
{
    private sealed record Rig(GameEngine Engine, CallLog Log, Recorder[] All);

    // Created in an order that is not the declared one, so only the attribute can put them right.
    private static Rig Build()
    {
        var log = new CallLog();
        var all = new List<Recorder>();
        var engine = WithScene(_ =>
        {
            Recorder Add<T>(string id) where T : Recorder, new()
            {
                var r = new GameObject(id).AddComponent<T>();
                r.Calls = log;
                r.Id = id;
                all.Add(r);
                return r;
            }
            Add<FollowsCamera>("camera");
            Add<Recorder>("plain1");
            Add<ShootsSniper>("sniper");
            Add<Shoots>("weapon");
            Add<ReadsInput>("input");
            Add<Recorder>("plain2");
        });
        return new Rig(engine, log, all.ToArray());
    }

    /// <summary>
    /// By value: input at -100, the two plain ones, sniper and weapon at 10, camera at 50. Ties go
    /// by creation, so sniper comes before weapon because Build adds it first.
    /// </summary>
    private static readonly string[] Declared = ["input.Update", "plain1.Update", "plain2.Update", "sniper.Update", "weapon.Update", "camera.Update"];

    private static List<string> OneFrame(Rig rig)
    {
        // Clearing comes before the frame, so the log still holds that frame's other calls, such
        // as LateUpdate, when this returns.
        rig.Log.Clear();
        rig.Engine.Frames(1);
        return rig.Log.Of("Update");
    }

    [Fact]
    public void Update_and_LateUpdate_follow_the_declared_order_then_creation_order()
    {
        var rig = Build();
        Assert.Equal(Declared, OneFrame(rig));
        Assert.Equal(Declared.Select(d => d.Replace("Update", "LateUpdate")), rig.Log.Of("LateUpdate"));
    }

    public static TheoryData<string[]> Toggles => new()
    {
        new[] { "input" },
        new[] { "input", "camera", "weapon" },
        new[] { "plain1", "plain2" },
        new[] { "camera", "input", "sniper", "plain1" },
    };

    [Theory]
    [MemberData(nameof(Toggles))]
    public void Disabling_and_enabling_in_any_order_keeps_the_declared_order(string[] ids)
    {
        var rig = Build();
        OneFrame(rig);
        // Single throws on a missing or repeated id, so a typo in the test data cannot pass
        // unnoticed.
        var chosen = ids.Select(id => rig.All.Single(r => r.Id == id)).ToList();

        foreach (var r in chosen) r.Enabled = false;
        Assert.Equal(Declared.Where(d => !ids.Contains(d.Split('.')[0])), OneFrame(rig));

        // Back on in the reverse order, some over a frame boundary.
        chosen.Reverse();
        for (int i = 0; i < chosen.Count; i++)
        {
            chosen[i].Enabled = true;
            // The first one back gets a frame of its own while the rest are still off, so re-entry
            // is tried both across a frame boundary and within one frame.
            if (i == 0) OneFrame(rig);
        }
        Assert.Equal(Declared, OneFrame(rig));

        // Off and on within one frame, and by deactivating the object.
        foreach (var r in chosen) { r.Enabled = false; r.Enabled = true; }
        foreach (var r in chosen) { r.GameObject.SetActive(false); r.GameObject.SetActive(true); }
        Assert.Equal(Declared, OneFrame(rig));
    }

    [Fact]
    public void A_behaviour_re_enabled_during_update_keeps_its_place_from_the_next_frame()
    {
        var rig = Build();
        var input = rig.All.Single(r => r.Id == "input");
        var camera = rig.All.Single(r => r.Id == "camera");
        // The camera switches the input reader off and on again, as a camera mode change does.
        camera.OnUpdate = _ =>
        {
            input.Enabled = false;
            input.Enabled = true;
        };
        OneFrame(rig);
        Assert.Equal(Declared, OneFrame(rig));
        camera.OnUpdate = null;
        Assert.Equal(Declared, OneFrame(rig));
    }

    [Fact]
    public void A_behaviour_made_during_update_joins_in_its_declared_place_the_next_frame()
    {
        var rig = Build();
        var camera = rig.All.Single(r => r.Id == "camera");
        camera.OnUpdate = self =>
        {
            // Clears itself first, so only one late object is made.
            self.OnUpdate = null;
            var late = new GameObject("late").AddComponent<ReadsInput>();
            late.Calls = rig.Log;
            late.Id = "late";
        };
        OneFrame(rig);
        // "late" shares -100 with input and was created after it, so it goes second, ahead of
        // everything with a higher value.
        Assert.Equal(["input.Update", "late.Update", .. Declared[1..]], OneFrame(rig));
    }
}
