/*
 * Drives sliders, toggles and buttons with simulated pointers and checks their values, looks and
 * notifications. SliderWorld places one slider at fixed coordinates, so expected values can be
 * computed from the pointer's x, and it can record each value change in a list. The other tests
 * build their own single control. Most of them act through Down, Move, Up or Tap, then compare
 * both the control's state and the list of calls its listeners received.
 */
using System.Numerics;

namespace Squadfire.Engine.Tests.UI;

public class ControlTests
{
    // Slider at x 460..1460 (1000 wide), y 500..540; its handle area is inset by half the 40 px handle: 480..1440.
    private static GameEngine SliderWorld(float min, float max, bool whole, out Slider slider, List<float>? changes = null)
    {
        // The slider starts at its minimum, and the listener is added after that, so the list
        // holds only later changes.
        Slider s = null!;
        var engine = UiWorld.Build(c =>
        {
            s = Ui.Slider(c, "Volume", UiPlace.At(460, 500, 1000, 40), min, max, min, whole);
            if (changes != null) s.OnValueChanged.AddListener(changes.Add);
        });
        slider = s;
        return engine;
    }

    /// <summary>
    /// The expected value is min + (x - 480) / 960 x (max - min), held within the range. For x 720
    /// in -10..10 that is -10 + 0.25 x 20 = -5; x 1900 and x 10 lie beyond the ends and give the
    /// maximum and the minimum.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 480f, 0f)]
    [InlineData(0f, 1f, false, 960f, 0.5f)]
    [InlineData(0f, 1f, false, 1440f, 1f)]
    [InlineData(0f, 1f, false, 1900f, 1f)] // dragged past the end
    [InlineData(0f, 1f, false, 10f, 0f)]
    [InlineData(-10f, 10f, false, 720f, -5f)]
    [InlineData(0f, 10f, true, 600f, 1f)] // 1.25 rounds to 1
    [InlineData(0f, 10f, true, 660f, 2f)] // 1.875 rounds to 2
    [InlineData(1f, 5f, true, 1900f, 5f)]
    public void DraggingTheSliderSetsItsValueWithinTheRange(float min, float max, bool whole, float dragToX, float expected)
    {
        var changes = new List<float>();
        var engine = SliderWorld(min, max, whole, out var slider, changes);
        engine.Down(new Vector2(900, 520));
        engine.Move(new Vector2((900 + dragToX) / 2, 520));
        engine.Move(new Vector2(dragToX, 520));
        Assert.Equal(expected, slider.Value, 3);
        Assert.InRange(slider.Value, min, max);
        // The list has an entry even when the expected value is the starting minimum, as at x 480:
        // the pointer passes through higher values first, so coming back is a change too.
        Assert.Equal(expected, changes[^1], 3);
        engine.Up(new Vector2(dragToX, 520));
        Assert.Equal(expected, slider.Value, 3);
        // Values passed on the way must be whole as well, not just the final one.
        if (whole) Assert.All(changes, v => Assert.Equal(MathF.Round(v), v));
    }

    [Fact]
    public void SliderFillAndHandleFollowTheValue()
    {
        var engine = SliderWorld(0, 4, false, out var slider);
        slider.Value = 1;
        engine.Step();
        Assert.Equal(0.25f, slider.FillRect!.AnchorMax.X);
        var handle = slider.HandleRect!.Rect;
        // The handle's centre travels over the inset 960 units from 480, while the fill below
        // takes a quarter of the full 1000, hence a width of 250.
        Assert.Equal(480 + 960 * 0.25f, handle.Center.X, 3);
        var fill = slider.FillRect.Rect;
        Assert.Equal(460, fill.X, 3);
        Assert.Equal(250, fill.Width, 3);
    }

