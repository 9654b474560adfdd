using System.Collections;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// The first scene's flow: splash picture, the two consent screens until consent is given once, then a
/// 10 s wait, the app-open advert and the menu 2 s later.
/// </summary>
public sealed class AdsConsentFirstController : Behaviour
{
    public GameObject? consentad_untickpanel;
    public GameObject? consenttad_tickpanel;
    public GameObject? UserSplash;
    public string PrivacyLink = "";
    public int firstcount;
    public string imagePath1 = "";
    public string imagePath2 = "";
    public MediationHandler? mediation;

    /// <summary>The publisher's page in the application store, opened by <see cref="MoreApps"/>.</summary>
    public string MoreAppsLink = "";

    protected override void Start()
    {
        if (Store.GetInt(Keys.ConsentAd, 0) != 0)
        {
            consentad_untickpanel?.SetActive(false);
            UserSplashScreen();
            StartRoutine(nameof(WaitForMainMenu));
        }
        else
        {
            UserSplashScreen();
            Consent1Load();
            Consent2Load();
        }
        Time.TimeScale = 1f;
        mediation = FindObjectOfType<MediationHandler>();
    }

    private string? AddressOf(string fileName) =>
        ConsentPictures.Address(Platform, Log, Store.GetString(Keys.GameId), fileName);

    public void UserSplashScreen()
    {
        imagePath2 = AddressOf(ConsentPictures.Splash) ?? "";
        StartRoutine(UserSplashScreen_Image());
    }

    public void Consent1Load()
    {
        UserSplash?.SetActive(false);
        imagePath1 = AddressOf(ConsentPictures.Consent1) ?? "";
        StartRoutine(loadConsent1_Image());
    }

    public void Consent2Load()
    {
        imagePath2 = AddressOf(ConsentPictures.Consent2) ?? "";
        StartRoutine(loadConsent2_Image());
    }

    // Each routine takes its address when it starts: the splash and the second consent picture share imagePath2.
    private IEnumerator UserSplashScreen_Image() => ConsentPictures.Load(this, NullIfEmpty(imagePath2), UserSplash, null);

    private IEnumerator loadConsent1_Image() => ConsentPictures.Load(this, NullIfEmpty(imagePath1), consentad_untickpanel, _ =>
    {
        // Shown even when the picture failed: the screen's own controls still let the player accept.
        if (Store.GetInt(Keys.ConsentAd, 0) == 0) consentad_untickpanel?.SetActive(true);
    });

    private IEnumerator loadConsent2_Image() => ConsentPictures.Load(this, NullIfEmpty(imagePath2), consenttad_tickpanel, null);

    private static string? NullIfEmpty(string s) => s.Length == 0 ? null : s;

    public void On_tickbutton()
    {
        consenttad_tickpanel?.SetActive(true);
        consentad_untickpanel?.SetActive(false);
    }

    public void On_Untickbutton()
    {
        consenttad_tickpanel?.SetActive(false);
        consentad_untickpanel?.SetActive(true);
    }

    public void Okbutton()
    {
        UserSplash?.SetActive(true);
        consentad_untickpanel?.SetActive(false);
        consenttad_tickpanel?.SetActive(false);
        Store.SetInt(Keys.ConsentAd, 1);
        StartRoutine(nameof(WaitForMainMenu));
    }

    public void On_withdraw() => Store.SetInt(Keys.ConsentAd, 0);

    public void On_consentokMainbutton() => Store.SetInt(Keys.ConsentAd, 1);

    public void PrivacyOpen() => Platform.OpenUrl(PrivacyLink);

    public void MoreApps()
    {
        if (Platform.InternetReachability != NetworkReachability.NotReachable) Platform.OpenUrl(MoreAppsLink);
    }

    /// <summary>Scaled-time hand-over: 10 s, the app-open advert if allowed, 2 s, then the menu by build index.</summary>
    public IEnumerator WaitForMainMenu()
    {
        yield return new WaitForSeconds(10f);
        if (AdCalls.CanCall(mediation, Platform) && Store.GetInt(Keys.RemoveAds, 0) != 1) mediation!.ShowAppOpenAd();
        yield return new WaitForSeconds(2f);
        Scenes.LoadScene(Maps.MenuBuildIndex);
    }
}
