namespace Squadfire.Engine;

/// <summary>Special values of <see cref="PlatformServices.SleepTimeout"/>.</summary>
public static class SleepTimeout
{
    /// <summary>Keep the screen on.</summary>
    public const int NeverSleep = -1;

    /// <summary>Follow the system's screen sleep setting.</summary>
    public const int SystemSetting = -2;
}
