/*
 * Draws the banners and full-screen pages of the house adverts and holds the game while such a
 * page is up. A banner view is added to a list, and BannerChanged then makes or updates its node
 * on the banner canvas. ShowFullScreen and a banner click each make a FullScreenPage and pass it
 * to Open, which builds its objects, stops time and tells the network. From then on Tick advances
 * the page at the start of a frame and HoldTime keeps the hold at the end of it. Back and CloseNow
 * just set CloseRequested; HoldTime sees the flag and calls Close, which gives time, cursor and
 * selection back.
 */
using System.Globalization;
using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Kits.AdsSdk;

/// <summary>What kind of full-screen page covers the game.</summary>
public enum FullScreenKind
{
    Interstitial,
    /// <summary>
    /// The kind that asks before an early close, since leaving before the video's length has passed
    /// forfeits the reward.
    /// </summary>
    Rewarded,
    AppOpen,
    /// <summary>The page a banner click opens.</summary>
    Landing,
}

/// <summary>
/// Draws the house adverts: banners on their own canvas above the game's, full-screen pages above everything. A
/// full-screen page holds the game while it is up: time scale 0 (whatever the game sets meanwhile is kept for later),
/// the cursor free, the menu's selection taken, every pointer caught by the page. Driven by the network each frame.
/// </summary>
internal sealed class AdPresenter
{
    /// <summary>Names of the two canvases (roots of the scene kept through loads).</summary>
    public const string BannerCanvasName = "House Ads", FullScreenCanvasName = "House Ads Full Screen";

    private static readonly Color Ink = new(0.06f, 0.07f, 0.08f);
    private static readonly Color BadgeYellow = new(0.98f, 0.78f, 0.1f);
    /// <summary>
    /// Lies behind the close question; at 62 % opacity the page stays visible beneath it.
    /// </summary>
    private static readonly Color Shade = new(0f, 0f, 0f, 0.62f);

    private readonly AdNetwork _net;
    /// <summary>
    /// In the order they were added; the network hands this list out as its banner views.
    /// </summary>
    private readonly List<BannerView> _banners = new();
    /// <summary>
    /// For each view, its node and the advert the node's children were built from. Built is null
    /// while the node is still empty, and BannerChanged compares it by reference to tell whether
    /// the children must be built again.
    /// </summary>
    private readonly Dictionary<BannerView, (RectTransform Node, HouseAd? Built)> _nodes = new();
    private Canvas? _bannerCanvas, _fullCanvas;

    /// <summary>
    /// The time scale Close sets again. BeginHold takes it from the game, and HoldTime replaces it
    /// when the game sets another one while the page is up.
    /// </summary>
    private float _resumeScale = 1f;
    private bool _cursorWasLocked;
    /// <summary>
    /// The control that gets the menu selection back on closing; null when nothing was selected or
    /// its scene has been unloaded.
    /// </summary>
    private GameObject? _selectedBefore;

    public AdPresenter(AdNetwork network) => _net = network;

    public IReadOnlyList<BannerView> BannerViews => _banners;

    /// <summary>The page on screen, or null.</summary>
    public FullScreenPage? FullScreen { get; private set; }

    private GameEngine Engine => _net.Engine;

    /// <summary>
    /// Made on first use and made again if the old canvas has been destroyed. Its order of 900 is
    /// below the 1000 of the full-screen canvas, so a page covers the banners.
    /// </summary>
    private Canvas BannerCanvas => _bannerCanvas is { IsDestroyed: false } c ? c : _bannerCanvas = MakeCanvas(BannerCanvasName, 900);

    private Canvas FullCanvas => _fullCanvas is { IsDestroyed: false } c ? c : _fullCanvas = MakeCanvas(FullScreenCanvasName, 1000);

    /// <summary>
    /// The canvas is kept through scene loads because banners and pages belong to the network and
    /// not to the scene that happened to be loaded when they were made.
    /// </summary>
    private Canvas MakeCanvas(string name, int order)
    {
        var canvas = Ui.Canvas(name, order, Engine);
        Engine.DontDestroyOnLoad(canvas.GameObject);
        return canvas;
    }

    // ---- banners ----

    public void AddBanner(BannerView view) => _banners.Add(view);

    /// <summary>
    /// A view that BannerChanged has not drawn yet has no entry in the dictionary, so there is then
    /// no node to destroy.
    /// </summary>
    public void RemoveBanner(BannerView view)
    {
        _banners.Remove(view);
        if (_nodes.Remove(view, out var n)) Engine.Destroy(n.Node.GameObject);
    }

    /// <summary>
    /// Brings the node in line with the view's present advert, size, position and visibility, so it
    /// can be called after any change to the view, and repeated calls do no harm.
    /// </summary>
    public void BannerChanged(BannerView view)
    {
        // A call that comes after RemoveBanner would otherwise make a new node for a view that is
        // gone.
        if (view.IsDestroyed) return;
        // The first test must come first: for an unknown view n.Node is null. A node that was
        // destroyed, for instance along with its canvas, is replaced by an empty one, and its null
        // Built makes the next step fill it.
        if (!_nodes.TryGetValue(view, out var n) || n.Node.IsDestroyed)
        {
            var node = Ui.Node(BannerCanvas, "Banner " + (_banners.IndexOf(view) + 1), UiPlace.Stretch());
            n = (node, null);
        }
        // A move or a change of visibility keeps the same advert object and so leaves the children
        // alone. A view without an advert keeps whatever its node holds.
        if (view.Ad != null && !ReferenceEquals(view.Ad, n.Built))
        {
            // The children are copied to an array first, so destroying them cannot disturb the
            // sequence being walked.
            foreach (var child in n.Node.Transform.GetChildren().ToArray()) Engine.Destroy(child.GameObject);
            BuildBanner(n.Node, view);
            n = (n.Node, view.Ad);
        }
        var size = BannerSizeOf(view);
        var anchor = AnchorOf(view.Position);
        // The same point serves as both anchors and as pivot, so the banner's own corner or edge
        // lies on the matching corner or edge of the window.
        new UiPlace(anchor, anchor, anchor, Vector2.Zero, size).ApplyTo(n.Node);
        n.Node.GameObject.SetActive(view.IsVisible);
        // The tuple n is a copy, so it has to be written back. Otherwise the next call would not
        // know of a new node or of the advert just built.
        _nodes[view] = n;
    }

