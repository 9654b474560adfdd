using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>The game's one diagnostic log function; lines go to the running engine's log.</summary>
public static class Logging
{
    /// <summary>Writes <paramref name="message"/> as an ordinary diagnostic line. Any pass, main thread.</summary>
    public static void Log(string message) => GameEngine.Current?.Log.Debug(message);
}
