/*
 * Tests how keyboard and gamepad input moves the UI selection and activates the selected control.
 * MenuWorld builds a small menu and GridWorld a grid with a gap, a locked button and a distant
 * header; both return the engine with references to their controls. A test usually sets the
 * selection on the event system, sends input, steps frames, and reads SelectedObject or the
 * recorded clicks. Inputs have to be released between presses, because a held direction repeats
 * after a delay.
 */
using System.Numerics;

namespace Squadfire.Engine.Tests.UI;

public class NavigationTests
{
    //   [Left] [Middle] [Right] [Far]
    //          [Below]
    private sealed class Menu
    {
        public Button Left = null!, Middle = null!, Right = null!, Far = null!, Below = null!;
        public Slider Volume = null!;
        public readonly List<string> Clicks = new();
    }

    private static GameEngine MenuWorld(out Menu m)
    {
        // The click callbacks need the menu, but a lambda cannot capture an out parameter, so a
        // local is filled and handed over at the end.
        var menu = new Menu();
        var engine = UiWorld.Build(c =>
        {
            // Clicks are recorded under the object's name, which is also the caption, so tests
            // compare plain strings.
            Button B(string name, float x, float y) => Ui.Button(c, name, name, UiPlace.At(x, y, 200, 80), () => menu.Clicks.Add(name));
            menu.Left = B("Left", 200, 300);
            menu.Middle = B("Middle", 500, 300);
            menu.Right = B("Right", 800, 300);
            menu.Far = B("Far", 1100, 300);
            menu.Below = B("Below", 500, 500);
            menu.Volume = Ui.Slider(c, "Volume", UiPlace.At(500, 700, 400, 40), 0, 10, 5, wholeNumbers: true);
        });
        m = menu;
        return engine;
    }

    /// <summary>
    /// The key is down for one frame and up for one. The second frame lets the next Press of the
    /// same key count as a new one, and keeps the hold far below the repeat delay.
    /// </summary>
    private static void Press(GameEngine e, Key key)
    {
        e.Input.SetKey(key, true);
        e.Step();
        e.Input.SetKey(key, false);
        e.Step();
    }

    [Theory]
    [InlineData(Key.Right, "Right")]
    [InlineData(Key.Left, "Left")]
    [InlineData(Key.Down, "Below")]
    [InlineData(Key.Up, "Middle")] // nothing above: the selection stays
    public void ArrowsMoveToTheNearestControlThatWay(Key key, string expected)
    {
        var engine = MenuWorld(out var m);
        engine.Events().SetSelected(m.Middle.GameObject);
        Press(engine, key);
        Assert.Equal(expected, engine.Events().SelectedObject!.Name);
    }

    [Fact]
    public void NavigationSkipsControlsThatAreNotInteractableOrHidden()
    {
        var engine = MenuWorld(out var m);
        // Right stays visible but locked, so the move from Middle passes over it to Far. Below is
        // later deactivated instead, and the move down reaches Volume; both kinds of exclusion
        // have to work.
        m.Right.Interactable = false;
        engine.Events().SetSelected(m.Middle.GameObject);
        Press(engine, Key.Right);
        Assert.Same(m.Far.GameObject, engine.Events().SelectedObject);
        m.Below.GameObject.SetActive(false);
        engine.Events().SetSelected(m.Middle.GameObject);
        Press(engine, Key.Down);
        Assert.Same(m.Volume.GameObject, engine.Events().SelectedObject);
    }

    [Fact]
    public void DPadAndStickNavigateAndGamepadASubmits()
    {
        var engine = MenuWorld(out var m);
        var input = engine.Input;
        input.SetGamepadConnected(0, true);
        engine.Events().SetSelected(m.Left.GameObject);
        input.SetGamepadButton(0, GamepadButton.DPadRight, true);
        engine.Step();
        input.SetGamepadButton(0, GamepadButton.DPadRight, false);
        engine.Step();
        Assert.Same(m.Middle.GameObject, engine.Events().SelectedObject);

        // Positive LeftY means down here. The axis returns to zero before the next input, so the
        // stick does not act as a held direction.
        input.SetGamepadAxis(0, GamepadAxis.LeftY, 0.9f); // stick down
        engine.Step();
        input.SetGamepadAxis(0, GamepadAxis.LeftY, 0f);
        engine.Step();
        Assert.Same(m.Below.GameObject, engine.Events().SelectedObject);

        // Submit acts on the current selection, Below, which the stick has just reached; the
        // D-pad, stick and button steps therefore depend on their order.
        input.SetGamepadButton(0, GamepadButton.A, true);
        engine.Step();
        input.SetGamepadButton(0, GamepadButton.A, false);
        engine.Step();
        Assert.Equal(new[] { "Below" }, m.Clicks);
    }

