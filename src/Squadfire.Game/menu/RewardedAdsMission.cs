using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// A mission's rewarded offers and advert placements, added to the built mission: the offer component on "Scripts"
/// (its video buttons find it), the watch buttons gone when the mission starts offline, and the medium rectangle on
/// the pause, failure, bonus-offer and gun-offer panels.
/// </summary>
public static class RewardedAdsMission
{
    /// <summary>Called by the mission's scene builder once the controller and its screens exist.</summary>
    public static ShowRewardedAd Build(GameObject scripts, GameStatManager c, Canvas panels)
    {
        RewardedAdsTemplates.Register(scripts.Engine.Templates);
        var offers = scripts.AddComponent<ShowRewardedAd>();
        foreach (var button in panels.GameObject.GetComponentsInChildren<VideoOfferButton>(true))
            button.GameObject.AddComponent<CheckInternet>();
        foreach (var panel in new[] { c.PausePanel, c.FailScreen, c.AfterCompleteRewardOuterPanel, c.RewardedVideoGunPanel })
            panel?.AddComponent<ShowMediumRectangle>();
        return offers;
    }
}