    /// <summary>The banner's rectangle in the window's reference layout (1920 x 1080 widened to the window's shape).</summary>
    public Rect BannerRect(BannerView view)
    {
        // Repeats by arithmetic the placement BannerChanged gives the node, so the two must change
        // together. With an anchor of (0.5, 1), an area of 1920 x 1080 and a size of 480 x 75, the
        // origin is (960 - 240, 1080 - 75) = (720, 1005).
        var size = BannerSizeOf(view);
        var anchor = AnchorOf(view.Position);
        var area = Engine.Screen.ReferenceSize;
        var origin = new Vector2(anchor.X * area.X, anchor.Y * area.Y) - anchor * size;
        return new Rect(origin.X, origin.Y, size.X, size.Y);
    }

    /// <summary>
    /// Turns the advert size into reference pixels and cuts it to the window. At a DpScale of 1.5,
    /// 320 x 50 becomes 480 x 75 and 300 x 250 becomes 450 x 375.
    /// </summary>
    private Vector2 BannerSizeOf(BannerView view)
    {
        float k = (float)_net.Settings.DpScale;
        var s = view.Size;
        var area = Engine.Screen.ReferenceSize;
        float w = s.Width == AdSize.FullWidth ? area.X : s.Width * k;
        // A height of zero or less stands for no fixed height and gives 50 units, which is 75
        // pixels at a scale of 1.5.
        float h = s.Height > 0 ? s.Height * k : 50 * k;
        return new Vector2(MathF.Min(w, area.X), MathF.Min(h, area.Y));
    }

    private static Vector2 AnchorOf(AdPosition p) => p switch
    {
        AdPosition.Top => UiAnchor.Top,
        AdPosition.Bottom => UiAnchor.Bottom,
        AdPosition.TopLeft => UiAnchor.TopLeft,
        AdPosition.TopRight => UiAnchor.TopRight,
        AdPosition.BottomLeft => UiAnchor.BottomLeft,
        AdPosition.BottomRight => UiAnchor.BottomRight,
        _ => UiAnchor.Center,
    };

    /// <summary>
    /// The view must have an advert; BannerChanged checks that before calling. The background
    /// carries the button, and the images laid over it have RaycastTarget off so that the pointer
    /// hits the background.
    /// </summary>
    private void BuildBanner(RectTransform node, BannerView view)
    {
        var c = view.Ad!.Creative;
        var size = BannerSizeOf(view);
        var bg = Ui.Image(node, "Creative", UiPlace.Stretch(), Color.White, HouseArt.Backdrop(c));
        var click = bg.GameObject.AddComponent<Button>();
        click.TargetGraphic = bg;
        click.Colors = ColorBlock.Default with { Highlighted = new Color(1f, 1f, 1f), Pressed = new Color(0.85f, 0.85f, 0.85f) };
        click.OnClick.AddListener(() => ShowLanding(view));
        // The shape picks the layout: 450 x 375 is taller than half its width (225) and gets the
        // rectangle, while 480 x 75 stays below 240 and gets the strip.
        if (size.Y > size.X * 0.5f) BuildRectangle(bg, c, size);
        else BuildStrip(bg, c, size);
        Badge(bg, 18f);
    }

    // A strip: icon, title and line, and the call to action at the right.
    private static void BuildStrip(Image bg, HouseCreative c, Vector2 size)
    {
        // Nearly all measures follow from the height. For 480 x 75, pad is 9 and the icon 57
        // square, the call to action is 129.6 wide, the text starts at 79.5, and 252.9 is left for
        // it. On wide banners the call to action stops at 200, and the text gets the rest.
        float h = size.Y, pad = h * 0.12f;
        var icon = Ui.Image(bg, "Icon", UiPlace.Anchored(UiAnchor.Left, new(pad, 0), new(h - 2 * pad, h - 2 * pad)), Color.Lerp(Ink, c.Accent, 0.45f));
        icon.RaycastTarget = false;
        Ui.Image(icon, "Emblem", UiPlace.Stretch(h * 0.1f), Color.White, HouseArt.EmblemMask(c.Emblem)).RaycastTarget = false;
        float ctaW = MathF.Min(size.X * 0.27f, 200f);
        float textX = h + pad * 0.5f, textW = size.X - textX - ctaW - 2 * pad;
        // The bold title is fitted with a wider average glyph (0.66 of the font size) than the
        // tagline's 0.56, so a long title shrinks sooner.
        var title = Ui.Text(bg, "Title", c.Title, UiPlace.At(textX, h * 0.1f, textW, h * 0.44f), Fit(c.Title, textW, h * 0.34f, 0.66f), TextAnchor.MiddleLeft);
        title.Bold = true;
        title.Outline = true;
        title.OutlineColor = new Color(0, 0, 0, 0.6f);
        var line = Ui.Text(bg, "Tagline", c.Tagline, UiPlace.At(textX, h * 0.54f, textW, h * 0.36f), Fit(c.Tagline, textW, h * 0.2f), TextAnchor.MiddleLeft, new Color(1, 1, 1, 0.92f));
        line.Outline = true;
        line.OutlineColor = new Color(0, 0, 0, 0.5f);
        line.OutlineWidth = 1f;
        var cta = Ui.Image(bg, "CallToAction", UiPlace.Anchored(UiAnchor.Right, new(-pad, 0), new(ctaW, h * 0.56f)), c.Accent);
        cta.RaycastTarget = false;
        // The smaller of a share of the height and the size at which the words fill the button. An
        // empty text divides by zero, which for floats gives infinity, so the height's share is
        // used.
        var ctaText = Ui.Text(cta, "Text", c.CallToAction, UiPlace.Stretch(), MathF.Min(h * 0.22f, ctaW / (c.CallToAction.Length * 0.62f)), color: ReadableOn(c.Accent));
        ctaText.Bold = true;
    }

