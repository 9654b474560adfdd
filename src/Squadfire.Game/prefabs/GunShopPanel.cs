/*
 * Builds the gun shop once: the panel with its list, caption and details, and a separate 3D stage
 * holding one model per gun. Build makes the stage first, then the widgets, then ties them
 * together by handing one shared set of bars, buttons and labels to every GunPreview and the
 * finished lists to the menu script. The slot number is the common key: stage guns, tiles, locks,
 * Weapons.Table and ShopPrices.Guns are all read at the same index, so their order must agree. The
 * guns, the stage root and the buy, video and select controls start inactive.
 */
using System.Globalization;
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits.Shooter;

namespace Squadfire.Game;

/// <summary>
/// The gun shop: the list of guns on the left, the turning gun on a 3D stage in the middle (seen through the panel,
/// with a drag surface over it), its stats and buy, video and select buttons on the right, the "LOADING AD" overlay.
/// </summary>
internal static class GunShopPanel
{
    /// <summary>Slots the shop sells: every gun of the weapons table but the grenade.</summary>
    public static int GunCount => Weapons.GrenadeSlot;

    // Far above the backdrop, so nothing of the menu's set shadows or hides it.
    private static readonly Vector3 StageAt = new(0f, 80f, 0f);
    /// <summary>
    /// The camera's direction, the wall and the guns all derive from this yaw, so changing it turns
    /// the set as one and keeps the framing.
    /// </summary>
    private const float StageYaw = 130f;

    /// <summary>
    /// Returns the panel's object. The menu script's gun fields are filled on the way, and the
    /// stage comes out switched off.
    /// </summary>
    public static GameObject Build(Canvas canvas, MenuMenuScript m, Camera backdrop)
    {
        // Clear but solid to the pointer: the stage shows through it, the menu below takes no presses.
        var panel = MenuKit.Panel(canvas, "WeaponSelection", new Color(0f, 0f, 0f, 0f));
        var content = Ui.Node(panel, "Content", UiPlace.Stretch());
        // The group covers the content only. The loading overlay hangs from the panel beside it,
        // so blocking this group leaves the overlay itself untouched.
        var group = content.GameObject.AddComponent<CanvasGroup>();
        MenuKit.Header(content, "GUN SHOP", () => m.WeaponSelectionWork("Back"), "WeaponBackButton");

        var stage = BuildStage(canvas.Engine);
        // The stage is not a child of the canvas, so hiding the panel would not hide it by itself.
        // This component on the panel holds both the stage and the backdrop camera.
        var stageToggle = panel.GameObject.AddComponent<GunStage>();
        stageToggle.Stage = stage.Root;
        stageToggle.Backdrop = backdrop;

        var (damage, clip, accuracy, buy, price, watch, select, selectText) = BuildDetails(content, m);
        var (name, kind) = BuildCaption(content);
        // An invisible image between the list and the details. Decorative images here turn
        // RaycastTarget off; this one keeps it, because it has to catch the drag.
        var surface = Ui.Image(content, "GunDragSurface", MenuKit.Band(690, 300, 540, 560), new Color(0f, 0f, 0f, 0f));
        var drag = surface.GameObject.AddComponent<PreviewDragSurface>();
        MenuKit.Label(content, "DragHint", "<   DRAG TO TURN   >", MenuKit.Band(690, 900, 540, 50), 30f, color: new Color(0.75f, 0.77f, 0.8f), bold: true);

        // All previews point at the same widgets, so whatever one gun writes to a bar or label
        // replaces what another wrote.
        for (int i = 0; i < GunCount; i++)
        {
            var p = stage.Guns[i].GetComponent<GunPreview>()!;
            p.Menu = m;
            p.DragSurface = drag;
            p.DamageBar = damage;
            p.ClipBar = clip;
            p.AccuracyBar = accuracy;
            p.BuyButton = buy;
            p.PriceText = price;
            p.WatchUnlock = watch;
            p.SelectButton = select;
            p.SelectText = selectText;
            p.NameText = name;
            p.KindText = kind;
        }
        m.Guns = stage.Guns;

        // Both lists come back in slot order, so an index into them names the same gun as in
        // m.Guns.
        var (buttons, locks, firstTile) = BuildList(content, m);
        m.GunButtons = buttons;
        m.GunLocks = locks;

        m.GlowOfGuns = stage.Glow;

        // The hint hand points at the list until the first gun is pressed.
        var hand = MenuKit.Icon(content, "WeaponSelectionHand", "hand", MenuKit.BandLeft(340, 560, 96, 96), MenuKit.TextMain);
        hand.GameObject.AddComponent<Bob>().Direction = new Vector2(0f, -1f);
        m.weaponSelectionHand = hand.GameObject;
        hand.GameObject.SetActive(false);

        var overlay = Ui.Panel(panel, "WeaponLoadingPanel", new Color(0.02f, 0.02f, 0.03f, 0.94f));
        var loading = overlay.GameObject.AddComponent<WeaponLoading>();
        loading.loadingTxt = MenuKit.Label(overlay, "LoadingText", "LOADING AD", UiPlace.Centered(520, 100), 64f, TextAnchor.MiddleLeft, MenuKit.Accent, true);
        // Nothing under the overlay takes a press or the focus until it is gone.
        overlay.GameObject.AddComponent<DisablesWhileActive>().Target = group;
        m.WeaponLoadingPanel = overlay.GameObject;

        panel.GameObject.AddComponent<PanelFocus>().First = firstTile;
        // Switching the root on later shows the turntable and wall alone; each gun has its own
        // inactive flag and must be activated too.
        stage.Root.SetActive(false);
        return panel.GameObject;
    }

