using System.Collections;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// A "LOADING AD" panel: animates its text for eight steps of real time (so it runs while the game is paused),
/// offers an interstitial, then hides itself. Restarts from the first text each time it is shown.
/// </summary>
public abstract class LoadingAdPanel : Behaviour
{
    private static readonly string[] Texts = ["LOADING AD", "LOADING AD .", "LOADING AD . .", "LOADING AD . . ."];

    public Text? loadingTxt;
    public MediationHandler? mediation;

    /// <summary>Real seconds each text is shown.</summary>
    protected abstract float StepSeconds { get; }

    /// <summary>The advert step after the animation (the service is present and reachable).</summary>
    protected abstract void ShowAdvert();

    /// <summary>Extra request when the panel is shown.</summary>
    protected virtual void OnShown() { }

    /// <summary>After the advert step, before the panel hides.</summary>
    protected virtual void AfterAdvert() { }

    protected override void OnEnable()
    {
        mediation = FindObjectOfType<MediationHandler>();
        OnShown();
        StartRoutine(nameof(Loading));
    }

    protected override void OnDisable() => StopAllRoutines();

    /// <summary>The panel's stepwise routine: eight texts, the advert, then hide.</summary>
    public IEnumerator Loading()
    {
        for (int i = 0; i < 2 * Texts.Length; i++)
        {
            if (loadingTxt != null) loadingTxt.Value = Texts[i % Texts.Length];
            yield return new WaitForSecondsRealtime(StepSeconds);
        }
        if (AdCalls.CanCall(mediation, Platform)) ShowAdvert();
        AfterAdvert();
        GameObject.SetActive(false);
    }
}

/// <summary>"LOADING AD" before an interstitial that is shown without asking whether one is ready, unless adverts are removed.</summary>
public sealed class DummyLoading : LoadingAdPanel
{
    protected override float StepSeconds => 0.25f;

    protected override void ShowAdvert()
    {
        if (Store.GetInt(Keys.RemoveAds, 0) != 1) mediation!.ShowInterstitial();
    }
}

/// <summary>"LOADING AD" on leaving a screen: requests an interstitial at once, shows it only if ready.</summary>
public sealed class ExitLoading : LoadingAdPanel
{
    protected override float StepSeconds => 0.25f;

    protected override void OnShown() => AdCalls.PreloadInterstitial(mediation, Platform);

    protected override void ShowAdvert()
    {
        if (mediation!.IsInterstitialAdReady()) mediation.ShowInterstitial();
    }
}

/// <summary>"LOADING AD" over the gun shop; afterwards the menu shows the chosen gun.</summary>
public sealed class WeaponLoading : LoadingAdPanel
{
    protected override float StepSeconds => 0.35f;

    protected override void OnShown() => AdCalls.PreloadInterstitial(mediation, Platform);

    protected override void ShowAdvert()
    {
        if (mediation!.IsInterstitialAdReady()) mediation.ShowInterstitial();
    }

    protected override void AfterAdvert() => MenuMenuScript.Instance?.OnFirstGun();
}
