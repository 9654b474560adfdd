/*
 * Checks that the game id is logged with a label and that very long ids are shortened in the log
 * but not in the store. Both tests build an engine with a silent logger and read Logger.Recent
 * after activating a GameId component.
 */
using Squadfire.Engine;

namespace Squadfire.Game.Tests.App;

/// <summary>Log lines that carry configured or stored text say what it is and stay short.</summary>
public sealed class LogLineTests
{
    private static (GameEngine Engine, Logger Log) Engine()
    {
        var log = new Logger { Echo = false };
        return (new GameEngine(new EngineOptions { Seed = 1, Log = log }), log);
    }

    [Fact]
    public void The_game_id_line_says_what_it_is()
    {
        var (engine, log) = Engine();
        var id = new GameObject(engine, "GameId");
        // The object is inactive while the component is added, so gameid is set before activation
        // makes the component act on it.
        id.SetActive(false);
        id.AddComponent<GameId>().gameid = "Squadfire";
        id.SetActive(true);

        Assert.Contains(log.Recent, l => l.Message == "Game id: Squadfire");
        Assert.Equal("Squadfire", engine.Store.GetString(Keys.GameId));
    }

    [Fact]
    public void A_huge_game_id_is_stored_whole_but_cut_in_every_log_line()
    {
        var (engine, log) = Engine();
        string huge = new('G', 100_000);
        var id = new GameObject(engine, "GameId");
        id.SetActive(false);
        id.AddComponent<GameId>().gameid = huge;
        id.SetActive(true);

        // The additions make these names 100,001 and 100,005 characters long, so they differ from
        // the id's own 100,000.
        Assert.Null(ConsentPictures.Address(engine.Platform, log, huge + "!", ConsentPictures.Splash));
        Assert.Null(ConsentPictures.Address(engine.Platform, log, huge + "/../x", ConsentPictures.Splash));

        Assert.Equal(huge, engine.Store.GetString(Keys.GameId));
        // Assert.All passes on an empty list, so the count is checked first.
        Assert.True(log.Recent.Count >= 3);
        Assert.All(log.Recent, l => Assert.True(l.Message.Length < 600, $"a log line of {l.Message.Length} characters"));
        Assert.Contains(log.Recent, l => l.Message.Contains("(100,000 characters)"));
    }
}
