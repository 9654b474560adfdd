/*
 * Checks the frame times and the focus and pause events that the window host feeds the engine.
 */
using Squadfire.Engine;
using Squadfire.Engine.Raylib;

namespace Squadfire.Game.Tests.Window;

/// <summary>What the window host hands the engine before each frame: frame times and focus and pause changes.</summary>
public class WindowTimingTests
{
    [Theory]
    [InlineData(0.016, false, 0.016f, 0.016f)]
    [InlineData(3.0, false, WindowHost.MaxGameFrame, 3.0f)] // a stall: game time cut, real time whole
    [InlineData(0.0, false, 1e-4f, 0f)]
    [InlineData(-1.0, false, 1e-4f, 0f)]
    [InlineData(double.NaN, false, 1e-4f, 0f)]
    [InlineData(5.0, true, 1f / 60f, 1f / 60f)]
    public void The_real_delta_is_the_real_elapsed_time_and_only_the_game_delta_is_cut(double elapsed, bool first, float game, float real)
    {
        // On the first frame the measured 5 seconds count for nothing: both deltas become 1/60.
        // Zero, negative and NaN times give 0 real time but a game delta of 0.0001.
        var (g, r) = WindowHost.FrameTimes(elapsed, first);
        Assert.Equal(game, g, 5);
        Assert.Equal(real, r, 5);
    }

    [Fact]
    public void Focus_and_minimise_changes_become_engine_events_and_the_opening_state_is_not_one()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var heard = new List<string>();
        engine.FocusChanged += f => heard.Add($"focus {f}");
        engine.PauseChanged += p => heard.Add($"pause {p}");
        // These starting flags are the baseline, so the first Update, with the same pair, raises
        // nothing.
        var watcher = new WindowStateWatcher(engine, focused: false, minimised: false);

        watcher.Update(false, false);
        watcher.Update(true, false);
        watcher.Update(true, false);
        watcher.Update(false, true);
        watcher.Update(true, false);

        // The fourth update flips both flags, and focus is reported before pause.
        Assert.Equal(["focus True", "focus False", "pause True", "focus True", "pause False"], heard);
    }
}
