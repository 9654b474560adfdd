using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// On a mission: keeps the small banner in the corner under the movement stick while the mission is played, clear of
/// every control (the look pad fills the right of the screen). While the medium rectangle holds that corner (pause
/// and result panels, where play has stopped) the banner goes back to the bottom centre. When the mission goes the
/// banner takes its usual place again. Checked after every Update, so a panel opened this frame moves it before it is drawn.
/// </summary>
public sealed class MissionBannerPlace : Behaviour
{
    private AdmobAdsManager? _ads;

    protected override void Start()
    {
        _ads = FindObjectOfType<AdmobAdsManager>();
        Place();
    }

    protected override void LateUpdate() => Place();

    protected override void OnDestroy()
    {
        if (_ads is { IsDestroyed: false }) _ads.PlaceSmallBanner(AdConfig.BannerPosition);
    }

    private void Place()
    {
        if (_ads == null || _ads.IsDestroyed) return;
        var want = _ads.mediumbanner?.IsVisible == true ? AdConfig.BannerPosition : AdConfig.MissionBannerPosition;
        if (_ads.bannerPos != want) _ads.PlaceSmallBanner(want);
    }
}
