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
        var menu = new Menu();
        var engine = UiWorld.Build(c =>
        {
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

        input.SetGamepadAxis(0, GamepadAxis.LeftY, 0.9f); // stick down
        engine.Step();
        input.SetGamepadAxis(0, GamepadAxis.LeftY, 0f);
        engine.Step();
        Assert.Same(m.Below.GameObject, engine.Events().SelectedObject);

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
        engine.Step();
        Assert.Same(m.Middle.GameObject, engine.Events().SelectedObject);
        engine.Step(20); // 0.33 s: under the repeat delay
        Assert.Same(m.Middle.GameObject, engine.Events().SelectedObject);
        engine.Step(10); // past 0.4 s
        Assert.Same(m.Right.GameObject, engine.Events().SelectedObject);
    }

    [Fact]
    public void EnterClicksTheSelectedButtonAndASelectedSliderTakesLeftAndRight()
    {
        var engine = MenuWorld(out var m);
        engine.Events().SetSelected(m.Middle.GameObject);
        Press(engine, Key.Enter);
        Assert.Equal(new[] { "Middle" }, m.Clicks);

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
        Press(engine, Key.Down);
        Assert.Null(engine.Events().SelectedObject);
        engine.Events().FirstSelected = m.Far.GameObject;
        Press(engine, Key.Down);
        Assert.Same(m.Far.GameObject, engine.Events().SelectedObject);
        Assert.Equal(SelectionState.Selected, m.Far.CurrentState);
    }

    [Fact]
    public void PressingEmptySpaceClearsTheSelection()
    {
        var engine = MenuWorld(out var m);
        engine.Tap(m.Left.RectTransform.Rect.Center);
        Assert.Same(m.Left.GameObject, engine.Events().SelectedObject);
        engine.Tap(new Vector2(1800, 1000));
        Assert.Null(engine.Events().SelectedObject);
    }
}
