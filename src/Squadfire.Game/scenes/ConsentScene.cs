/*
 * Lays out the game's first scene in code: a camera with a flat dark background, the game id and
 * ads objects filled from config, a Firebase object, and one canvas with the splash and two
 * consent screens. Build creates them and hands the splash and both panels to one
 * AdsConsentFirstController. ConsentPanel runs twice, for the unticked and the ticked state, and
 * wires the box in each to the opposite handler. Picture and FallbackText give the three screens
 * the same shape and a text version.
 */
using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>Builds the consent and splash scene (build index 0): the game id, the splash and the two consent screens.</summary>
public static class ConsentScene
{
    public static void Build(Scene scene)
    {
        // The objects below belong to this engine, so building with none running stops here,
        // before anything has been created.
        var engine = GameEngine.Current ?? throw new InvalidOperationException("scenes are built by a running engine");
        var camGo = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.03f, 0.04f, 0.05f);

        var id = new GameObject(engine, "GameId").AddComponent<GameId>();
        id.gameid = GameConfig.GameIdentifier;

        var ads = new GameObject(engine, "AdsManager").AddComponent<AdmobAdsManager>();
        ads.enableTestAds = AdConfig.EnableTestAds;
        ads.enableRewardedAds = AdConfig.EnableRewardedAds;
        ads.bannerPos = AdConfig.BannerPosition;
        ads.mediumBannerPos = AdConfig.MediumRectanglePosition;
        ads._BannerSize = AdConfig.SmallBannerSize;
        ads.AndroidAdmob_ID = AdConfig.Production();
        ads.TestAdmob_ID = AdConfig.Test();

        // Kept across scene loads, so its probe has answered by the first mission.
        new GameObject(engine, "FirebaseHandler").AddComponent<FirebaseHandler>();

        var canvas = Ui.Canvas("ConsentCanvas", 0, engine);
        var controller = canvas.GameObject.AddComponent<AdsConsentFirstController>();
        controller.PrivacyLink = GameConfig.PrivacyPolicyUrl;
        controller.MoreAppsLink = GameConfig.PublisherPageUrl;

        // The pictures are 16:9 and shown whole; round them, at any other window shape, their backdrop runs on to the edges.
        var backdrop = Ui.Image(canvas, "Backdrop", UiPlace.Stretch(), Color.White,
            Texture2D.Gradient(1, 64, Rgb(ConsentLayout.BackdropTop), Rgb(ConsentLayout.BackdropBottom)));
        backdrop.RaycastTarget = false;
        var splash = Ui.Image(canvas, "UserSplash", UiPlace.Stretch(), new Color(0.05f, 0.06f, 0.07f));
        Picture(splash);
        // Switches off the Image component alone; the object stays active, unlike the consent
        // panels, which are deactivated whole further down. The fallback text is a child object,
        // so this line does not hide it.
        splash.Enabled = false;
        FallbackText(splash, ConsentLayout.SplashTitle, ConsentLayout.SplashTagline);
        controller.UserSplash = splash.GameObject;

        var untick = ConsentPanel(canvas, "ConsentUntick", controller, ticked: false);
        var tick = ConsentPanel(canvas, "ConsentTick", controller, ticked: true);
        // Both panels are built active and hidden once complete, so the scene opens on neither.
        // Nothing in this builder shows them again; that is left to the holder of the two fields
        // below.
        untick.SetActive(false);
        tick.SetActive(false);
        controller.consentad_untickpanel = untick;
        controller.consenttad_tickpanel = tick;
    }

    private static UiPlace At((float X, float Y, float W, float H) r) => UiPlace.At(r.X, r.Y, r.W, r.H);

    /// <summary>
    /// The cast keeps the division in floating point: sides of 16 and 9 give 1.78, where
    /// whole-number division would give 1.
    /// </summary>
    private static void Picture(Image image) =>
        image.RectTransform.KeepAspect(AspectFit.FitInside, ConsentLayout.PictureWidth / (float)ConsentLayout.PictureHeight);

    private static Color Rgb((byte R, byte G, byte B) c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    private static GameObject ConsentPanel(Canvas canvas, string name, AdsConsentFirstController c, bool ticked)
    {
        var panel = Ui.Image(canvas, name, UiPlace.Stretch(), new Color(0.06f, 0.08f, 0.1f));
        panel.Enabled = false;
        // The tick box is drawn in the picture: the controls over it are placed in the picture's own 16:9 plan.
        Picture(panel);
        FallbackText(panel, ConsentLayout.Title, string.Join("\n", ConsentLayout.Body) + "\n\n" + ConsentLayout.TickLabel);

        // The box is drawn in the picture; the button over it shows focus and works without the picture too.
        var box = Ui.Image(panel, ticked ? "UntickButton" : "TickButton", At(ConsentLayout.TickBox), new Color(1, 1, 1, 0.12f));
        var boxButton = box.GameObject.AddComponent<Button>();
        boxButton.TargetGraphic = box;
        boxButton.Colors = MenuKit.Tints;
        // The handler is the reverse of the state shown: the ticked panel's box unticks and the
        // unticked panel's box ticks.
        boxButton.OnClick.AddListener(ticked ? c.On_Untickbutton : c.On_tickbutton);
        if (ticked) MenuKit.Icon(box, "Check", "check", UiPlace.Stretch(10), MenuKit.Accent);
        MenuKit.Pressable(box);

        // Focus starts on the box while it is unticked and on OK once it is ticked. OK exists in
        // the ticked panel alone, so Okbutton cannot be reached from the unticked one.
        Button first = boxButton;
        if (ticked)
        {
            var ok = MenuKit.Button(panel, "OkButton", "OK", "check", At(ConsentLayout.OkButton), MenuKit.Go, c.Okbutton, 56f);
            first = ok;
        }
        MenuKit.Button(panel, "PrivacyButton", "PRIVACY POLICY", "link", At(ConsentLayout.PrivacyButton), MenuKit.Steel, c.PrivacyOpen, 32f);
        MenuKit.Button(panel, "MoreAppsButton", "MORE GAMES", "play", At(ConsentLayout.MoreAppsButton), MenuKit.Steel, c.MoreApps, 32f);
        panel.GameObject.AddComponent<PanelFocus>().First = first;
        return panel.GameObject;
    }

    private static void FallbackText(Image target, string title, string body)
    {
        // The title starts 160 down and is 120 high, so it ends at 280, leaving 40 before the body
        // at 320.
        var holder = Ui.Node(target, "Fallback", UiPlace.Stretch());
        MenuKit.Label(holder, "Title", title, UiPlace.Anchored(UiAnchor.Top, new Vector2(0, 160), new Vector2(1600, 120)), 90f, color: MenuKit.Accent, bold: true);
        MenuKit.Label(holder, "Body", body, UiPlace.Anchored(UiAnchor.Top, new Vector2(0, 320), new Vector2(1600, 360)), 40f);
        holder.GameObject.AddComponent<PictureFallback>().Picture = target;
    }
}