    // A rectangle: the picture on top, the words under it, the call to action across the bottom.
    private static void BuildRectangle(Image bg, HouseCreative c, Vector2 size)
    {
        float w = size.X, h = size.Y, pad = w * 0.04f;
        float artH = h * 0.5f;
        var emblem = Ui.Image(bg, "Emblem", UiPlace.Anchored(UiAnchor.Top, new(0, artH * 0.08f), new(artH * 0.84f, artH * 0.84f)), Color.White, HouseArt.EmblemMask(c.Emblem));
        emblem.RaycastTarget = false;
        var band = Ui.Image(bg, "Band", new UiPlace(new(0, 0), new(1, 1), new(0.5f, 1f), Vector2.Zero, new(0, -artH)), Ink);
        band.RaycastTarget = false;
        // These two settings replace the placement given above: with the upper anchor at (1, 1)
        // and no extra size, the band covers exactly the lower half. This must agree with artH,
        // which is half the height too.
        band.RectTransform.AnchorMin = new Vector2(0, 0.5f);
        band.RectTransform.SizeDelta = Vector2.Zero;
        band.Color = new Color(Ink.R, Ink.G, Ink.B, 0.9f);
        // The rows inside the band are shares of its height and must not overlap: title 0.06 to
        // 0.30, tagline to 0.48, stars 0.50 to 0.63 and call to action 0.70 to 0.94.
        float bh = h - artH;
        var title = Ui.Text(band, "Title", c.Title, UiPlace.At(pad, bh * 0.06f, w - 2 * pad, bh * 0.24f), bh * 0.17f, TextAnchor.MiddleLeft);
        title.Bold = true;
        Ui.Text(band, "Tagline", c.Tagline, UiPlace.At(pad, bh * 0.3f, w - 2 * pad, bh * 0.18f), bh * 0.1f, TextAnchor.MiddleLeft, new Color(0.86f, 0.88f, 0.9f));
        Stars(band, c, new Vector2(pad, bh * 0.5f), bh * 0.13f);
        var cta = Ui.Image(band, "CallToAction", UiPlace.At(pad, bh * 0.7f, w - 2 * pad, bh * 0.24f), c.Accent);
        cta.RaycastTarget = false;
        Ui.Text(cta, "Text", c.CallToAction, UiPlace.Stretch(), bh * 0.12f, color: ReadableOn(c.Accent)).Bold = true;
        var info = Ui.Image(bg, "Choices", UiPlace.Anchored(UiAnchor.TopRight, new(-6, 6), new(24, 24)), new Color(1, 1, 1, 0.8f), HouseArt.Glyph("info"));
        info.RaycastTarget = false;
    }

    private static void Stars(Component parent, HouseCreative c, Vector2 at, float size)
    {
        // Everything is measured in star sizes. Stars stand 1.1 apart, so the fifth ends at 5.4
        // and the score text can begin at 5.7.
        var row = Ui.Node(parent, "Rating", UiPlace.At(at.X, at.Y, size * 9f, size));
        for (int i = 0; i < 5; i++)
        {
            // Whole stars lit, a half or more shown dimmer.
            double part = c.Rating - i;
            // With a rating of 4.6, the first four stars are lit and the fifth, with 0.6 left, is
            // dimmer yellow; with 4.4 the fifth has 0.4 left and is shown as a faint white one.
            var colour = part >= 1 ? BadgeYellow : part >= 0.5 ? BadgeYellow with { A = 0.55f } : new Color(1, 1, 1, 0.3f);
            Ui.Image(row, "Star" + (i + 1), UiPlace.At(i * size * 1.1f, 0, size, size), colour, HouseArt.Glyph("star")).RaycastTarget = false;
        }
        Ui.Text(row, "Score", c.Rating.ToString("0.0", CultureInfo.InvariantCulture) + "   " + c.Downloads, UiPlace.At(size * 5.7f, -size * 0.1f, size * 4f, size * 1.2f), size * 0.85f,
            TextAnchor.MiddleLeft, new Color(0.86f, 0.88f, 0.9f));
    }

    private static void Badge(Component parent, float size)
    {
        var badge = Ui.Image(parent, "AdBadge", UiPlace.At(0, 0, size * 1.7f, size * 1.1f), BadgeYellow);
        badge.RaycastTarget = false;
        Ui.Text(badge, "Text", "Ad", UiPlace.Stretch(), size * 0.8f, color: Ink).Bold = true;
    }

    /// <summary>A font size at most <paramref name="size"/> at which <paramref name="text"/> fits <paramref name="width"/> (by an average glyph width).</summary>
    private static float Fit(string text, float width, float size, float glyph = 0.56f) =>
        text.Length == 0 ? size : MathF.Min(size, width / (text.Length * glyph));

    /// <summary>
    /// Weighs the channels by how bright they look and takes dark text above 0.55. The badge yellow
    /// comes to about 0.77 and gets dark text; the blue of the resume button comes to about 0.40
    /// and gets white.
    /// </summary>
    private static Color ReadableOn(Color c) => c.R * 0.3f + c.G * 0.59f + c.B * 0.11f > 0.55f ? Ink : Color.White;

    // ---- full-screen pages ----

    public void ShowFullScreen(FullScreenAd ad)
    {
        var kind = ad switch
        {
            RewardedAd => FullScreenKind.Rewarded,
            AppOpenAd => FullScreenKind.AppOpen,
            _ => FullScreenKind.Interstitial,
        };
        var s = _net.Settings;
        // A rewarded video shows its close button after 1.5 seconds, or at its end if it is
        // shorter, and an early press then leads to the question. The other kinds wait for the
        // time in the settings.
        double closeAfter = kind switch
        {
            FullScreenKind.Rewarded => Math.Min(1.5, s.RewardedVideoSeconds),
            FullScreenKind.AppOpen => s.AppOpenCloseSeconds,
            _ => s.InterstitialCloseSeconds,
        };
        Open(new FullScreenPage(kind, ad.Ad.Creative, ad, null, closeAfter, s.RewardedVideoSeconds));
    }

