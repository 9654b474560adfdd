using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Automation;

/// <summary>One parsed line of an automation script; <see cref="Line"/> is its 1-based line number.</summary>
public abstract record ScriptCommand(int Line);

/// <summary>Waits this many seconds of unscaled frame time.</summary>
public sealed record WaitCommand(int Line, float Seconds) : ScriptCommand(Line);

/// <summary>Presses and releases the pointer on a UI control.</summary>
public sealed record ClickCommand(int Line, string Path) : ScriptCommand(Line);

public enum PointerAction { Down, Up, Move }

/// <summary>Moves, presses or releases the script's pointer at a point in reference coordinates (1920 x 1080).</summary>
public sealed record PointerCommand(int Line, PointerAction Action, Vector2 Position) : ScriptCommand(Line);

/// <summary>Presses or releases a keyboard key.</summary>
public sealed record KeyCommand(int Line, Key Key, bool Down) : ScriptCommand(Line);

/// <summary>Holds a named axis at a value.</summary>
public sealed record AxisCommand(int Line, string Name, float Value) : ScriptCommand(Line);

/// <summary>Presses or releases a named button.</summary>
public sealed record ButtonCommand(int Line, string Name, bool Down) : ScriptCommand(Line);

/// <summary>Saves a PNG of the last drawn frame (window host only).</summary>
public sealed record ScreenshotCommand(int Line, string Path) : ScriptCommand(Line);

/// <summary>Writes the store's values as JSON in the shape of prefs.json.</summary>
public sealed record DumpStoreCommand(int Line, string Path) : ScriptCommand(Line);

/// <summary>Writes the scene tree with active flags and component types.</summary>
public sealed record DumpTreeCommand(int Line, string Path) : ScriptCommand(Line);

/// <summary>Waits until the object is active; fails once both the frame time and the real time waited pass the timeout.</summary>
public sealed record WaitActiveCommand(int Line, string Path, float TimeoutSeconds) : ScriptCommand(Line);

/// <summary>Fails unless the object exists and is active in the hierarchy.</summary>
public sealed record ExpectActiveCommand(int Line, string Path) : ScriptCommand(Line);

/// <summary>Fails unless the object's text component shows exactly this text.</summary>
public sealed record ExpectTextCommand(int Line, string Path, string Text) : ScriptCommand(Line);

/// <summary>Ends the run.</summary>
public sealed record QuitCommand(int Line) : ScriptCommand(Line);

/// <summary>A parsed script: where it came from (for messages) and its commands in order.</summary>
public sealed record Script(string Name, IReadOnlyList<ScriptCommand> Commands)
{
    /// <summary>"NAME:LINE: message", the form every script message takes; control characters never reach the console.</summary>
    public string At(int line, string message) => $"{LogText.Printable(Name)}:{line}: {LogText.Printable(message, ScriptParser.MessageShown)}";
}