    // ---- the 3D stage ----

    private static (GameObject Root, List<GameObject> Guns, GameObject Glow) BuildStage(GameEngine engine)
    {
        // The stage camera draws Layers.Weapon and nothing else, so an object added here on
        // another layer would not appear. The root stays unrotated, so local offsets of its
        // children equal world offsets.
        var root = new GameObject(engine, "GunStage") { Layer = Layers.Weapon };
        root.Transform.Position = StageAt;
        var look = VectorMath.Euler(0f, StageYaw, 0f);
        var forward = Vector3.Transform(VectorMath.Forward, look);

        var camGo = new GameObject(engine, "StageCamera") { Layer = Layers.Weapon };
        camGo.Transform.SetParent(root.Transform, false);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 30f;
        cam.NearClip = 0.1f;
        cam.FarClip = 40f;
        // The wall stands 2.6 behind the centre and the camera 3.7 in front, about 6.3 in all,
        // well inside this range.
        cam.Depth = 2f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.06f, 0.075f, 0.09f);
        // The layer is an index, while the mask wants one bit per layer, hence the shift.
        cam.CullingMask = 1 << Layers.Weapon;
        // Set in world space: 3.7 back and 0.7 up, aimed 0.05 below the centre, which tilts the
        // view down by about 11 degrees.
        camGo.Transform.Position = StageAt - forward * 3.7f + new Vector3(0f, 0.7f, 0f);
        camGo.Transform.LookAt(StageAt + new Vector3(0f, -0.05f, 0f));

        // A turntable under the gun and a wall behind it, so the gun stands somewhere; the lit rim is the shop's glow.
        // The wall fills the camera's view at any window shape up to 21:9, so no edge of it shows.
        var table = KitModel.Part(root.Transform, "Turntable", Mesh.Cylinder(0.62f, 0.06f, 48), new Vector3(0f, -0.26f, 0f), new Color(0.16f, 0.18f, 0.2f));
        // Its radius is 0.04 larger than the turntable's, and that margin is the visible ring. As
        // a child of the table it moves with it.
        var rim = KitModel.Part(table.Transform, "GlowOfGuns", Mesh.Cylinder(0.66f, 0.03f, 48), new Vector3(0f, -0.02f, 0f), MenuKit.Accent, unlit: true);
        rim.AddComponent<PopIn>();
        var wall = KitModel.Part(root.Transform, "Wall", Mesh.Box(new Vector3(24f, 12f, 0.2f)), forward * 2.6f + new Vector3(0f, 0.6f, 0f), new Color(0.1f, 0.115f, 0.13f));
        // The box is thin along its own Z, so giving it the camera's yaw turns its broad side to
        // the view.
        wall.Transform.Rotation = look;

