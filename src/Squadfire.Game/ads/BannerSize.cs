namespace Squadfire.Game;

/// <summary>Size class of the small banner, chosen in the ad manager's configuration.</summary>
public enum BannerSize
{
    Small = 0,
    Smart = 1,
    LeaderBoard = 2,
    Adaptive = 3,
}
