/*
 * Checks TryGetClickPoint, which gives a scripted click its position or a reason why the control
 * cannot be clicked. World builds one canvas with a control for each case and returns the objects
 * by key, while the buttons with listeners add their names to the clicks list. The tests ask for a
 * point first and then tap it, which shows that having a point does not promise that the control
 * itself receives the click.
 */
using System.Numerics;

namespace Squadfire.Engine.Tests.UI;

public class ClickPointTests
{
    private static GameEngine World(out Dictionary<string, GameObject> objects, List<string> clicks)
    {
        // A lambda cannot capture an out parameter, so the objects are gathered in a local and
        // handed over after the build.
        var o = new Dictionary<string, GameObject>();
        var engine = UiWorld.Build(c =>
        {
            o["ok"] = Ui.Button(c, "Ok", "OK", UiPlace.At(100, 100, 200, 100), () => clicks.Add("ok")).GameObject;
            var off = Ui.Button(c, "Off", "", UiPlace.At(400, 100, 200, 100));
            off.GameObject.SetActive(false);
            o["inactive"] = off.GameObject;
            var hiddenPanel = Ui.Panel(c, "Hidden Panel", Color.Gray, UiPlace.At(0, 300, 600, 300));
            o["child"] = Ui.Button(hiddenPanel, "Child", "", UiPlace.At(10, 10, 100, 50)).GameObject;
            // Only the parent is switched off; the child stays active itself, so the reason has to
            // name the panel.
            hiddenPanel.GameObject.SetActive(false);
            o["label"] = Ui.Text(c, "Title", "Squadfire", UiPlace.At(700, 100, 400, 80)).GameObject;
            var locked = Ui.Button(c, "Locked", "", UiPlace.At(1200, 100, 200, 100));
            locked.Interactable = false;
            o["locked"] = locked.GameObject;
            var flat = Ui.Button(c, "Flat", "", UiPlace.At(1500, 100, 200, 100));
            // A Y scale of 0 leaves the button active and interactable but with no height to
            // click.
            flat.Transform.LocalScale = new Vector3(1, 0, 1);
            o["flat"] = flat.GameObject;
            o["covered"] = Ui.Button(c, "Covered", "", UiPlace.At(100, 800, 200, 100), () => clicks.Add("covered")).GameObject;
            // Created after Covered and spanning 50..450 by 750..950, this encloses the other's
            // 100..300 by 800..900 and lies on top.
            Ui.Button(c, "Cover", "", UiPlace.At(50, 750, 400, 200), () => clicks.Add("cover"));
        });
        objects = o;
        return engine;
    }

    [Theory]
    [InlineData("inactive", "'Canvas/Off' is inactive")]
    [InlineData("child", "'Canvas/Hidden Panel/Child' is hidden: 'Canvas/Hidden Panel' is inactive")]
    [InlineData("label", "'Canvas/Title' has no Selectable")]
    [InlineData("locked", "'Canvas/Locked' is not interactable")]
    [InlineData("flat", "'Canvas/Flat' has zero size")]
    public void SaysWhyAControlCannotBeClicked(string which, string reason)
    {
        var engine = World(out var o, new());
        Assert.False(engine.Events().TryGetClickPoint(o[which], out _, out var why));
        Assert.StartsWith(reason, why);
    }

    [Fact]
    public void DestroyedObjectsAndNullAreRefused()
    {
        var engine = World(out var o, new());
        engine.Destroy(o["ok"]);
        engine.Step();
        // The dictionary still holds the reference, so the refusal depends on the engine knowing
        // that the object is gone.
        Assert.False(engine.Events().TryGetClickPoint(o["ok"], out _, out var why));
        Assert.Contains("does not exist", why);
        Assert.False(engine.Events().TryGetClickPoint(null, out _, out why));
        Assert.NotNull(why);
    }

    [Fact]
    public void AScriptedClickAtTheCentreClicksTheControl()
    {
        var clicks = new List<string>();
        var engine = World(out var o, clicks);
        Assert.True(engine.Events().TryGetClickPoint(o["ok"], out var p, out var why));
        Assert.Null(why);
        // The centre of the button: 100 + 200 / 2 and 100 + 100 / 2.
        Assert.Equal(new Vector2(200, 150), p);
        engine.Tap(p);
        Assert.Equal(new[] { "ok" }, clicks);
    }

    [Fact]
    public void AScriptedClickOnACoveredControlGoesToWhatCoversIt()
    {
        var clicks = new List<string>();
        var engine = World(out var o, clicks);
        // Being covered does not refuse the point; what lies on top is settled only when the tap
        // is delivered.
        Assert.True(engine.Events().TryGetClickPoint(o["covered"], out var p, out _));
        engine.Tap(p);
        Assert.Equal(new[] { "cover" }, clicks);
    }
}