    private void ShowLanding(BannerView view)
    {
        // A landing page needs an advert to show and must not replace a page that is already up.
        if (FullScreen != null || view.Ad == null || view.IsDestroyed) return;
        // A CloseAfter of 0 lets the player go back from the first frame on. The page has a banner
        // instead of an advert, which is how Close knows whom to tell.
        Open(new FullScreenPage(FullScreenKind.Landing, view.Ad.Creative, null, view, 0, 0));
        view.RaiseClickAndOpen();
    }

    /// <summary>
    /// No other page may be up at this point, because FullScreen and the saved game state are
    /// overwritten without taking an earlier page down.
    /// </summary>
    private void Open(FullScreenPage page)
    {
        FullScreen = page;
        page.Root = page.Kind switch
        {
            FullScreenKind.Rewarded => BuildRewarded(page),
            FullScreenKind.AppOpen => BuildAppOpen(page),
            FullScreenKind.Landing => BuildLanding(page),
            _ => BuildInterstitial(page),
        };
        BeginHold();
        // Sets the labels and hides a close button that is not due yet, so the page does not first
        // appear with everything showing.
        page.Refresh();
        // Comes last, so a listener finds the page built and the time already stopped.
        _net.NotifyFullScreen(true);
    }

    /// <summary>Start of the frame: advances the page on screen and records banner impressions.</summary>
    public void Tick()
    {
        double refresh = _net.Settings.BannerRefreshSeconds;
        // Walks a copy, so a view may be added or removed while its neighbours are handled.
        foreach (var b in _banners.ToArray())
        {
            if (!b.IsVisible) continue;
            if (!b.ImpressionRecorded) b.RecordImpression();
            // Banners under a full-screen page are not on show.
            if (refresh <= 0 || FullScreen != null) continue;
            // Unscaled time, so a banner over a paused game still counts towards its refresh. Time
            // spent hidden or under a page is not added.
            b.ShownFor += Engine.Time.UnscaledDeltaTime;
            if (b.ShownFor >= refresh) b.Refresh();
        }

        var page = FullScreen;
        if (page == null) return;
        // The page needs unscaled time, as its own hold keeps the time scale at 0 and the scaled
        // clock stands still.
        page.Advance(Engine.Time.UnscaledDeltaTime);
        if (page.Kind == FullScreenKind.Rewarded && !page.Completed && page.Elapsed >= page.Length)
        {
            // Set before the reward is given out, so the end of the video is handled one time. The
            // advert is not null here, because rewarded pages are made in ShowFullScreen, which
            // passes it.
            page.Completed = true;
            page.Ad!.Completed();
            page.ShowEndCard();
        }
        // Must run before the test below, which relies on the close button having just been shown
        // or hidden.
        page.Refresh();
        if (page.CloseButton is { } close && close.ActiveInHierarchy && !page.Selected)
        {
            // Keyboard and gamepad players close the advert with the submit button.
            page.Selected = true;
            Engine.GetSystem<EventSystem>()?.SetSelected(close);
        }
        var input = Engine.Input;
        if (input.GetKeyDown(Key.Escape) || input.GetAnyGamepadButtonDown(GamepadButton.B)) page.Back();
    }

    /// <summary>End of the frame: keeps time stopped under a page and takes a page down that was closed this frame.</summary>
    public void HoldTime()
    {
        var page = FullScreen;
        if (page == null) return;
        // Closing waits for the end of the frame, so game code that runs between Tick and here
        // still finds the page up and time stopped when the player presses Escape.
        if (page.CloseRequested)
        {
            Close(page);
            return;
        }
        KeepSelectionOnPage(page);
        var time = Engine.Time;
        if (time.TimeScale != 0f)
        {
            // The game has set a time scale under the page, for instance 1 when a loaded scene
            // starts. The value is kept for Close, and time is stopped again before the next
            // frame.
            _resumeScale = time.TimeScale;
            time.TimeScale = 0f;
        }
        if (Engine.Input.CursorLocked)
        {
            // A lock the game asks for meanwhile is remembered in the same way and granted on
            // closing.
            _cursorWasLocked = true;
            Engine.Input.CursorLocked = false;
        }
        Engine.Input.CursorVisible = true;
    }

    // A control the game selects while the page is up (a screen that finished loading under it) is the one given the
    // selection back when the page goes; meanwhile the page keeps it, so Enter and A still answer the advert.
    private void KeepSelectionOnPage(FullScreenPage page)
    {
        var events = Engine.GetSystem<EventSystem>();
        var chosen = events?.SelectedObject;
        // Nothing to do when no control is selected or the selected one belongs to the page, such
        // as the resume button of the close question.
        if (events == null || chosen == null || page.Root == null || chosen.Transform.IsChildOf(page.Root.Transform)) return;
        _selectedBefore = chosen;
        // Before the close button has had its first selection, or while it is hidden, the page
        // selects nothing, and Tick hands the selection over when the button appears.
        events.SetSelected(page.Selected && page.CloseButton is { ActiveInHierarchy: true } close ? close : null);
    }

    /// <summary>
    /// Forgets a remembered control that goes away with its scene, so Close does not try to select
    /// it. A control of another scene is kept.
    /// </summary>
    public void SceneUnloading(Scene scene)
    {
        if (_selectedBefore?.Scene == scene) _selectedBefore = null;
    }

    /// <summary>
    /// Saves each value before changing it. If the game was already paused, the saved scale is 0
    /// and it stays paused after the advert.
    /// </summary>
    private void BeginHold()
    {
        var time = Engine.Time;
        _resumeScale = time.TimeScale;
        time.TimeScale = 0f;
        var input = Engine.Input;
        _cursorWasLocked = input.CursorLocked;
        input.CursorLocked = false;
        input.CursorVisible = true;
        var events = Engine.GetSystem<EventSystem>();
        _selectedBefore = events?.SelectedObject;
        // Without this, Enter or a gamepad's submit button could press the control under the page.
        events?.SetSelected(null);
    }

