/*
 * Checks how pointers are routed to interface objects: which control is hit, which events it
 * receives and in what order. Each test builds a canvas with UiWorld.Build and moves pointers by
 * helpers such as Tap and MouseTo, by InjectPointer followed by Step, or by touches on the
 * engine's input. Results are read from click counters or from PointerLog components, which record
 * events as an id, a colon and the event's name. Injected pointers are handled at the next Step,
 * so several placed before it act in the same frame.
 */
using System.Numerics;

namespace Squadfire.Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// The middle of the 1920 x 1080 area, where UiPlace.Centered puts a control that has no
    /// offset.
    /// </summary>
    private static readonly Vector2 Centre = new(960, 540);

    [Fact]
    public void AClickReachesOnlyTheTopmostControl()
    {
        var clicks = new List<string>();
        var engine = UiWorld.Build(c =>
        {
            Ui.Button(c, "Under", "", UiPlace.Centered(400, 200), () => clicks.Add("under"));
            Ui.Button(c, "Over", "", UiPlace.Centered(200, 200, offsetX: 100), () => clicks.Add("over")); // later sibling: on top
        });
        // Under spans x 760..1160 and Over 960..1160, so x 1010 lies in both while x 810 below
        // lies in Under alone.
        engine.Tap(Centre + new Vector2(50, 0)); // both cover it
        Assert.Equal(new[] { "over" }, clicks);
        engine.Tap(Centre + new Vector2(-150, 0)); // only Under there
        Assert.Equal(new[] { "over", "under" }, clicks);
    }

    [Fact]
    public void AHigherSortingOrderCanvasIsOnTopWhateverTheCreationOrder()
    {
        var clicks = new List<string>();
        var engine = UiWorld.Build(c =>
        {
            // The canvas with order 5 exists before the one with order 1, so going by creation
            // order would wrongly pick Behind.
            c.SortingOrder = 5;
            Ui.Button(c, "Front", "", UiPlace.Centered(300, 300), () => clicks.Add("front"));
            var back = Ui.Canvas("Back", sortingOrder: 1);
            Ui.Button(back, "Behind", "", UiPlace.Centered(300, 300), () => clicks.Add("behind"));
        });
        engine.Tap(Centre);
        Assert.Equal(new[] { "front" }, clicks);
    }

    [Fact]
    public void ClickNeedsDownAndUpOnTheSameControl()
    {
        var clicks = new List<string>();
        var engine = UiWorld.Build(c =>
        {
            Ui.Button(c, "A", "", UiPlace.Centered(200, 200, offsetX: -300), () => clicks.Add("a"));
            Ui.Button(c, "B", "", UiPlace.Centered(200, 200, offsetX: 300), () => clicks.Add("b"));
        });
        // The press lands on A at x 660 and the release on B at x 1260; neither saw both halves,
        // so neither is clicked.
        engine.Down(Centre + new Vector2(-300, 0));
        engine.Move(Centre + new Vector2(300, 0));
        engine.Up(Centre + new Vector2(300, 0));
        Assert.Empty(clicks);
    }

    [Fact]
    public void ANonInteractableButtonTakesNoClickShowsDisabledAndStillCoversWhatIsBelow()
    {
        var clicks = new List<string>();
        Button top = null!;
        var engine = UiWorld.Build(c =>
        {
            Ui.Button(c, "Below", "", UiPlace.Centered(400, 400), () => clicks.Add("below"));
            top = Ui.Button(c, "Top", "", UiPlace.Centered(200, 200), () => clicks.Add("top"));
            top.Interactable = false;
        });
        engine.Tap(Centre);
        // Top swallows the tap without acting on it. If disabled controls let pointers through,
        // Below would be in the list.
        Assert.Empty(clicks);
        Assert.Equal(SelectionState.Disabled, top.CurrentState);
        var image = (Image)top.TargetGraphic!;
        // The tint multiplies the graphic's own colour and does not replace it.
        Assert.Equal(Ui.ButtonColor * top.Colors.Disabled, image.EffectiveColor);

        top.Interactable = true;
        engine.Tap(Centre);
        Assert.Equal(new[] { "top" }, clicks);
    }

    [Fact]
    public void ACanvasGroupThatIsNotInteractableDisablesTheControlsInIt()
    {
        var clicks = 0;
        Button button = null!;
        var engine = UiWorld.Build(c =>
        {
            var panel = Ui.Panel(c, "Panel", Color.Clear);
            // The button's own Interactable is left alone; the group on its parent is what
            // disables it, for real taps and for TryGetClickPoint alike.
            panel.GameObject.AddComponent<CanvasGroup>().Interactable = false;
            button = Ui.Button(panel, "Play", "PLAY", UiPlace.Centered(300, 100), () => clicks++);
        });
        engine.Tap(Centre);
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        Assert.False(engine.Events().TryGetClickPoint(button.GameObject, out _, out var why));
        Assert.Contains("not interactable", why);
    }

    /// <summary>
    /// In all four rows belowClicked is the opposite of blocks, whatever the alpha: fading a group
    /// out does not let pointers through, clearing BlocksRaycasts does.
    /// </summary>
    [Theory]
    [InlineData(1f, true, false)]
    [InlineData(1f, false, true)]
    [InlineData(0f, true, false)] // a transparent group still blocks while it blocks raycasts
    [InlineData(0f, false, true)]
    public void CanvasGroupBlockingDecidesWhetherPointersReachWhatIsBelow(float alpha, bool blocks, bool belowClicked)
    {
        bool clicked = false;
        var engine = UiWorld.Build(c =>
        {
            Ui.Button(c, "Below", "", UiPlace.Centered(300, 300), () => clicked = true);
            var overlay = Ui.Panel(c, "Overlay", Color.Black);
            var group = overlay.GameObject.AddComponent<CanvasGroup>();
            group.Alpha = alpha;
            group.BlocksRaycasts = blocks;
        });
        engine.Tap(Centre);
        Assert.Equal(belowClicked, clicked);
    }

    [Fact]
    public void InactiveObjectsDisabledGraphicsAndHiddenCanvasesAreNotHit()
    {
        int clicks = 0;
        Image cover = null!;
        Canvas canvas = null!;
        var engine = UiWorld.Build(c =>
        {
            canvas = c;
            Ui.Button(c, "Below", "", UiPlace.Centered(300, 300), () => clicks++);
            cover = Ui.Panel(c, "Cover", Color.Black);
        });
        engine.Tap(Centre);
        Assert.Equal(0, clicks);
        cover.Enabled = false;
        engine.Tap(Centre);
        Assert.Equal(1, clicks);
        // The graphic is switched on again first, so the inactive object alone explains why the
        // next tap passes through.
        cover.Enabled = true;
        cover.GameObject.SetActive(false);
        engine.Tap(Centre);
        Assert.Equal(2, clicks);
        // Below sits on this canvas as well, so with the canvas hidden the tap finds nothing and
        // the count stays at 2.
        canvas.Enabled = false;
        engine.Tap(Centre);
        Assert.Equal(2, clicks);
        Assert.False(engine.Events().IsPointerOverUi(100));
    }

    [Fact]
    public void EnterAndExitFollowTheMouseThroughParentsAndChildren()
    {
        var lines = new List<string>();
        Button button = null!;
        var engine = UiWorld.Build(c =>
        {
            // Panel and button log into one shared list, so the order of events between parent and
            // child can be checked.
            var panel = Ui.Panel(c, "Panel", Color.Gray, UiPlace.Centered(800, 400));
            var pl = panel.GameObject.AddComponent<PointerLog>();
            pl.Id = "panel";
            pl.Lines = lines;
            button = Ui.Button(panel, "Button", "", UiPlace.Centered(200, 100));
            var bl = button.GameObject.AddComponent<PointerLog>();
            bl.Id = "button";
            bl.Lines = lines;
        });
        engine.MouseTo(new Vector2(10, 10));
        Assert.Empty(lines);
        engine.MouseTo(Centre);
        // Enter runs from the outer object to the inner one, and the parent counts as entered
        // while the pointer is over its child.
        Assert.Equal(new[] { "panel:enter", "button:enter" }, lines);
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
        Assert.True(engine.Events().IsPointerOverUi());
        lines.Clear();
        // x 1260 is off the button, which ends at 1060, but still on the panel, which ends at
        // 1360, so only the button is left.
        engine.MouseTo(Centre + new Vector2(300, 0));
        Assert.Equal(new[] { "button:exit" }, lines);
        Assert.Equal(SelectionState.Normal, button.CurrentState);
        lines.Clear();
        engine.MouseTo(new Vector2(10, 10));
        Assert.Equal(new[] { "panel:exit" }, lines);
        Assert.False(engine.Events().IsPointerOverUi());
    }

    [Fact]
    public void ATouchEntersOnPressAndExitsOnRelease()
    {
        var lines = new List<string>();
        var engine = UiWorld.Build(c =>
        {
            var img = Ui.Panel(c, "Pad", Color.Gray, UiPlace.Centered(300, 300));
            var log = img.GameObject.AddComponent<PointerLog>();
            log.Lines = lines;
            log.Id = "pad";
        });
        engine.Tap(Centre, id: 7);
        // A touch has no hover: the press brings enter before down, and the release ends with exit
        // after the click.
        Assert.Equal(new[] { "pad:enter", "pad:down", "pad:up", "pad:click", "pad:exit" }, lines);
    }

    [Fact]
    public void DragBeginsPastTheThresholdAndEndsOnRelease()
    {
        var lines = new List<string>();
        PointerLog log = null!;
        var engine = UiWorld.Build(c =>
        {
            log = Ui.Panel(c, "Pad", Color.Gray, UiPlace.Centered(600, 600)).GameObject.AddComponent<PointerLog>();
            log.Lines = lines;
            log.Id = "pad";
        });
        engine.Down(Centre);
        engine.Move(Centre + new Vector2(4, 0)); // under the threshold
        Assert.DoesNotContain("pad:begin-drag", lines);
        // The move that crosses the threshold produces both begin-drag and the first drag; the
        // next move adds only a second drag.
        engine.Move(Centre + new Vector2(40, 0));
        engine.Move(Centre + new Vector2(80, 10));
        engine.Up(Centre + new Vector2(80, 10));
        // Dragging does not cancel the click, because the release is still over the pad that was
        // pressed. The click comes before end-drag, and code that handles both must expect that
        // order.
        Assert.Equal(new[] { "pad:enter", "pad:down", "pad:begin-drag", "pad:drag", "pad:drag", "pad:up", "pad:click", "pad:end-drag", "pad:exit" }, lines);
        Assert.Equal(Centre + new Vector2(80, 10), log.LastDrag);
    }

    [Fact]
    public void TwoPointersDragTwoControlsAtOnce()
    {
        PointerLog left = null!, right = null!;
        var engine = UiWorld.Build(c =>
        {
            left = Ui.Panel(c, "Move Pad", Color.Clear, UiPlace.At(0, 0, 960, 1080)).GameObject.AddComponent<PointerLog>();
            right = Ui.Panel(c, "Look Pad", Color.Clear, UiPlace.At(960, 0, 960, 1080)).GameObject.AddComponent<PointerLog>();
            // Without the threshold a drag needs no minimum distance before it starts, as suits
            // pads that steer from the first movement.
            left.NoDragThreshold = right.NoDragThreshold = true;
        });
        var ev = engine.Events();
        ev.InjectPointer(101, new Vector2(200, 800), true);
        // Both presses are injected before the step, so the two pointers go down in the same
        // frame.
        ev.InjectPointer(102, new Vector2(1500, 500), true);
        engine.Step();
        for (int i = 1; i <= 3; i++)
        {
            ev.InjectPointer(101, new Vector2(200 + 30 * i, 800), true);
            ev.InjectPointer(102, new Vector2(1500 - 20 * i, 500 + 10 * i), true);
            engine.Step();
        }
        // After three rounds the left pointer is at 200 + 3 x 30 = 290 and the right one at 1500 -
        // 3 x 20 = 1440, 500 + 3 x 10 = 530.
        Assert.Equal(new Vector2(290, 800), left.LastDrag);
        Assert.Equal(101, left.LastDragPointer);
        Assert.Equal(new Vector2(1440, 530), right.LastDrag);
        Assert.Equal(102, right.LastDragPointer);

        // The left pointer wanders onto the right pad: its drag stays with the left one.
        ev.InjectPointer(101, new Vector2(1200, 800), true);
        engine.Step();
        Assert.Equal(new Vector2(1200, 800), left.LastDrag);
        // Still 102: the right pad received no drag from the pointer that wandered over it.
        Assert.Equal(102, right.LastDragPointer);
        ev.InjectPointer(101, new Vector2(1200, 800), false);
        ev.InjectPointer(102, new Vector2(1440, 530), false);
        engine.Step();
        // These logs were given no id, so their entries start with the colon. Each pad must see
        // its drag end exactly once, although both pointers are released in one frame and the left
        // one is over the other pad.
        Assert.Single(left.Lines, l => l == ":end-drag");
        Assert.Single(right.Lines, l => l == ":end-drag");
    }

    [Fact]
    public void AnExceptionInAListenerIsLoggedAndOtherPointersStillWork()
    {
        int clicks = 0;
        // With throwOnError off, the listener's exception goes to the log and does not end the
        // test at the step.
        var engine = UiWorld.Build(c =>
        {
            Ui.Button(c, "Bad", "", UiPlace.At(0, 0, 100, 100), () => throw new InvalidOperationException("boom"));
            Ui.Button(c, "Good", "", UiPlace.At(200, 0, 100, 100), () => clicks++);
        }, throwOnError: false);
        var ev = engine.Events();
        ev.InjectPointer(101, new Vector2(50, 50), true);
        ev.InjectPointer(102, new Vector2(250, 50), true);
        engine.Step();
        // Both releases fall in one step, so the failing click and the good one are handled in the
        // same frame.
        ev.InjectPointer(101, new Vector2(50, 50), false);
        ev.InjectPointer(102, new Vector2(250, 50), false);
        engine.Step();
        Assert.Equal(1, clicks);
        // The entry has to name the handler as well as the exception's message, so that a failing
        // listener can be found from the log.
        Assert.Contains(engine.Log.Recent, l => l.Level == LogLevel.Error && l.Message.Contains("OnPointerClick") && l.Message.Contains("boom"));
    }

    [Fact]
    public void WindowPointersReachControlsAnchoredToTheWindowsCorners()
    {
        int topLeft = 0, bottomRight = 0;
        var engine = UiWorld.Build(c =>
        {
            Ui.Button(c, "TL", "", UiPlace.At(0, 0, 100, 100), () => topLeft++);
            Ui.Button(c, "BR", "", UiPlace.Anchored(UiAnchor.BottomRight, Vector2.Zero, new Vector2(100, 100)), () => bottomRight++);
        });
        engine.Screen.Width = 1280;
        engine.Screen.Height = 960; // 4:3 at a scale of 2/3: the reference area is 1920 x 1440, no bars
        // Goes through the engine's input in window pixels, so the conversion to reference units
        // is tested too. Press and release each need their own step to be seen as separate states.
        void Tap(float x, float y)
        {
            engine.Input.SetTouch(5, new Vector2(x, y), true);
            engine.Step();
            engine.Input.SetTouch(5, new Vector2(x, y), false);
            engine.Step();
        }
        // At a scale of 2/3 each 100-unit button covers about 67 pixels: up to 67 on both axes for
        // the first, and from x 1213, y 893 for the second.
        Tap(30, 30);
        Tap(1260, 940);
        Assert.Equal((1, 1), (topLeft, bottomRight));
        // Just outside both: below the top-left control, left of the bottom-right one.
        Tap(30, 100);
        // In reference units this is x 1770, short of the button's left edge at 1820; the tap
        // before it is at y 150, below the other's 100.
        Tap(1180, 940);
        Assert.Equal((1, 1), (topLeft, bottomRight));
    }
}
