using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// A mission's rewarded offers and advert placements, added to the built mission: the medium rectangle on the pause,
/// failure, bonus-offer and gun-offer panels, and, when the run has an ad service, the offer component on "Scripts"
/// (its video buttons find it) with the watch buttons gone when the mission starts offline, and the banner's place
/// clear of the controls.
/// </summary>
public static class RewardedAdsMission
{
    /// <summary>Called by the mission's scene builder once the controller and its screens exist.</summary>
    public static ShowRewardedAd? Build(GameObject scripts, GameStatManager c, Canvas panels)
    {
        foreach (var panel in new[] { c.PausePanel, c.FailScreen, c.AfterCompleteRewardOuterPanel, c.RewardedVideoGunPanel })
            panel?.AddComponent<ShowMediumRectangle>();
        // Without an ad service the mission's video buttons stay hidden: there is nothing to play their videos.
        if (scripts.Engine.FindObjectOfType<MediationHandler>() == null) return null;
        scripts.AddComponent<MissionBannerPlace>();
        RewardedAdsTemplates.Register(scripts.Engine.Templates);
        var offers = scripts.AddComponent<ShowRewardedAd>();
        foreach (var button in panels.GameObject.GetComponentsInChildren<VideoOfferButton>(true))
            button.GameObject.AddComponent<CheckInternet>();
        return offers;
    }
}