    [Fact]
    public void AHeldDirectionRepeatsAfterADelay()
    {
        var engine = MenuWorld(out var m);
        engine.Events().SetSelected(m.Left.GameObject);
        engine.Input.SetKey(Key.Right, true);
        // The first move happens on the first frame of the hold, without waiting for the delay.
        engine.Step();
        Assert.Same(m.Middle.GameObject, engine.Events().SelectedObject);
        engine.Step(20); // 0.33 s: under the repeat delay
        Assert.Same(m.Middle.GameObject, engine.Events().SelectedObject);
        engine.Step(10); // past 0.4 s
        // Thirty frames after the first move are about 0.5 s, enough for one repeat but not two; a
        // second would have reached Far.
        Assert.Same(m.Right.GameObject, engine.Events().SelectedObject);
    }

    [Fact]
    public void EnterClicksTheSelectedButtonAndASelectedSliderTakesLeftAndRight()
    {
        var engine = MenuWorld(out var m);
        engine.Events().SetSelected(m.Middle.GameObject);
        Press(engine, Key.Enter);
        Assert.Equal(new[] { "Middle" }, m.Clicks);

        // The slider starts at 5 in whole steps, so right, right, left gives 6, 7, 6. Left and
        // right are taken by the slider and leave the selection alone, while Up still navigates
        // away to Below.
        engine.Events().SetSelected(m.Volume.GameObject);
        Press(engine, Key.Right);
        Press(engine, Key.Right);
        Press(engine, Key.Left);
        Assert.Equal(6, m.Volume.Value);
        Assert.Same(m.Volume.GameObject, engine.Events().SelectedObject);
        Press(engine, Key.Up);
        Assert.Same(m.Below.GameObject, engine.Events().SelectedObject);
    }

    [Fact]
    public void WithNothingSelectedADirectionSelectsTheFirstSelected()
    {
        var engine = MenuWorld(out var m);
        // With neither a selection nor a FirstSelected there is no starting point, so the key
        // changes nothing.
        Press(engine, Key.Down);
        Assert.Null(engine.Events().SelectedObject);
        engine.Events().FirstSelected = m.Far.GameObject;
        // This press only picks the starting control; the direction is not also applied from
        // there.
        Press(engine, Key.Down);
        Assert.Same(m.Far.GameObject, engine.Events().SelectedObject);
        Assert.Equal(SelectionState.Selected, m.Far.CurrentState);
    }

    //   A1   A2   A3                 [Header]   (far up and right)
    //   B1   --   B3
    //   C1   C2x  C3                  (C2 not interactable)
    private static GameEngine GridWorld(out Dictionary<string, Button> buttons, Action<Canvas, Dictionary<string, Button>>? more = null)
    {
        // A local again stands in for the out parameter, which the lambda could not capture.
        var map = new Dictionary<string, Button>();
        var engine = UiWorld.Build(c =>
        {
            string[] rows = { "A1 A2 A3", "B1 -- B3", "C1 C2 C3" };
            for (int r = 0; r < rows.Length; r++)
            {
                var names = rows[r].Split(' ');
                for (int col = 0; col < names.Length; col++)
                    if (names[col] != "--") map[names[col]] = Ui.Button(c, names[col], names[col], UiPlace.At(400 + col * 250, 400 + r * 150, 200, 100));
            }
            map["C2"].Interactable = false;
            map["Header"] = Ui.Button(c, "Header", "Header", UiPlace.At(1600, 40, 250, 72));
            // The callback runs last, with the map complete, and inside scene setup, so it can
            // decorate the grid's buttons and add its own to the same map.
            more?.Invoke(c, map);
        });
        buttons = map;
        return engine;
    }

