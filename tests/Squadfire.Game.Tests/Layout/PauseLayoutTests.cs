/*
 * Opens the pause panel in a mission at four window shapes and measures the rectangles of the
 * pause window and the controls list. The screen size is set first, then the mission is paused and
 * one frame run, so the rectangles belong to the size under test. Positions are compared in layout
 * units, not in pixels.
 */
using Squadfire.Engine;
using Squadfire.Game.Tests.Mission;

namespace Squadfire.Game.Tests.Layout;

/// <summary>The pause window and the controls list beside it: apart, level, and whole inside the window at any shape.</summary>
[Collection(Squadfire.Game.Tests.Flow.GameWorldCollection.Name)]
public class PauseLayoutTests
{
    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1680, 1050)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void The_pause_window_and_the_controls_list_stand_apart_inside_the_window(int width, int height)
    {
        using var m = new MissionWorld(1, 1);
        m.Engine.Screen.Width = width;
        m.Engine.Screen.Height = height;
        m.Controller.Pause();
        m.Frame();
        Assert.True(m.World.IsActive("Mission Panels/PausePanel"), "the pause panel is not shown");
        // The panel's own rectangle serves as the screen, and the margins and centring below are
        // measured against it.
        var screen = m.World.Object("Mission Panels/PausePanel").GetComponent<RectTransform>()!.Rect;
        var window = m.World.Object("Mission Panels/PausePanel/Window").GetComponent<RectTransform>()!.Rect;
        var list = m.World.Object("Mission Panels/PausePanel/Controls Help").GetComponent<RectTransform>()!.Rect;

        // Measured from the window's right edge to the list's left edge, so it turns negative if
        // they overlap or swap sides, and the check fails then too.
        float gap = list.X - (window.X + window.Width);
        Assert.True(gap >= 60f, $"at {width}x{height} the controls list is only {gap:0} units from the pause window");
        // The sides need a margin of 40 units; at top and bottom it is enough to stay inside.
        foreach (var (name, r) in new[] { ("window", window), ("controls list", list) })
            Assert.True(r.X >= screen.X + 40f && r.X + r.Width <= screen.X + screen.Width - 40f && r.Y >= screen.Y && r.Y + r.Height <= screen.Y + screen.Height,
                $"at {width}x{height} the {name} {r} is not inside the screen {screen} with a margin");
        // One pair, centred across the screen and level with each other.
        float left = window.X - screen.X, right = screen.X + screen.Width - (list.X + list.Width);
        Assert.True(MathF.Abs(left - right) < 10f, $"at {width}x{height} the pair is off centre ({left:0} left, {right:0} right)");
        Assert.True(MathF.Abs(window.Center.Y - list.Center.Y) < 2f, $"at {width}x{height} the window and the list are not level");
    }
}
