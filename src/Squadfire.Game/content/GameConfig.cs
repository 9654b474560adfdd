namespace Squadfire.Game;

/// <summary>Build configuration the scene builders wire into the components: identifiers and outbound addresses.</summary>
public static class GameConfig
{
    /// <summary>Prefix of the splash and consent picture names in the streaming-assets folder.</summary>
    public const string GameIdentifier = "Squadfire";

    public const string PrivacyPolicyUrl = "https://squadfire.example.com/privacy";
    public const string PublisherPageUrl = "https://store.example.com/developer/squadfire-studio";
    public const string GameStorePageUrl = "https://store.example.com/app/squadfire";
    public const string CommunityUrl = "https://squadfire.example.com/community";
}
