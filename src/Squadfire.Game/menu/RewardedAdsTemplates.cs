using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>The rewarded offers' object templates: the wait overlay and the reward celebrations, loaded by name.</summary>
public static class RewardedAdsTemplates
{
    /// <summary>Name of the coin celebration the menu spawns as its <c>CoinBougth</c>.</summary>
    public const string CoinsWinTemplate = "Coins Win";

    /// <summary>Registers the templates with the engine (again is harmless); scene builders that offer videos call it.</summary>
    public static void Register(TemplateRegistry templates)
    {
        if (!templates.Contains(ShowRewardedAd.LoadingTemplate)) templates.Register(ShowRewardedAd.LoadingTemplate, BuildLoading);
        if (!templates.Contains(ShowRewardedAd.RewardWinTemplate))
            templates.Register(ShowRewardedAd.RewardWinTemplate, () => BuildWin(ShowRewardedAd.RewardWinTemplate, "REWARD RECEIVED!", "gift"));
        if (!templates.Contains(CoinsWinTemplate)) templates.Register(CoinsWinTemplate, () => BuildWin(CoinsWinTemplate, "COINS ADDED!", "coin"));
    }

    private static GameObject BuildLoading()
    {
        var canvas = Ui.Canvas(ShowRewardedAd.LoadingTemplate, 60);
        var overlay = canvas.GameObject.AddComponent<RewardedLoadingOverlay>();
        Ui.Image(canvas, "Dim", UiPlace.Stretch(), new Color(0f, 0f, 0f, 0.72f));
        var box = Ui.Image(canvas, "Box", UiPlace.Centered(900, 470), MenuKit.PanelBg);
        var spinner = MenuKit.Icon(box, "Spinner", "ring", UiPlace.Anchored(UiAnchor.Top, new(0, 40), new(120, 120)), MenuKit.Accent);
        spinner.Type = ImageType.Filled;
        spinner.FillMethod = FillMethod.Radial360;
        overlay.Spinner = spinner;
        overlay.Title = MenuKit.Label(box, "Title", "LOADING VIDEO", UiPlace.Anchored(UiAnchor.Top, new(0, 175), new(820, 80)), 58f, color: MenuKit.TextMain, bold: true);
        MenuKit.Label(box, "Hint", "Watch the video to the end to get your reward.", UiPlace.Anchored(UiAnchor.Top, new(0, 255), new(840, 50)), 30f, color: MenuKit.Dim);
        var track = Ui.Image(box, "Wait", UiPlace.Anchored(UiAnchor.Top, new(0, 320), new(700, 12)), new Color(1f, 1f, 1f, 0.12f));
        track.RaycastTarget = false;
        var fill = Ui.Image(track, "Fill", UiPlace.Stretch(), MenuKit.Accent);
        fill.RaycastTarget = false;
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0f;
        overlay.Bar = fill;
        var cancel = MenuKit.Button(box, "CancelButton", "CANCEL", "close", UiPlace.Anchored(UiAnchor.Bottom, new(0, -30), new(320, 84)), MenuKit.Steel, overlay.Cancel, 32f);
        canvas.GameObject.AddComponent<PanelFocus>().First = cancel;
        return canvas.GameObject;
    }

    private static GameObject BuildWin(string name, string title, string icon)
    {
        var canvas = Ui.Canvas(name, 45);
        var win = canvas.GameObject.AddComponent<RewardWinEffect>();
        var glow = MenuKit.Icon(canvas, "Glow", "disc", UiPlace.Centered(520, 520, 0, -60), MenuKit.Accent with { A = 0.25f });
        glow.RaycastTarget = false;
        var pic = MenuKit.Icon(canvas, "Icon", icon, UiPlace.Centered(240, 240, 0, -60), MenuKit.Accent);
        pic.RaycastTarget = false;
        var text = MenuKit.Label(canvas, "Title", title, UiPlace.Centered(1400, 120, 0, 150), 88f, color: MenuKit.TextMain, bold: true);
        text.Outline = true;
        text.OutlineWidth = 4f;
        win.Icon = pic.RectTransform;
        win.Glow = glow.RectTransform;
        win.Sound = canvas.GameObject.AddComponent<AudioSource>();
        win.Sound.PlayOnAwake = false;
        win.Clip = SoundSynth.Library.Get("coin");
        return canvas.GameObject;
    }
}

/// <summary>The "RewardedLoading" overlay: a spinner, dots and a bar over the wait for a video, in real time; Cancel ends the wait.</summary>
public sealed class RewardedLoadingOverlay : Behaviour
{
    public Image? Spinner, Bar;
    public Text? Title;

    /// <summary>The offer component whose wait this overlay shows.</summary>
    public ShowRewardedAd? Owner;

    private float _t;

    protected override void Update()
    {
        _t += Time.UnscaledDeltaTime;
        if (Spinner != null)
        {
            Spinner.FillAmount = 0.15f + 0.7f * (0.5f + 0.5f * MathF.Sin(_t * 5f));
            Spinner.FillOrigin = (int)(_t * 4f) % 4;
        }
        if (Title != null) Title.Value = "LOADING VIDEO" + new string('.', (int)(_t * 3f) % 4);
        float wait = Owner != null && Owner.time > 0f ? Owner.time : 8f;
        if (Bar != null) Bar.FillAmount = _t / wait;
    }

    /// <summary>The Cancel button: no video for this press.</summary>
    public void Cancel()
    {
        if (Owner != null && !Owner.IsDestroyed) Owner.CancelPending();
        else Destroy(GameObject);
    }
}

/// <summary>A reward celebration: the icon pops in with a sound, then the whole thing goes after a couple of seconds of real time.</summary>
public sealed class RewardWinEffect : Behaviour
{
    public RectTransform? Icon, Glow;
    public AudioSource? Sound;
    public AudioClip? Clip;

    /// <summary>Real seconds on screen.</summary>
    public float Seconds = 2.2f;

    private float _t;

    protected override void Start()
    {
        if (Clip != null && Store.GetString(Keys.SFX) != "SoundOff") Sound?.PlayOneShot(Clip);
    }

    protected override void Update()
    {
        _t += Time.UnscaledDeltaTime;
        float pop = _t < 0.25f ? _t / 0.25f * 1.15f : 1f + 0.15f * MathF.Max(0f, 1f - (_t - 0.25f) / 0.2f);
        if (Icon != null) Icon.SizeDelta = new System.Numerics.Vector2(240f, 240f) * pop;
        if (Glow != null) Glow.SizeDelta = new System.Numerics.Vector2(520f, 520f) * (0.9f + 0.1f * MathF.Sin(_t * 6f));
        if (_t >= Seconds) Destroy(GameObject);
    }
}
