using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>Stores the build's game identifier under "GameId" when it is created (before the consent controller starts).</summary>
public sealed class GameId : Behaviour
{
    public string gameid = "";

    protected override void Awake()
    {
        Log.Debug($"Game id: {LogText.Printable(gameid)}");
        Store.SetString(Keys.GameId, gameid);
    }
}
