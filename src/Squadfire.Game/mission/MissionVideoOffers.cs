using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// The rewarded-video offers of a mission, as the rewarded-ad component serves them: each waits for a watched
/// video and then calls the mission controller's reward (ten health kits, ten grenades, the doubled reward, a gun).
/// </summary>
public interface IMissionVideoOffers
{
    void MediCompleteRewarded();
    void GrandeCompleteRewarded();
    void Success_Score2x_Rewarded();
    void Give_Gun_Reward();
}

/// <summary>Which mission video offer a button starts.</summary>
public enum MissionVideoOffer { TenHealthKits, TenGrenades, DoubleReward, Gun }

/// <summary>
/// On the holder of a watch-a-video button of a mission panel: the button (<see cref="Face"/>, whose click calls
/// <see cref="Press"/>) is hidden while the scene has no rewarded-ad component, and a press hands the offer to it.
/// </summary>
public sealed class VideoOfferButton : Behaviour
{
    public MissionVideoOffer Offer;

    /// <summary>The button, shown only while an offer can be served.</summary>
    public GameObject? Face;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private IMissionVideoOffers? _offers;

    // Found once and kept while it lives: a type search walks every component of the scene, and this runs each frame.
    private IMissionVideoOffers? Offers()
    {
        if (_offers is Component { IsDestroyed: false } c && c.GameObject.ActiveInHierarchy && c is not Behaviour { Enabled: false })
            return _offers;
        return _offers = FindObjectOfType<IMissionVideoOffers>();
    }

    private void Refresh()
    {
        bool available = Offers() != null;
        if (Face != null && Face.ActiveSelf != available) Face.SetActive(available);
    }

    /// <summary>Starts the offer through the rewarded-ad component (nothing happens without one).</summary>
    public void Press()
    {
        var offers = Offers();
        if (offers == null) return;
        switch (Offer)
        {
            case MissionVideoOffer.TenHealthKits: offers.MediCompleteRewarded(); break;
            case MissionVideoOffer.TenGrenades: offers.GrandeCompleteRewarded(); break;
            case MissionVideoOffer.DoubleReward: offers.Success_Score2x_Rewarded(); break;
            case MissionVideoOffer.Gun: offers.Give_Gun_Reward(); break;
        }
    }
}