    private void Close(FullScreenPage page)
    {
        // Cleared before anything is told of the closing, so IsFullScreenShowing is already false
        // for listeners.
        FullScreen = null;
        // The whole page hangs under this root, so destroying it removes everything; the canvas
        // stays for the next page.
        Engine.Destroy(page.Root);
        Engine.Time.TimeScale = _resumeScale;
        Engine.Input.CursorLocked = _cursorWasLocked;
        var events = Engine.GetSystem<EventSystem>();
        if (events != null)
        {
            var before = _selectedBefore;
            // The control may have been destroyed or hidden while the page was up, in which case
            // nothing is selected.
            events.SetSelected(before is { IsDestroyed: false, ActiveInHierarchy: true } ? before : null);
        }
        _selectedBefore = null;
        if (page.Ad != null) page.Ad.RaiseClosed();
        else page.Banner?.RaiseClosed();
        // Comes after time, cursor and selection have been restored, so a listener may change them
        // without being overwritten here.
        _net.NotifyFullScreen(false);
    }

    private RectTransform PageRoot(FullScreenPage page, string name)
    {
        var root = Ui.Node(FullCanvas, name, UiPlace.Stretch());
        // Catches every pointer, so nothing under the page is pressed.
        Ui.Image(root, "Backdrop", UiPlace.Stretch(), Color.Black);
        return root;
    }

    /// <summary>
    /// A button with bold text in a colour that reads well on its fill. The label is looked up as
    /// the child named "Text"; if there is none, the button keeps its own style.
    /// </summary>
    private static Button PillButton(Component parent, string name, string label, UiPlace place, Color colour, float fontSize, Action onClick)
    {
        var b = Ui.Button(parent, name, label, place, onClick, colour, fontSize);
        var text = b.Transform.Find("Text")?.GameObject.GetComponent<Text>();
        if (text != null)
        {
            text.Bold = true;
            text.Color = ReadableOn(colour);
        }
        return b;
    }

    /// <summary>
    /// The click goes to page.Back and not straight to closing, so it follows the same rules as
    /// Escape. Storing the object in the page lets Refresh show it when due and Tick select it.
    /// </summary>
    private Button CloseButton(FullScreenPage page, Component parent)
    {
        var close = Ui.Button(parent, "Close", "", UiPlace.Anchored(UiAnchor.TopRight, new(-30, 30), new(84, 84)), page.Back, new Color(0, 0, 0, 0.55f));
        Ui.Image(close, "Icon", UiPlace.Stretch(20), Color.White, HouseArt.Glyph("close")).RaycastTarget = false;
        page.CloseButton = close.GameObject;
        return close;
    }

    private void CallToAction(FullScreenPage page, Component parent, UiPlace place, float fontSize)
    {
        var c = page.Creative;
        // A click is reported and answered with a short message; the page stays open. The label's
        // colour is chosen to suit the accent.
        PillButton(parent, "CallToAction", c.CallToAction, place, c.Accent, fontSize, () =>
        {
            page.Ad?.RaiseClicked();
            page.Toast("Opening the store page...");
        });
    }

