namespace Squadfire.Cli;

/// <summary>The app's exit statuses.</summary>
public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>Something unexpected stopped the app; the log says what.</summary>
    public const int Crash = 1;

    /// <summary>A wrong command line: unknown option, bad value, unknown scene, or a <c>--data-dir</c> that cannot be created or written.</summary>
    public const int Usage = 2;

    /// <summary>The automation script could not be read or parsed, or one of its commands failed.</summary>
    public const int ScriptFailure = 3;

    /// <summary>A window was asked for but there is no display to open it on.</summary>
    public const int NoDisplay = 4;
}
