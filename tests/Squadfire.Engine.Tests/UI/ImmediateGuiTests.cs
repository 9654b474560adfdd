/*
 * Drives the immediate-mode GUI through whole engine frames and checks what its controls return
 * and which draw commands they leave behind. World puts a Panel in a scene, and the panel's OnGui
 * runs the delegate the test supplies. Pointer sets a touch and steps the engine, so that delegate
 * sees the new state in the same call. Slider values and scroll offsets live in the test's
 * captured variables: each frame passes the old value in and stores the returned one.
 */
using System.Numerics;
using Squadfire.Engine.Tests.Core;

namespace Squadfire.Engine.Tests.UI;

public class ImmediateGuiTests
{
    private sealed class Panel : Behaviour
    {
        public Action<ImmediateGui>? Draw;
        protected internal override void OnGui(ImmediateGui gui) => Draw?.Invoke(gui);
    }

    private static GameEngine World(Action<ImmediateGui> draw) =>
        TestWorld.WithScene(_ => new GameObject("Debug").AddComponent<Panel>().Draw = draw);

    /// <summary>
    /// Each call is one frame with the same touch id, so successive calls describe one finger:
    /// pressed, moved while down, then released.
    /// </summary>
    private static void Pointer(GameEngine e, Vector2 at, bool down)
    {
        e.Input.SetTouchReference(100, at, down);
        e.Step();
    }

    [Fact]
    public void ButtonIsTrueOnceWhenPressedAndReleasedOverIt()
    {
        var results = new List<bool>();
        var engine = World(g => results.Add(g.Button(new Rect(100, 100, 200, 60), "Spawn")));
        engine.Step();
        Pointer(engine, new Vector2(150, 120), true);
        Pointer(engine, new Vector2(160, 130), false);
        engine.Step();
        // One result per step: idle, pressed, released, idle. The press alone does not count, and
        // the click lasts a single frame.
        Assert.Equal(new[] { false, false, true, false }, results);

        results.Clear();
        Pointer(engine, new Vector2(150, 120), true);
        Pointer(engine, new Vector2(900, 900), false); // released elsewhere
        Assert.DoesNotContain(true, results);
        // Several frames have run by now, yet there is one command, so the list holds the latest
        // frame and does not grow.
        var cmd = Assert.Single(engine.Gui.Commands);
        Assert.Equal(GuiCommandKind.Button, cmd.Kind);
        Assert.Equal("Spawn", cmd.Text);
    }

    [Fact]
    public void DisabledControlsDoNotReact()
    {
        bool clicked = false;
        var engine = World(g =>
        {
            g.Enabled = false;
            // The click would be true in one frame only, so results are accumulated; the compound
            // operator also keeps calling Button in later frames.
            clicked |= g.Button(new Rect(0, 0, 200, 60), "No");
        });
        Pointer(engine, new Vector2(10, 10), true);
        Pointer(engine, new Vector2(10, 10), false);
        Assert.False(clicked);
        Assert.Equal(GuiControlState.Disabled, engine.Gui.Commands[0].State);
    }

    [Theory]
    [InlineData(110f, 0f)]
    [InlineData(500f, 5f)]
    [InlineData(2000f, 10f)]
    public void HorizontalSliderFollowsAPressingPointerWithinItsRange(float x, float expected)
    {
        float value = 3f;
        // 100..900 wide, 40 high: the thumb is 40, so values map over 120..880.
        var engine = World(g => value = g.HorizontalSlider(new Rect(100, 0, 800, 40), value, 0f, 10f));
        // The press has to land on the slider first. The next position may lie outside it, as 2000
        // does, and still drives the value, clamped to the range; 500 gives (500 - 120) / 760 * 10
        // = 5.
        Pointer(engine, new Vector2(300, 20), true);
        Pointer(engine, new Vector2(x, 20), true);
        Assert.Equal(expected, value, 2);
        Pointer(engine, new Vector2(x, 20), false);
        Pointer(engine, new Vector2(700, 20), false); // not pressed: no change
        Assert.Equal(expected, value, 2);
    }

    [Fact]
    public void ScrollViewOffsetsItsContentAndClampsTheScroll()
    {
        var scroll = Vector2.Zero;
        var clicks = new List<int>();
        var engine = World(g =>
        {
            // Rows are given in content coordinates; between Begin and End they are shifted by the
            // view's origin minus the scroll.
            scroll = g.BeginScrollView(new Rect(100, 100, 400, 300), scroll, new Rect(0, 0, 400, 1000));
            for (int i = 0; i < 10; i++)
                if (g.Button(new Rect(0, i * 100, 400, 90), $"Row {i}")) clicks.Add(i);
            g.EndScrollView();
        });
        engine.Input.MousePresent = true;
        engine.Input.MousePosition = new Vector2(300, 200);
        engine.Input.AddMouseWheel(-2); // toward the user: scroll down
        engine.Step();
        // Two wheel notches move 120, so one is worth 60 units. The next 100 notches would add
        // 6000 and are cut at 700.
        Assert.Equal(new Vector2(0, 120), scroll);
        engine.Input.AddMouseWheel(-100);
        engine.Step();
        Assert.Equal(new Vector2(0, 700), scroll); // content 1000 - view 300

        // Row 9 now sits at 100 + 900 - 700 = 300 on the screen.
        Pointer(engine, new Vector2(200, 330), true);
        Pointer(engine, new Vector2(200, 330), false);
        Assert.Equal(new[] { 9 }, clicks);
        var commands = engine.Gui.Commands;
        Assert.Equal(GuiCommandKind.PushClip, commands[0].Kind);
        Assert.Equal(GuiCommandKind.PopClip, commands[^1].Kind);
        Assert.Equal(new Rect(100, 300, 400, 90), commands.First(c => c.Text == "Row 9").Rect);

        // A row outside the view cannot be pressed through the clip.
        Pointer(engine, new Vector2(200, 450), true);
        Pointer(engine, new Vector2(200, 450), false);
        Assert.Equal(new[] { 9 }, clicks);
    }

    [Fact]
    public void DraggingAnEmptyPartOfAScrollViewScrollsIt()
    {
        var scroll = Vector2.Zero;
        var engine = World(g =>
        {
            scroll = g.BeginScrollView(new Rect(0, 0, 400, 300), scroll, new Rect(0, 0, 400, 1000));
            g.Label(new Rect(0, 0, 400, 40), "Log");
            g.EndScrollView();
        });
        Pointer(engine, new Vector2(200, 250), true);
        Pointer(engine, new Vector2(200, 150), true);
        Pointer(engine, new Vector2(200, 100), true);
        // The finger goes from y 250 to 100, and the full 150 counts, including the first move.
        Assert.Equal(new Vector2(0, 150), scroll);
    }

    [Fact]
    public void UsingTheGuiOutsideOnGuiFailsClearly()
    {
        var engine = World(_ => { });
        // Step has returned, so no OnGui call is in progress and drawing must throw.
        var ex = Assert.Throws<InvalidOperationException>(() => engine.Gui.Label(new Rect(0, 0, 1, 1), "x"));
        Assert.Contains("OnGui", ex.Message);
    }
}