        var controller = PreviewMotion();
        var guns = new List<GameObject>();
        for (int slot = 0; slot < GunCount; slot++)
        {
            var stats = Weapons.Table[slot];
            var go = new GameObject(engine, "Gun " + slot) { Layer = Layers.Weapon };
            go.Transform.SetParent(root.Transform, false);
            // Side on to the camera, muzzle to the right.
            go.Transform.Rotation = VectorMath.Euler(0f, StageYaw + 90f, 0f);
            // Three levels keep three jobs apart: the gun's root takes the turn, Lift takes the
            // animated height, and Model takes the fitted scale and offset. Animating Model
            // directly would overwrite its fitted height.
            var lift = new GameObject(engine, "Lift") { Layer = Layers.Weapon };
            lift.Transform.SetParent(go.Transform, false);
            var model = new GameObject(engine, "Model") { Layer = Layers.Weapon };
            // Built while the model still has no parent and sits unrotated at the origin, so the
            // world bounds FitModel measures are also the model's own. Parenting it first would
            // mix in the stage's height and yaw.
            WeaponsBuild.BuildModel(model.Transform, stats);
            FitModel(model, lift.Transform, stats);

            var anim = go.AddComponent<Animator>();
            anim.Controller = controller;
            var p = go.AddComponent<GunPreview>();
            p.Anim = anim;
            p.GunNumber = slot;
            p.GunPriceForCoins = ShopPrices.Guns[slot];
            p.DisplayName = stats.Name.ToUpperInvariant();
            p.Kind = KindOf(stats);
            (p.DamageValue, p.ClipSize, p.Accuracy) = StatBars(stats);
            go.SetActive(false);
            guns.Add(go);
        }
        return (root, guns, rim);
    }

    // Guns come in every length; long guns fill about a metre of the turntable, pistols a little over half that.
    private static void FitModel(GameObject model, Transform lift, WeaponStats stats)
    {
        // Disabled renderers do not count towards the size. With none left, a unit box stands in,
        // which gives a length of 1 and a scale of 1.
        var parts = model.GetComponentsInChildren<MeshRenderer>().Where(r => r.Enabled).ToList();
        var bounds = parts.Count > 0 ? parts[0].Bounds : new Bounds(Vector3.Zero, Vector3.One);
        foreach (var r in parts.Skip(1)) bounds.Encapsulate(r.Bounds);
        // The floor keeps a flat or empty model from dividing by zero below.
        float length = MathF.Max(0.05f, bounds.Size.Z);
        // The cap stops short guns from being blown up to full length. A rifle 0.8 long gets 1.25
        // and fills 1.0; a pistol 0.2 long would need 5, is held to 2.6 and fills 0.52.
        float scale = MathF.Min(stats.IsPistol ? 2.6f : 1.6f, 1.0f / length);
        model.Transform.SetParent(lift, false);
        model.Transform.LocalScale = new Vector3(scale);
        // Scale applies before the offset, so the centre must be scaled as well: a centre at Z 0.3
        // with scale 2 lands at 0.6, and -0.6 brings it back to Lift's origin.
        model.Transform.LocalPosition = -bounds.Center * scale;
    }

    /// <summary>Damage, clip size and accuracy of a gun as the shop's bar fills, 0 to 1.</summary>
    public static (float Damage, float Clip, float Accuracy) StatBars(WeaponStats s) =>
        (Math.Clamp(s.Damage * s.Pellets / 160f, 0.05f, 1f), Math.Clamp(s.Clip / 100f, 0.05f, 1f), Math.Clamp(1f - s.Spread / 6.5f, 0.05f, 1f));

    /// <summary>
    /// The first match wins, so order matters: a pistol stays a pistol whatever its clip, and a
    /// sniper rifle is named before its clip is looked at. A clip of 100 reads as a machine gun, 99
    /// as an assault rifle.
    /// </summary>
    private static string KindOf(WeaponStats s) =>
        s.IsPistol ? "PISTOL" : s.Pellets > 1 ? "SHOTGUN" : s.Type == GunType.Sniper ? "SNIPER RIFLE" : s.Clip >= 100 ? "MACHINE GUN" : "ASSAULT RIFLE";

    // "isRotating" lifts the gun a little off the turntable while the player turns it.
    private static AnimatorController PreviewMotion()
    {
        var c = new AnimatorController("Gun Preview");
        c.AddBool("isRotating");
        var rest = c.AddState("Rest", Pose("Rest", 0f));
        var held = c.AddState("Held", Pose("Held", 0.12f));
        // The gun rises in 0.15 seconds and settles back in 0.3; the movement is the blend between
        // two still poses.
        rest.AddTransition(held).If("isRotating").WithDuration(0.15f);
        held.AddTransition(rest).IfNot("isRotating").WithDuration(0.3f);
        return c;
    }

    private static AnimationClip Pose(string name, float lift)
    {
        var clip = new AnimationClip(name, WrapMode.Loop);
        // Both keys hold the same height, so the clip is a fixed pose. The path is looked up below
        // the Animator's object and must match the child named "Lift" in BuildStage.
        clip.SetCurve("Lift", "localPosition.y", new AnimationCurve(new Keyframe(0f, lift), new Keyframe(1f, lift)));
        return clip;
    }

    // ---- the interface ----

    private static (Text Name, Text Kind) BuildCaption(Component content)
    {
        var name = MenuKit.Label(content, "GunName", "", MenuKit.Band(690, 250, 540, 70), 54f, bold: true);
        var kind = MenuKit.Label(content, "GunKind", "", MenuKit.Band(690, 318, 540, 40), 28f, color: MenuKit.Accent, bold: true);
        return (name, kind);
    }

    /// <summary>
    /// Build unpacks this tuple by position, and the three bars share a type, so swapping them
    /// would compile and show the wrong stats.
    /// </summary>
    private static (Image Damage, Image Clip, Image Accuracy, GameObject Buy, Text Price, GameObject Watch, GameObject Select, Text SelectText)
        BuildDetails(Component content, MenuMenuScript m)
    {
        var box = Ui.Image(content, "Details", MenuKit.BandRight(1270, 250, 610, 760), MenuKit.PanelBg);
        box.RaycastTarget = false;
        MenuKit.Label(box, "StatsTitle", "STATS", UiPlace.At(40, 30, 530, 50), 36f, TextAnchor.MiddleLeft, MenuKit.Dim, true);
        // Adds a label, a track and a fill that starts empty. The fill spans the whole track and
        // FillAmount cuts it, so 0.5 shows 265 of the 530 units.
        Image Bar(string name, string label, float y)
        {
            MenuKit.Label(box, name + "Label", label, UiPlace.At(40, y, 530, 44), 32f, TextAnchor.MiddleLeft, bold: true);
            var track = Ui.Image(box, name + "Track", UiPlace.At(40, y + 50, 530, 22), new Color(1f, 1f, 1f, 0.1f));
            track.RaycastTarget = false;
            var fill = Ui.Image(track, name, UiPlace.Stretch(), MenuKit.Accent);
            fill.RaycastTarget = false;
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Horizontal;
            fill.FillAmount = 0f;
            return fill;
        }
        var damage = Bar("DamageBar", "DAMAGE", 100);
        var clip = Bar("ClipBar", "CLIP SIZE", 200);
        var accuracy = Bar("AccuracyBar", "ACCURACY", 300);

        // Buy: the price over its button; both hide together once the gun is owned.
        var buy = Ui.Node(box, "BuyButton", UiPlace.At(0, 420, 610, 200));
        MenuKit.Icon(buy, "Coin", "coin", UiPlace.At(40, 10, 64, 64), MenuKit.Accent);
        var price = MenuKit.Label(buy, "PriceText", "", UiPlace.At(120, 5, 450, 74), 60f, TextAnchor.MiddleLeft, MenuKit.Accent, true);
        MenuKit.Button(buy, "BuyGunButton", "BUY", "cart", UiPlace.At(40, 95, 530, 100), MenuKit.Go, m.BuyGun, 48f);

        var watch = MenuKit.Button(box, "WatchUnlock", "FREE WITH A VIDEO", "video", UiPlace.At(40, 630, 530, 90), MenuKit.Steel, m.WatchGunVideo, 34f);
        var select = MenuKit.Button(box, "SelectButton", "SELECT", "check", UiPlace.At(40, 515, 530, 100), MenuKit.Go, m.SelectGun, 48f);
        // Relies on the button having a child named "Text"; without it this line throws while the
        // shop is being built.
        var selectText = select.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
        // A child of SELECT, it lands at 515 + 115 = 630, on the video button's place, so those
        // two exclude each other as well.
        MenuKit.Label(select, "SelectHint", "The gun you select goes with you\ninto every mission.", UiPlace.At(0, 115, 530, 80), 28f, color: MenuKit.Dim);
        buy.GameObject.SetActive(false);
        watch.GameObject.SetActive(false);
        select.GameObject.SetActive(false);
        return (damage, clip, accuracy, buy.GameObject, price, watch.GameObject, select.GameObject, selectText);
    }

    private static (List<GameObject> Buttons, List<GameObject> Locks, Button First) BuildList(Component content, MenuMenuScript m)
    {
        var box = Ui.Image(content, "GunList", MenuKit.BandLeft(30, 245, 640, 770), MenuKit.PanelBg);
        box.RaycastTarget = false;
        var buttons = new List<GameObject>();
        var locks = new List<GameObject>();
        Button? first = null;
        const float w = 196f, h = 142f, gap = 10f;
        for (int i = 0; i < GunCount; i++)
        {
            var stats = Weapons.Table[i];
            // Fills rows of three: slot 7 gives column 1, row 2, at x 219 and y 316. Five rows end
            // at 762 of the box's 770, so a sixteenth gun would need a new layout.
            int col = i % 3, row = i / 3;
            // The name counts from one, so slot 0 is "1". It is the only number the tile carries,
            // and the invariant culture keeps it plain digits.
            var tile = Ui.Image(box, (i + 1).ToString(CultureInfo.InvariantCulture), UiPlace.At(13 + col * (w + gap), 12 + row * (h + gap), w, h), MenuKit.Steel);
            var button = tile.GameObject.AddComponent<Button>();
            button.TargetGraphic = tile;
            button.Colors = MenuKit.Tints;
            button.OnClick.AddListener(() =>
            {
                // The click handler reads the gun's number from the button in focus.
                button.Select();
                m.GunClicked();
            });
            first ??= button;

            // Only the tile and its lock are returned; this marker and the other state pieces can
            // be reached just through the tile's children, so their names matter.
            var shown = Ui.Image(tile, "Shown", UiPlace.Stretch(), MenuKit.Accent with { A = 0.28f });
            shown.RaycastTarget = false;
            Ui.Image(shown, "Edge", new UiPlace(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 6)), MenuKit.Accent).RaycastTarget = false;
            shown.GameObject.SetActive(false);
            var picture = Ui.Image(tile, "Picture", UiPlace.At(10, 4, w - 20, 80), Color.White, WeaponsBuild.Picture(stats));
            picture.RaycastTarget = false;
            picture.PreserveAspect = true;
            MenuKit.Label(tile, "Name", stats.Name.ToUpperInvariant(), UiPlace.At(6, 82, w - 12, 30), 22f, bold: true);

            // Price, Equipped and Owned share the strip along the tile's foot. Price alone starts
            // visible, and showing another means hiding it.
            var priceRow = Ui.Node(tile, "Price", UiPlace.At(0, 110, w, 30));
            MenuKit.Icon(priceRow, "Coin", "coin", UiPlace.At(40, 3, 24, 24), MenuKit.Accent);
            MenuKit.Label(priceRow, "Value", GunPreview.Price(ShopPrices.Guns[i]), UiPlace.At(70, 0, 110, 30), 24f, TextAnchor.MiddleLeft, MenuKit.Accent, true);
            var equipped = Ui.Image(tile, "Equipped", UiPlace.At(0, 112, w, 30), MenuKit.Go);
            equipped.RaycastTarget = false;
            MenuKit.Label(equipped, "Text", "EQUIPPED", UiPlace.Stretch(), 22f, bold: true);
            equipped.GameObject.SetActive(false);
            var owned = MenuKit.Label(tile, "Owned", "OWNED", UiPlace.At(0, 110, w, 30), 22f, color: MenuKit.Dim, bold: true);
            owned.GameObject.SetActive(false);
            var lockIcon = MenuKit.Icon(tile, "Lock", "lock", UiPlace.At(w - 42, 8, 32, 32), MenuKit.Dim);
            locks.Add(lockIcon.GameObject);
            MenuKit.Pressable(tile);
            buttons.Add(tile.GameObject);
        }
        // The first tile is null only if there are no guns to sell, as the loop sets it on its
        // first pass.
        return (buttons, locks, first!);
    }
}