    private GameObject BuildInterstitial(FullScreenPage page)
    {
        var c = page.Creative;
        var root = PageRoot(page, "Interstitial");
        Ui.Image(root, "Art", UiPlace.Stretch(), Color.White, HouseArt.Backdrop(c)).RaycastTarget = false;
        Ui.Image(root, "Emblem", UiPlace.Centered(560, 560, 0, -150), new Color(1, 1, 1, 0.95f), HouseArt.EmblemMask(c.Emblem)).RaycastTarget = false;
        var band = Ui.Image(root, "Band", new UiPlace(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 330)), new Color(Ink.R, Ink.G, Ink.B, 0.88f));
        band.RaycastTarget = false;
        var icon = Ui.Image(band, "Icon", UiPlace.Anchored(UiAnchor.Left, new(70, 0), new(210, 210)), Color.Lerp(Ink, c.Accent, 0.45f));
        icon.RaycastTarget = false;
        Ui.Image(icon, "Emblem", UiPlace.Stretch(24), Color.White, HouseArt.EmblemMask(c.Emblem)).RaycastTarget = false;
        var title = Ui.Text(band, "Title", c.Title, UiPlace.At(320, 50, 1000, 100), 84f, TextAnchor.MiddleLeft);
        title.Bold = true;
        Ui.Text(band, "Tagline", c.Tagline, UiPlace.At(320, 150, 1000, 60), 40f, TextAnchor.MiddleLeft, new Color(0.86f, 0.88f, 0.9f));
        Stars(band, c, new Vector2(324, 225), 44f);
        CallToAction(page, band, UiPlace.Anchored(UiAnchor.Right, new(-80, 0), new(440, 130)), 52f);
        Badge(root, 30f);
        // The disc and the close button have the same place and size. Refresh shows one or the
        // other, so the countdown turns into the button.
        page.CountdownDisc = Disc(root, out page.CountdownText);
        CloseButton(page, root);
        page.ToastText = ToastLabel(root);
        return root.GameObject;
    }

    private static GameObject Disc(Component parent, out Text text)
    {
        var disc = Ui.Image(parent, "Countdown", UiPlace.Anchored(UiAnchor.TopRight, new(-30, 30), new(84, 84)), new Color(0, 0, 0, 0.55f), HouseArt.Glyph("disc"));
        disc.RaycastTarget = false;
        text = Ui.Text(disc, "Seconds", "", UiPlace.Stretch(), 40f);
        text.Bold = true;
        return disc.GameObject;
    }

    private static Text ToastLabel(Component parent)
    {
        var t = Ui.Text(parent, "Toast", "", UiPlace.Anchored(UiAnchor.Top, new(0, 140), new(1000, 70)), 38f);
        t.Outline = true;
        t.GameObject.SetActive(false);
        return t;
    }

    /// <summary>
    /// Builds the video, the bars, the end card and the close question at once and stores them in
    /// the page, whose methods then move, show and hide them. Later objects are drawn over earlier
    /// ones, so the question and the message come last.
    /// </summary>
    private GameObject BuildRewarded(FullScreenPage page)
    {
        var c = page.Creative;
        var root = PageRoot(page, "Rewarded");
        // The "video": a sky, two strips of hills sliding past at different speeds and the hero riding over them.
        Ui.Image(root, "Sky", UiPlace.Stretch(), Color.White, HouseArt.Backdrop(c)).RaycastTarget = false;
        var far = ScrollStrip(root, "FarHills", 520f, Color.Lerp(c.Bottom, c.Top, 0.75f));
        var near = ScrollStrip(root, "NearHills", 340f, Color.Lerp(Ink, c.Top, 0.3f));
        // The speeds are in units per second, with the near hills three times as fast, which gives
        // depth. After 15 seconds the far strip has moved 900 and the near one 2700.
        page.Scrollers.Add((far, 60f));
        page.Scrollers.Add((near, 180f));
        var hero = Ui.Image(root, "Hero", UiPlace.Centered(420, 420, -120, -40), Color.White, HouseArt.EmblemMask(c.Emblem));
        hero.RaycastTarget = false;
        // Advance moves the hero around (-120, -40), the place given here; change both together.
        page.Hero = hero.RectTransform;
        var caption = Ui.Text(root, "Caption", c.Title, UiPlace.Anchored(UiAnchor.Top, new(0, 150), new(1400, 120)), 96f);
        caption.Bold = true;
        caption.Outline = true;
        caption.OutlineWidth = 4f;
        // ShowEndCard hides what is in this list; the sky and the hills stay as the background of
        // the end card.
        page.VideoOnly.Add(hero.GameObject);
        page.VideoOnly.Add(caption.GameObject);

        var top = Ui.Image(root, "TopBar", new UiPlace(new(0, 0), new(1, 0), new(0.5f, 0), Vector2.Zero, new(0, 140)), new Color(0, 0, 0, 0.35f));
        top.RaycastTarget = false;
        Badge(root, 30f);
        var pill = Ui.Image(root, "RewardPill", UiPlace.Anchored(UiAnchor.TopLeft, new(80, 34), new(460, 76)), new Color(0, 0, 0, 0.6f));
        pill.RaycastTarget = false;
        Ui.Image(pill, "Speaker", UiPlace.Anchored(UiAnchor.Left, new(16, 0), new(46, 46)), Color.White, HouseArt.Glyph("speaker")).RaycastTarget = false;
        page.CountdownText = Ui.Text(pill, "Countdown", "", UiPlace.At(76, 0, 370, 76), 36f, TextAnchor.MiddleLeft);
        page.CountdownText.Bold = true;
        CloseButton(page, root);

        var bottom = Ui.Image(root, "BottomBar", new UiPlace(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 190)), new Color(Ink.R, Ink.G, Ink.B, 0.85f));
        bottom.RaycastTarget = false;
        var icon = Ui.Image(bottom, "Icon", UiPlace.Anchored(UiAnchor.Left, new(60, -8), new(130, 130)), Color.Lerp(Ink, c.Accent, 0.45f));
        icon.RaycastTarget = false;
        Ui.Image(icon, "Emblem", UiPlace.Stretch(14), Color.White, HouseArt.EmblemMask(c.Emblem)).RaycastTarget = false;
        Ui.Text(bottom, "Title", c.Title, UiPlace.At(220, 20, 900, 70), 56f, TextAnchor.MiddleLeft).Bold = true;
        Stars(bottom, c, new Vector2(224, 100), 38f);
        CallToAction(page, bottom, UiPlace.Anchored(UiAnchor.Right, new(-60, -8), new(380, 110)), 46f);
        var track = Ui.Image(bottom, "Progress", new UiPlace(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 12)), new Color(1, 1, 1, 0.2f));
        track.RaycastTarget = false;
        var fill = Ui.Image(track, "Fill", UiPlace.Stretch(), c.Accent);
        fill.RaycastTarget = false;
        // A filled image shows the share of its width given by FillAmount, which Refresh sets to
        // the elapsed part of the video.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        page.Progress = fill;

        // Shown when the video has run out.
        var end = Ui.Image(root, "EndCard", UiPlace.Centered(1100, 620), new Color(Ink.R, Ink.G, Ink.B, 0.95f));
        var tick = Ui.Image(end, "Earned", UiPlace.Anchored(UiAnchor.Top, new(0, 50), new(150, 150)), new Color(0.35f, 0.85f, 0.4f), HouseArt.Glyph("check"));
        tick.RaycastTarget = false;
        Ui.Text(end, "EarnedText", "REWARD EARNED", UiPlace.Anchored(UiAnchor.Top, new(0, 210), new(1000, 90)), 72f, color: new Color(0.35f, 0.85f, 0.4f)).Bold = true;
        Ui.Text(end, "Title", "Liked " + c.Title + "? " + c.Tagline, UiPlace.Anchored(UiAnchor.Top, new(0, 320), new(1040, 60)), 34f);
        CallToAction(page, end, UiPlace.Anchored(UiAnchor.Bottom, new(0, -60), new(480, 120)), 50f);
        end.GameObject.SetActive(false);
        page.EndCard = end.GameObject;

        // Asked when the player closes the video before it has run out.
        var confirm = Ui.Image(root, "Confirm", UiPlace.Stretch(), Shade);
        var box = Ui.Image(confirm, "Box", UiPlace.Centered(1000, 460), new Color(0.96f, 0.96f, 0.97f));
        Ui.Text(box, "Title", "Close the video?", UiPlace.Anchored(UiAnchor.Top, new(0, 50), new(900, 90)), 64f, color: Ink).Bold = true;
        Ui.Text(box, "Body", "You will lose your reward.", UiPlace.Anchored(UiAnchor.Top, new(0, 150), new(900, 60)), 40f, color: new Color(0.3f, 0.32f, 0.35f));
        var resume = PillButton(box, "Resume", "RESUME VIDEO", UiPlace.Anchored(UiAnchor.BottomRight, new(-50, -50), new(420, 110)), new Color(0.1f, 0.45f, 0.95f), 40f, page.Resume);
        // Uses CloseNow, because Back would take a press during the question as a wish to resume.
        PillButton(box, "CloseVideo", "CLOSE VIDEO", UiPlace.Anchored(UiAnchor.BottomLeft, new(50, -50), new(420, 110)), new Color(0.85f, 0.86f, 0.88f), 40f, page.CloseNow);
        // Whether this object is active is also the page's state: Confirming reads it, and the
        // video's clock stops while it shows. It covers the page and catches pointers, so the
        // buttons under it cannot be pressed.
        confirm.GameObject.SetActive(false);
        page.Confirm = confirm.GameObject;
        page.ResumeButton = resume.GameObject;
        page.ToastText = ToastLabel(root);
        return root.GameObject;
    }

    private static RectTransform ScrollStrip(Component parent, string name, float height, Color colour)
    {
        // Three reference screens wide (a 21:9 window is 1.3 of them): it slides left one screen and starts again, and the hills tile so the seam never shows.
        var strip = Ui.Node(parent, name, new UiPlace(new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(3 * ScreenInfo.ReferenceWidth, height)));
        var hills = HouseArt.Hills();
        // Keeps the picture's proportions at the wanted height. Multiplying by the float first
        // makes the division a float one.
        float tile = height * hills.Width / hills.Height;
        // Goes on for up to one tile past the end, so the strip is covered even when its width is
        // no multiple of the tile.
        for (float x = 0; x < 3 * ScreenInfo.ReferenceWidth + tile; x += tile)
            Ui.Image(strip, "Hills", UiPlace.At(x, 0, tile, height), colour, hills).RaycastTarget = false;
        return strip;
    }

    private GameObject BuildAppOpen(FullScreenPage page)
    {
        var c = page.Creative;
        var root = PageRoot(page, "AppOpen");
        var art = Ui.Image(root, "Art", new UiPlace(new(0, 0), new(0.55f, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero), Color.White, HouseArt.Backdrop(c));
        art.RaycastTarget = false;
        Ui.Image(art, "Emblem", UiPlace.Centered(520, 520), Color.White, HouseArt.EmblemMask(c.Emblem)).RaycastTarget = false;
        var side = Ui.Image(root, "Side", new UiPlace(new(0.55f, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero), new Color(0.97f, 0.97f, 0.98f));
        side.RaycastTarget = false;
        var icon = Ui.Image(side, "Icon", UiPlace.Anchored(UiAnchor.TopLeft, new(70, 250), new(170, 170)), Color.Lerp(Ink, c.Accent, 0.45f));
        icon.RaycastTarget = false;
        Ui.Image(icon, "Emblem", UiPlace.Stretch(20), Color.White, HouseArt.EmblemMask(c.Emblem)).RaycastTarget = false;
        Ui.Text(side, "Title", c.Title, UiPlace.At(270, 255, 560, 90), 62f, TextAnchor.MiddleLeft, Ink).Bold = true;
        Ui.Text(side, "Publisher", "Squadfire Studio", UiPlace.At(272, 345, 560, 50), 34f, TextAnchor.MiddleLeft, new Color(0.35f, 0.4f, 0.45f));
        Ui.Text(side, "Tagline", c.Tagline, UiPlace.At(70, 470, 760, 60), 36f, TextAnchor.MiddleLeft, new Color(0.2f, 0.22f, 0.25f));
        var ratingBack = Ui.Image(side, "RatingBack", UiPlace.At(64, 545, 420, 64), Ink);
        ratingBack.RaycastTarget = false;
        Stars(ratingBack, c, new Vector2(14, 12), 40f);
        CallToAction(page, side, UiPlace.At(70, 680, 740, 130), 54f);
        Badge(root, 30f);
        var go = PillButton(root, "Continue", "CONTINUE TO APP", UiPlace.Anchored(UiAnchor.TopRight, new(-40, 36), new(480, 90)), new Color(0.12f, 0.14f, 0.16f, 0.92f), 36f, page.Back);
        Ui.Image(go, "Chevron", UiPlace.Anchored(UiAnchor.Right, new(-18, 0), new(40, 40)), Color.White, HouseArt.Glyph("chevron")).RaycastTarget = false;
        // The labelled button plays the part of the close button here. The waiting label made
        // below has the same place and size, and Refresh swaps the two when the time is up.
        page.CloseButton = go.GameObject;
        var wait = Ui.Image(root, "Wait", UiPlace.Anchored(UiAnchor.TopRight, new(-40, 36), new(480, 90)), new Color(0.12f, 0.14f, 0.16f, 0.7f));
        wait.RaycastTarget = false;
        page.CountdownDisc = wait.GameObject;
        page.CountdownText = Ui.Text(wait, "Seconds", "", UiPlace.Stretch(), 36f);
        page.ToastText = ToastLabel(root);
        return root.GameObject;
    }

    /// <summary>
    /// Sets no countdown, progress or message fields; they stay null, and Refresh and Toast skip
    /// them.
    /// </summary>
    private GameObject BuildLanding(FullScreenPage page)
    {
        var c = page.Creative;
        var root = PageRoot(page, "Landing");
        Ui.Image(root, "Art", UiPlace.Stretch(), Color.White, HouseArt.Backdrop(c)).RaycastTarget = false;
        var card = Ui.Image(root, "Card", UiPlace.Centered(1200, 760), new Color(Ink.R, Ink.G, Ink.B, 0.92f));
        card.RaycastTarget = false;
        var icon = Ui.Image(card, "Icon", UiPlace.Anchored(UiAnchor.Top, new(0, 50), new(240, 240)), Color.Lerp(Ink, c.Accent, 0.45f));
        icon.RaycastTarget = false;
        Ui.Image(icon, "Emblem", UiPlace.Stretch(26), Color.White, HouseArt.EmblemMask(c.Emblem)).RaycastTarget = false;
        Ui.Text(card, "Title", c.Title, UiPlace.Anchored(UiAnchor.Top, new(0, 310), new(1100, 100)), 80f).Bold = true;
        Ui.Text(card, "Tagline", c.Tagline, UiPlace.Anchored(UiAnchor.Top, new(0, 410), new(1100, 60)), 40f, color: new Color(0.86f, 0.88f, 0.9f));
        Ui.Text(card, "Store", "Coming soon to your app store.", UiPlace.Anchored(UiAnchor.Top, new(0, 480), new(1100, 60)), 34f, color: new Color(0.65f, 0.68f, 0.72f));
        var back = PillButton(card, "Back", "BACK TO GAME", UiPlace.Anchored(UiAnchor.Bottom, new(0, -50), new(520, 120)), c.Accent, 46f, page.Back);
        page.CloseButton = back.GameObject;
        return root.GameObject;
    }
}

/// <summary>The full-screen page on show and where it has got to.</summary>
internal sealed class FullScreenPage
{
    /// <summary>
    /// Either the advert or the banner is given, never both: the landing page has the banner and
    /// the other kinds have the advert.
    /// </summary>
    public FullScreenPage(FullScreenKind kind, HouseCreative creative, FullScreenAd? ad, BannerView? banner, double closeAfter, double length)
    {
        Kind = kind;
        Creative = creative;
        Ad = ad;
        Banner = banner;
        CloseAfter = closeAfter;
        Length = length;
    }

    public FullScreenKind Kind { get; }
    public HouseCreative Creative { get; }
    public FullScreenAd? Ad { get; }
    public BannerView? Banner { get; }

    /// <summary>Seconds before the way out shows.</summary>
    public double CloseAfter { get; }

    /// <summary>Length of a rewarded video.</summary>
    public double Length { get; }

    /// <summary>Unscaled seconds the page has been up (a rewarded video stops counting while the player is asked about closing it).</summary>
    public double Elapsed { get; private set; }

    public bool Completed;
    /// <summary>
    /// Set by Back or CloseNow and acted on by the presenter at the end of the frame.
    /// </summary>
    public bool CloseRequested;
    public bool Selected;
    /// <summary>
    /// Null until Open has built the page, right after the constructor.
    /// </summary>
    public GameObject Root = null!;
    public GameObject? CloseButton, CountdownDisc, EndCard, Confirm, ResumeButton;
    public Text? CountdownText, ToastText;
    public Image? Progress;
    public RectTransform? Hero;
    public readonly List<(RectTransform Strip, float Speed)> Scrollers = new();
    public readonly List<GameObject> VideoOnly = new();
    /// <summary>
    /// A time on the Elapsed clock, not on the game's, so a message does not run out while the
    /// close question is up.
    /// </summary>
    private double _toastUntil = -1;

    /// <summary>
    /// False for the kinds without a close question, whose Confirm is null.
    /// </summary>
    public bool Confirming => Confirm is { ActiveSelf: true };

    public bool CanClose => Elapsed >= CloseAfter || Completed;

    /// <summary>
    /// Places everything from the total time and not step by step, so the picture stands still
    /// during the question and goes on from the same point afterwards.
    /// </summary>
    public void Advance(float dt)
    {
        if (!Confirming) Elapsed += dt;
        float t = (float)Elapsed;
        foreach (var (strip, speed) in Scrollers)
            strip.AnchoredPosition = new Vector2(-Mathf.Repeat(t * speed, ScreenInfo.ReferenceWidth), 0);
        // Two sine waves of different pace make the ride look uneven; x stays between -180 and
        // -60, and y between -66 and -14.
        if (Hero != null) Hero.AnchoredPosition = new Vector2(-120 + 60 * MathF.Sin(t * 0.9f), -40 + 26 * MathF.Sin(t * 2.3f));
    }

    /// <summary>Brings the labels, the way out and the progress up to date.</summary>
    public void Refresh()
    {
        bool canClose = CanClose;
        if (CloseButton != null) CloseButton.SetActive(canClose);
        if (CountdownDisc != null) CountdownDisc.SetActive(!canClose);
        // Rounds up, so 1.8 seconds left show as 2 and 0 appears when the time is up. Taking off a
        // millionth keeps a rounding remainder such as 2.0000001 from showing as 3. A rewarded
        // video counts to its end, the other kinds to their way out.
        int left = (int)Math.Ceiling(Math.Max(0, (Kind == FullScreenKind.Rewarded ? Length : CloseAfter) - Elapsed) - 1e-6);
        if (CountdownText != null)
        {
            string n = left.ToString(CultureInfo.InvariantCulture);
            CountdownText.Value = Kind switch
            {
                FullScreenKind.Rewarded => Completed ? "Reward earned" : $"Reward in {n} s",
                FullScreenKind.AppOpen => $"Continue in {n}",
                _ => n,
            };
        }
        // A video of length 0 counts as finished, which also avoids dividing by zero.
        if (Progress != null) Progress.FillAmount = Length > 0 ? (float)(Elapsed / Length) : 1f;
        if (ToastText != null && ToastText.GameObject.ActiveSelf && Elapsed > _toastUntil && !Confirming) ToastText.GameObject.SetActive(false);
    }

    public void ShowEndCard()
    {
        foreach (var go in VideoOnly) go.SetActive(false);
        EndCard?.SetActive(true);
        if (Progress != null) Progress.FillAmount = 1f;
    }

    public void Toast(string text)
    {
        if (ToastText == null) return;
        ToastText.Value = text;
        ToastText.GameObject.SetActive(true);
        // Two seconds from now; a further message replaces the text and starts the time again.
        _toastUntil = Elapsed + 2.0;
    }

    /// <summary>The close button, Esc or the gamepad's back: closes when it may, and asks first when a video would lose its reward.</summary>
    public void Back()
    {
        // A second press of Escape or B during the question goes back to the video, so repeated
        // presses do not give up the reward.
        if (Confirming)
        {
            Resume();
            return;
        }
        // Presses before the way out is due are ignored, not kept for later.
        if (!CanClose) return;
        if (Kind == FullScreenKind.Rewarded && !Completed)
        {
            Confirm!.SetActive(true);
            // Selects the resume button, so pressing submit without looking keeps the reward.
            if (ResumeButton != null) ResumeButton.Engine.GetSystem<EventSystem>()?.SetSelected(ResumeButton);
            return;
        }
        CloseRequested = true;
    }

    public void Resume()
    {
        Confirm?.SetActive(false);
        // The resume button has just been hidden with the question, so the selection moves to a
        // control that is still on the page.
        if (CloseButton != null) CloseButton.Engine.GetSystem<EventSystem>()?.SetSelected(CloseButton);
    }

    /// <summary>Closes at the end of this frame whatever the video's state (no reward if it has not run out).</summary>
    public void CloseNow() => CloseRequested = true;
}
