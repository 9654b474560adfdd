namespace Squadfire.Game;

/// <summary>
/// Where the consent screens' controls sit, in 1920x1080 reference units. The picture tool draws the tick box at
/// <see cref="TickBox"/> so the scene's tick button lies exactly over it.
/// </summary>
public static class ConsentLayout
{
    public const int PictureWidth = 1024;
    public const int PictureHeight = 576;

    public static readonly (float X, float Y, float W, float H) TickBox = (300, 690, 86, 86);
    public static readonly (float X, float Y, float W, float H) OkButton = (760, 880, 400, 110);
    public static readonly (float X, float Y, float W, float H) PrivacyButton = (1400, 900, 420, 80);
    public static readonly (float X, float Y, float W, float H) MoreAppsButton = (100, 900, 420, 80);

    /// <summary>The pictures' backdrop runs from this colour at the top row to <see cref="BackdropBottom"/> at the bottom.</summary>
    public static readonly (byte R, byte G, byte B) BackdropTop = (18, 24, 30);
    public static readonly (byte R, byte G, byte B) BackdropBottom = (38, 42, 42);

    public const string Title = "YOUR DATA, YOUR CHOICE";
    public static readonly string[] Body =
    [
        "Squadfire is free to play because it shows adverts.",
        "With your consent our advertising partners may use",
        "your device's identifier to show ads that suit you.",
        "You can withdraw your consent at any time in Settings.",
    ];
    public const string TickLabel = "I AGREE TO PERSONALISED ADVERTS";
    public const string SplashTitle = "SQUADFIRE";
    public const string SplashTagline = "SPECIAL OPS CAMPAIGN";
}