    /// <summary>
    /// Being in line beats being near. From B1, centred at (500, 600), B3 is 500 away and A2 at
    /// (750, 450) only about 292, yet Right has to choose B3 because it shares the row.
    /// </summary>
    [Theory]
    [InlineData("A1", Key.Right, "A2")]
    [InlineData("A2", Key.Right, "A3")]
    [InlineData("A3", Key.Left, "A2")]
    [InlineData("B1", Key.Right, "B3")] // across the gap in the row, not up or down to the nearer A2
    [InlineData("B3", Key.Left, "B1")]
    [InlineData("A1", Key.Down, "B1")]
    [InlineData("B1", Key.Down, "C1")]
    [InlineData("C3", Key.Up, "B3")]
    [InlineData("C1", Key.Right, "C3")] // over the locked C2 to the next open one in the row
    [InlineData("C3", Key.Left, "C1")]
    [InlineData("A2", Key.Down, "A2")] // only the locked C2 below: no jump sideways to B1 or B3
    [InlineData("A3", Key.Right, "Header")] // the far header only when the row ahead is empty
    [InlineData("B3", Key.Right, "Header")]
    [InlineData("A2", Key.Up, "Header")]
    [InlineData("Header", Key.Down, "A3")]
    [InlineData("Header", Key.Left, "A3")]
    [InlineData("Header", Key.Right, "Header")] // nothing that way: the selection stays
    [InlineData("A1", Key.Left, "A1")]
    public void AGridNavigatesLikeAGrid(string from, Key key, string expected)
    {
        var engine = GridWorld(out var b);
        engine.Events().SetSelected(b[from].GameObject);
        Press(engine, key);
        Assert.Equal(expected, engine.Events().SelectedObject!.Name);
    }

    [Theory]
    [InlineData(false)] // a later sibling on the same canvas
    [InlineData(true)] // its own canvas sorted above
    public void ControlsUnderADialogsDimAreNotReachable(bool ownCanvas)
    {
        var clicks = new List<string>();
        GameObject dialog = null!;
        var engine = GridWorld(out var b, (c, map) =>
        {
            // This loop has to run before Stay and Leave join the map: they already log through
            // their own callbacks and would otherwise record each click twice.
            foreach (var (name, button) in map) button.OnClick.AddListener(() => clicks.Add(name));
            // Both arrangements put the dim above the grid, once by sibling order and once by
            // canvas order 5, and the same moves must hold for both.
            Component parent = ownCanvas ? Ui.Canvas("Dialogs", 5) : c;
            var dim = Ui.Panel(parent, "Dim", new Color(0, 0, 0, 0.7f));
            map["Stay"] = Ui.Button(dim, "Stay", "Stay", UiPlace.At(800, 880, 300, 100), () => clicks.Add("Stay"));
            map["Leave"] = Ui.Button(dim, "Leave", "Leave", UiPlace.At(1300, 700, 300, 100), () => clicks.Add("Leave"));
            dialog = dim.GameObject;
        });
        // The grid lies under the dim: it neither takes the focus nor keeps it from the dialog's other button.
        (string From, Key Key, string To)[] moves =
        {
            ("Stay", Key.Up, "Leave"), ("Stay", Key.Right, "Leave"), ("Stay", Key.Left, "Stay"), ("Stay", Key.Down, "Stay"),
            ("Leave", Key.Left, "Stay"), ("Leave", Key.Up, "Leave"), ("Leave", Key.Right, "Leave"),
        };
        // The selection is set afresh for each move, so the cases do not depend on one another.
        // The last one ends on Leave, which is what Enter then clicks.
        foreach (var (from, key, to) in moves)
        {
            engine.Events().SetSelected(b[from].GameObject);
            Press(engine, key);
            Assert.True(to == engine.Events().SelectedObject?.Name, $"{from} {key}: {engine.Events().SelectedObject?.Name}");
        }
        Press(engine, Key.Enter);
        // These taps land on grid buttons that do have click listeners; the dim has to swallow
        // them, leaving Leave as the single click.
        engine.Tap(b["C3"].RectTransform.Rect.Center);
        engine.Tap(b["Header"].RectTransform.Rect.Center);
        Assert.Equal(new[] { "Leave" }, clicks);

        // Reachability follows the current scene: once the dialog is inactive, the grid navigates
        // as before.
        dialog.SetActive(false);
        engine.Events().SetSelected(b["C3"].GameObject);
        Press(engine, Key.Up);
        Assert.Same(b["B3"].GameObject, engine.Events().SelectedObject);
    }

    [Fact]
    public void PressingEmptySpaceClearsTheSelection()
    {
        var engine = MenuWorld(out var m);
        engine.Tap(m.Left.RectTransform.Rect.Center);
        Assert.Same(m.Left.GameObject, engine.Events().SelectedObject);
        // The point lies outside all the menu's controls, so the press hits nothing and drops the
        // selection the first tap made.
        engine.Tap(new Vector2(1800, 1000));
        Assert.Null(engine.Events().SelectedObject);
    }
}
