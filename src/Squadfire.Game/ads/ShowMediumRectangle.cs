using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>On a panel: the medium rectangle shows while the panel is visible (or is requested when it is not ready yet) and hides with it.</summary>
public sealed class ShowMediumRectangle : Behaviour
{
    /// <summary>The position code passed to the ad service; the ad manager puts the rectangle at its own configured place.</summary>
    public const int BottomLeft = 4;

    public MediationHandler? mediation;

    protected override void Awake() => mediation = FindObjectOfType<MediationHandler>();

    protected override void OnEnable()
    {
        if (!AdCalls.CanCall(mediation, Platform)) return;
        if (mediation!.IsMediumBannerReady()) mediation.ShowMediumBanner(BottomLeft);
        else mediation.LoadMediumBanner();
    }

    protected override void OnDisable()
    {
        if (mediation != null && !mediation.IsDestroyed) mediation.hideMediumBanner();
    }
}