    [Fact]
    public void SliderValueIsClampedWhenSetAndWhenTheRangeChanges()
    {
        var changes = new List<float>();
        var engine = SliderWorld(0, 10, false, out var slider, changes);
        slider.Value = 25;
        Assert.Equal(10, slider.Value);
        // NaN falls back to the minimum, which is 0 here, and listeners are told of it like any
        // other change.
        slider.Value = float.NaN;
        Assert.Equal(0, slider.Value);
        slider.Value = 7.6f;
        slider.WholeNumbers = true;
        Assert.Equal(8, slider.Value);
        slider.MaxValue = 5;
        Assert.Equal(5, slider.Value);
        slider.Value = 5; // no change, no call
        // Rounding 7.6 to 8 and lowering the maximum to 5 changed the value without calling
        // listeners; only the three direct sets that altered it are listed.
        Assert.Equal(new[] { 10f, 0f, 7.6f }, changes);
    }

    [Fact]
    public void ANonInteractableSliderIgnoresDrags()
    {
        var engine = SliderWorld(0, 1, false, out var slider);
        slider.Interactable = false;
        // On an interactable slider x 1400 would give about 0.96, so a value still at 0 shows that
        // the press was ignored too.
        engine.Down(new Vector2(1400, 520));
        engine.Move(new Vector2(1000, 520));
        engine.Up(new Vector2(1000, 520));
        Assert.Equal(0, slider.Value);
    }

    [Fact]
    public void ToggleFlipsOnClickAndShowsItsCheckmarkOnlyWhenOn()
    {
        Toggle toggle = null!;
        var changes = new List<bool>();
        var engine = UiWorld.Build(c => toggle = Ui.Toggle(c, "Music", "Music", UiPlace.At(100, 100, 400, 60), isOn: true, changes.Add));
        engine.Step();
        Assert.True(toggle.Graphic!.Enabled);
        engine.Tap(new Vector2(400, 130)); // on the label
        Assert.False(toggle.IsOn);
        Assert.False(toggle.Graphic.Enabled);
        engine.Tap(new Vector2(130, 130)); // on the box
        Assert.True(toggle.IsOn);
        Assert.Equal(new[] { false, true }, changes);
        // The list still has two entries after this, so state can be loaded into a toggle without
        // running its listener.
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal(2, changes.Count);
    }

    [Fact]
    public void PressedStateLastsWhileThePointerIsDownOverTheButton()
    {
        Button button = null!;
        var engine = UiWorld.Build(c => button = Ui.Button(c, "B", "B", UiPlace.Centered(200, 100)));
        engine.Down(new Vector2(960, 540));
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        Assert.Equal(button.Colors.Pressed, button.CurrentTint);
        // The pointer is still down but off the button, so the pressed look goes; coming back
        // within the same press restores it.
        engine.Move(new Vector2(10, 10));
        Assert.NotEqual(SelectionState.Pressed, button.CurrentState);
        engine.Move(new Vector2(960, 540));
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        engine.Up(new Vector2(960, 540));
        Assert.Equal(SelectionState.Selected, button.CurrentState); // pressing selects, as with the familiar engine
    }

    [Fact]
    public void ButtonListenersCanBeRemoved()
    {
        var calls = new List<string>();
        Button button = null!;
        var engine = UiWorld.Build(c => button = Ui.Button(c, "B", "", UiPlace.Centered(200, 100)));
        // Kept in a variable because removal needs the same delegate; writing the lambda again
        // would make a different one.
        Action a = () => calls.Add("a");
        button.OnClick.AddListener(a);
        button.OnClick.AddListener(() => calls.Add("b"));
        // Invoke calls the listeners in the order they were added, giving a then b. The first tap
        // adds the second b, and the last tap adds nothing.
        button.OnClick.Invoke();
        button.OnClick.RemoveListener(a);
        engine.Tap(new Vector2(960, 540));
        button.OnClick.RemoveAllListeners();
        engine.Tap(new Vector2(960, 540));
        Assert.Equal(new[] { "a", "b", "b" }, calls);
    }
}
