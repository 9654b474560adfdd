/*
 * Turns a row of the weapons table into objects the game can show. Create hangs the gun model and
 * hands from a pivot, adds the animator and behaviour, then lets Apply fill in numbers, poses,
 * picture and sounds; DropTemplate reuses BuildModel without BuildHands. Shapes are laid out in
 * the pivot's space, with the receiver centred on the origin and the barrel towards +Z. The
 * receiver height, 0.045 for pistols and 0.06 for other guns, is repeated in BuildModel,
 * SightHeight and BuildHands, so change all three together or sights and hands drift off the gun.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits.Shooter;

namespace Squadfire.Game;

/// <summary>Makes the weapons of the table: held models, dropped copies, menu pictures and sounds, all in code.</summary>
public static class WeaponsBuild
{
    /// <summary>
    /// Keyed by gun name alone, so rows that shared a name would share whichever picture was drawn
    /// first. Touch it only while holding PictureGate.
    /// </summary>
    private static readonly Dictionary<string, Texture2D> Pictures = new();
    private static readonly object PictureGate = new();

    /// <summary>Builds the held weapon of a slot under the weapon root (any pass; awoken with its scene or template).</summary>
    public static WeaponBehaviour Create(Transform weaponRoot, int slot, WeaponStats stats, IKitAnimator? cameraAnimator, AudioSource? weaponAudio)
    {
        var go = new GameObject(weaponRoot.Engine, $"Weapon {slot} {stats.Name}") { Layer = Layers.Weapon };
        go.Transform.SetParent(weaponRoot, false);
        var pivot = new GameObject(weaponRoot.Engine, "Pivot") { Layer = Layers.Weapon };
        pivot.Transform.SetParent(go.Transform, false);
        // Null for a grenade, which has no muzzle, so the behaviour's muzzleFlash can be null too.
        var flash = BuildModel(pivot.Transform, stats);
        BuildHands(pivot.Transform, stats);

        var anim = go.AddComponent<KitAnimator>();
        anim.Clips = KitAnimator.WeaponClips();
        var w = go.AddComponent<WeaponBehaviour>();
        w.pivot = pivot.Transform;
        w.WeaponAnimatorComponent = anim;
        w.CameraAnimatorComponent = cameraAnimator;
        w.weaponAudio = weaponAudio;
        w.muzzleFlash = flash;
        if (stats.IsGrenade) w.muzzleSmokeCount = 0;
        Apply(w, stats);
        w.weaponDropObj = DropTemplate(stats);
        return w;
    }

    /// <summary>Copies a table row into a weapon behaviour.</summary>
    public static void Apply(WeaponBehaviour w, WeaponStats stats)
    {
        w.GunName = stats.Name;
        w.GunImage = Picture(stats);
        w.TypeOfGun = stats.Type;
        w.isSniper = stats.Type == GunType.Sniper;
        w.damageAmt = stats.Damage;
        w.fireRate = stats.FireRate;
        w.bulletsPerClip = stats.Clip;
        // The gun starts with a full clip; SpareAmmo comes on top of it.
        w.bulletsLeft = stats.Clip;
        // Zero in RoundsPerReload means a whole clip at a time: the AR-7 Carbine gets 30, while
        // the Breacher 12, with 1, loads shell by shell.
        w.bulletsToReload = stats.RoundsPerReload > 0 ? stats.RoundsPerReload : stats.Clip;
        w.ammo = stats.SpareAmmo;
        w.maxAmmo = stats.MaxAmmo;
        w.spread = stats.Spread;
        // Aiming cuts the spread to 30 percent (1.6 becomes 0.48 for the AR-7 Carbine) and removes
        // it for snipers.
        w.zoomSpread = stats.Type == GunType.Sniper ? 0f : stats.Spread * 0.3f;
        w.recoil = stats.Recoil;
        // A small base plus a share of the recoil: 0.8 gives 0.023 and the Falcon's 7 gives 0.085.
        w.kickBack = 0.015f + stats.Recoil * 0.01f;
        w.reloadTime = stats.ReloadTime;
        w.zoomFov = stats.ZoomFov;
        w.zoomSensitivity = stats.Type == GunType.Sniper ? 0.3f : 0.6f;
        w.semiAuto = stats.SemiAuto;
        w.projectileCount = stats.Pellets;
        w.silentShots = stats.Silent;
        w.fpZoomForTp = stats.Type == GunType.Sniper;
        w.verticalWeapon = stats.IsPistol;
        w.readyTime = stats.IsPistol ? 0.35f : stats.Type == GunType.Sniper ? 0.7f : 0.5f;
        // The inventory holds a shown weapon 0.3 below the eye, so y here is 0.3 plus the height from the eye.
        w.hipPosition = stats.IsPistol ? new Vector3(0.1f, 0.19f, 0.42f) : new Vector3(0.13f, 0.17f, 0.46f);
        // Subtracting the sight height from the 0.3 eye offset brings the sight line level with
        // the eye. A pistol's sight is 0.0445 up, so y is 0.2555; a scoped gun's is 0.092 up, so y
        // is 0.208.
        w.aimPosition = new Vector3(0f, 0.3f - SightHeight(stats), stats.IsPistol ? 0.3f : 0.32f);
        w.fireSound = SoundSynth.Library.Get(SoundSynth.GunshotName(stats.Sound));
        w.reloadSound = SoundSynth.Library.Get("reload");
        w.readySound = SoundSynth.Library.Get("click");
        w.emptySound = SoundSynth.Library.Get("click");
        // Must stay after the general assignments: the grenade's row has type Assault, so
        // readyTime and hipPosition already hold gun values that are replaced here. The flags are
        // written for grenades only; other rows leave them as the behaviour has them.
        if (stats.IsGrenade)
        {
            w.throwsGrenade = true;
            w.isGrenade = true;
            w.canZoom = false;
            w.cycleSelect = false;
            w.droppable = false;
            w.addsToTotalWeaps = false;
            w.readyTime = 0.35f;
            w.offhandReadyFactor = 1f;
            // Up by the shoulder, ready to throw, so the short off-hand show is seen.
            w.hipPosition = new Vector3(0.16f, 0.25f, 0.42f);
        }
    }

    /// <summary>Builds the gun model from boxes and cylinders; returns the muzzle flash (hidden until a shot).</summary>
    public static MeshRenderer? BuildModel(Transform pivot, WeaponStats stats)
    {
        var l = stats.Look;
        if (stats.IsGrenade)
        {
            KitModel.Part(pivot, "Grenade", Mesh.Sphere(0.045f, 12), new Vector3(0f, -0.02f, 0.1f), l.Body);
            KitModel.Part(pivot, "Lever", Mesh.Box(new Vector3(0.012f, 0.05f, 0.015f)), new Vector3(0.03f, 0.02f, 0.1f), l.Trim);
            // The grenade's hand belongs to the model itself, which is why BuildHands adds only a
            // sleeve for it.
            KitModel.Part(pivot, "Hand", Mesh.Box(new Vector3(0.09f, 0.06f, 0.1f)), new Vector3(0f, -0.06f, 0.06f), new Color(0.72f, 0.55f, 0.42f));
            return null;
        }
        float h = stats.IsPistol ? 0.045f : 0.06f;
        KitModel.Box(pivot, "Receiver", new Vector3(0.05f, h, l.BodyLength), Vector3.Zero, l.Body);
        // Half the receiver, as it is centred on the pivot. For the AR-7 Carbine this is 0.17: the
        // 0.22 barrel is centred at 0.28 and ends at 0.39, and the flash sits at 0.40.
        float front = l.BodyLength * 0.5f;
        KitModel.Barrel(pivot, "Barrel", stats.IsPistol ? 0.012f : 0.014f, l.BarrelLength, new Vector3(0f, h * 0.2f, front + l.BarrelLength * 0.5f), l.Trim);
        KitModel.Box(pivot, "Grip", new Vector3(0.035f, 0.09f, 0.04f), new Vector3(0f, -h * 0.5f - 0.035f, -l.BodyLength * 0.2f), l.Trim, new Vector3(-15f, 0f, 0f));
        // A zero length means no stock, as on the pistols and the Bullpup X.
        if (l.StockLength > 0f)
            KitModel.Box(pivot, "Stock", new Vector3(0.04f, 0.07f, l.StockLength), new Vector3(0f, -0.01f, -front - l.StockLength * 0.5f), l.Body);
        if (l.Magazine)
            KitModel.Box(pivot, "Magazine", new Vector3(0.03f, 0.1f, 0.05f), new Vector3(0f, -h * 0.5f - 0.045f, front * 0.35f), l.Trim, new Vector3(10f, 0f, 0f));
        if (l.Scope)
        {
            // SightHeight repeats this tube's height and radius; move or resize it there as well.
            KitModel.Barrel(pivot, "Scope", 0.02f, 0.16f, new Vector3(0f, h * 0.5f + 0.03f, 0f), Black);
            KitModel.Box(pivot, "Scope Mount", new Vector3(0.02f, 0.02f, 0.06f), new Vector3(0f, h * 0.5f + 0.01f, 0f), l.Trim);
        }
        else KitModel.Box(pivot, "Sight", new Vector3(0.01f, 0.02f, 0.01f), new Vector3(0f, h * 0.5f + 0.01f, front * 0.8f), l.Trim);
        var flash = KitModel.Part(pivot, "Muzzle Flash", FlashMesh, new Vector3(0f, h * 0.2f, front + l.BarrelLength + 0.01f),
            new Color(1f, 0.82f, 0.4f), scale: new Vector3(stats.IsPistol ? 0.035f : 0.045f), unlit: true);
        // Only the renderer is switched off, so the flash object stays in place and can be shown
        // by enabling it.
        var r = flash.GetComponent<MeshRenderer>()!;
        r.Enabled = false;
        return r;
    }

    /// <summary>
    /// Separate from the table's own Black; used for the scope, both on the model and in the
    /// picture.
    /// </summary>
    private static readonly Color Black = new(0.08f, 0.08f, 0.09f);
    private static readonly Color Glove = new(0.16f, 0.15f, 0.13f);
    private static readonly Color Sleeve = new(0.3f, 0.34f, 0.23f);

    /// <summary>Height above the pivot of the line the player looks along when aiming: over the iron sight, or just over the scope.</summary>
    public static float SightHeight(WeaponStats stats)
    {
        // With a scope: half the receiver, 0.03 to the tube's centre, 0.02 for its radius and
        // 0.012 clearance, 0.092 in all for a main gun. Without one, 0.022 above the receiver,
        // just over the 0.02 sight block.
        float h = stats.IsPistol ? 0.045f : 0.06f;
        // A scope is a solid tube here, so the eye sits just above it rather than looking into its back.
        return stats.Look.Scope ? h * 0.5f + 0.03f + 0.02f + 0.012f : h * 0.5f + 0.022f;
    }

    /// <summary>The gloved hands and sleeves that hold the gun in first person (held copies only, never the dropped one).</summary>
    public static void BuildHands(Transform pivot, WeaponStats stats)
    {
        var l = stats.Look;
        if (stats.IsGrenade)
        {
            Arm(pivot, "Right Sleeve", new Vector3(0.01f, -0.08f, 0.03f), new Vector3(0.25f, -0.45f, -1f), 0.45f);
            return;
        }
        float h = stats.IsPistol ? 0.045f : 0.06f;
        float front = l.BodyLength * 0.5f;
        // Follows the Grip box of BuildModel: same z and 0.005 lower, so the hand stays on it for
        // any body length.
        var grip = new Vector3(0f, -h * 0.5f - 0.04f, -l.BodyLength * 0.2f);
        KitModel.Box(pivot, "Right Hand", new Vector3(0.055f, 0.065f, 0.075f), grip + new Vector3(0.006f, 0.005f, -0.005f), Glove, new Vector3(-15f, 0f, 0f));
        Arm(pivot, "Right Sleeve", grip + new Vector3(0.01f, -0.02f, -0.04f), new Vector3(0.3f, -0.35f, -1f), 0.5f);
        if (stats.IsPistol)
        {
            // Both hands on the grip, the left one cupping from the side.
            KitModel.Box(pivot, "Left Hand", new Vector3(0.05f, 0.06f, 0.07f), grip + new Vector3(-0.035f, -0.005f, 0.005f), Glove, new Vector3(-15f, 0f, 0f));
            Arm(pivot, "Left Sleeve", grip + new Vector3(-0.05f, -0.025f, -0.04f), new Vector3(-0.55f, -0.35f, -1f), 0.5f);
            return;
        }
        // Just past the receiver's front, under the barrel: z is 0.193 for the AR-7 Carbine, whose
        // receiver ends at 0.17.
        var fore = new Vector3(0f, -h * 0.5f - 0.02f, front * 0.9f + 0.04f);
        KitModel.Box(pivot, "Left Hand", new Vector3(0.06f, 0.05f, 0.09f), fore, Glove);
        Arm(pivot, "Left Sleeve", fore + new Vector3(-0.03f, -0.035f, -0.05f), new Vector3(-0.5f, -0.45f, -1f), 0.55f);
    }

    // A sleeve from a hand back towards the shoulder: a box along the direction, starting at the hand.
    private static void Arm(Transform pivot, string name, Vector3 hand, Vector3 towardShoulder, float length)
    {
        // Only the direction of towardShoulder counts; the sleeve's size comes from length.
        var d = Vector3.Normalize(towardShoulder);
        // The box is placed by its centre, so half a length along the direction leaves one end at
        // the hand.
        var arm = KitModel.Part(pivot, name, Mesh.Box(new Vector3(0.075f, 0.075f, length)), hand + d * (length * 0.5f), Sleeve);
        arm.Transform.LocalRotation = VectorMath.LookRotation(d);
    }

    /// <summary>A muzzle flash shape: a six-pointed star facing back along the barrel and two crossed spikes forward (unit size).</summary>
    public static Mesh FlashMesh => _flashMesh ??= MakeFlashMesh();
    /// <summary>
    /// Made on first use and shared by all flashes, so an edit to the mesh shows on every gun.
    /// </summary>
    private static Mesh? _flashMesh;

    private static Mesh MakeFlashMesh()
    {
        var v = new List<Vector3> { Vector3.Zero };
        for (int i = 0; i < 12; i++)
        {
            // Steps of 30 degrees with radius 1 on even and 0.4 on odd steps, which makes the six
            // points.
            float a = i * MathF.PI / 6f, r = i % 2 == 0 ? 1f : 0.4f;
            v.Add(new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f));
        }
        var idx = new List<int>();
        for (int i = 0; i < 12; i++)
        {
            // Vertex 0 is the centre and the rim is 1 to 12; the remainder closes the star,
            // joining 12 back to 1.
            int a = 1 + i, b = 1 + (i + 1) % 12;
            // Each triangle is listed in both windings so that culling back faces hides neither
            // side.
            idx.AddRange(new[] { 0, a, b, 0, b, a });
        }
        int s = v.Count;
        // Two crossed bases, one along x and one along y, share the tip at s + 2. At a main gun's
        // scale of 0.045 the spikes reach about 0.1 forward.
        v.AddRange(new[] { new Vector3(-0.3f, 0f, 0f), new Vector3(0.3f, 0f, 0f), new Vector3(0f, 0f, 2.2f), new Vector3(0f, -0.3f, 0f), new Vector3(0f, 0.3f, 0f) });
        idx.AddRange(new[] { s, s + 1, s + 2, s + 1, s, s + 2, s + 3, s + 4, s + 2, s + 4, s + 3, s + 2 });
        var n = Enumerable.Repeat(VectorMath.Back, v.Count).ToArray();
        var m = new Mesh("Muzzle Flash");
        m.SetGeometry(v.ToArray(), idx.ToArray(), n);
        return m;
    }

    /// <summary>The copy thrown when the weapon is dropped: its model with a box collider and a rigid body.</summary>
    public static ObjectTemplate DropTemplate(WeaponStats stats) => new("Dropped " + stats.Name, () =>
    {
        var go = new GameObject("Dropped " + stats.Name);
        // The returned flash is ignored, since its renderer is already off.
        BuildModel(go.Transform, stats);
        var box = go.AddComponent<BoxCollider>();
        float len = stats.Look.BodyLength + stats.Look.BarrelLength + stats.Look.StockLength;
        // The floor of 0.1 serves the grenade, whose three lengths are all zero and would give a
        // flat box.
        box.Size = new Vector3(0.06f, 0.12f, MathF.Max(0.1f, len));
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 3f;
        return go;
    });

    /// <summary>The menu picture of a gun: its side view drawn in code (256 x 128, transparent around it).</summary>
    public static Texture2D Picture(WeaponStats stats)
    {
        // Held while drawing too, so two threads asking for the same gun cannot both draw it.
        lock (PictureGate)
        {
            if (Pictures.TryGetValue(stats.Name, out var cached)) return cached;
            var tex = DrawPicture(stats);
            Pictures[stats.Name] = tex;
            return tex;
        }
    }

    private static Texture2D DrawPicture(WeaponStats stats)
    {
        const int W = 256, H = 128;
        var tex = new Texture2D(W, H, "Picture " + stats.Name);
        var clear = new Color(0f, 0f, 0f, 0f);
        for (int py = 0; py < H; py++)
            for (int px = 0; px < W; px++) tex.SetPixel(px, py, clear);
        var l = stats.Look;
        // Clips to the texture, so callers may pass edges outside it; the right and bottom edges
        // are exclusive.
        void Fill(float x0, float y0, float x1, float y1, Color c)
        {
            for (int py = (int)Math.Max(0, y0); py < Math.Min(H, y1); py++)
                for (int px = (int)Math.Max(0, x0); px < Math.Min(W, x1); px++) tex.SetPixel(px, py, c);
        }
        if (stats.IsGrenade)
        {
            for (int py = 0; py < H; py++)
                for (int px = 0; px < W; px++)
                {
                    // Inside an ellipse centred on (128, 70), 38 wide and 44 high from the centre.
                    // Its top is at 26, so the neck drawn down to 30 overlaps it.
                    float dx = (px - 128f) / 38f, dy = (py - 70f) / 44f;
                    if (dx * dx + dy * dy < 1f) tex.SetPixel(px, py, l.Body);
                }
            Fill(118, 14, 138, 30, l.Trim);
            Fill(136, 18, 170, 24, l.Trim);
            tex.MarkChanged();
            return tex;
        }
        float total = l.StockLength + l.BodyLength + l.BarrelLength;
        // Every gun of 0.2 or longer is stretched to 220 pixels, from x 18 to 238, so pictures
        // don't show relative size. The floor also avoids dividing by zero.
        float scale = 220f / MathF.Max(0.2f, total);
        float left = 18f, mid = 60f;
        float body = l.BodyLength * scale, barrel = l.BarrelLength * scale, stock = l.StockLength * scale;
        float bh = stats.IsPistol ? 22f : 20f;
        if (stock > 0) Fill(left, mid - 6, left + stock, mid + 14, l.Body);
        float bx = left + stock;
        Fill(bx, mid - bh * 0.5f, bx + body, mid + bh * 0.5f, l.Body);
        Fill(bx + body, mid - 5, bx + body + barrel, mid + 1, l.Trim);
        // Rows grow downwards: the grip and magazine hang at larger y, while the scope sits at
        // smaller y, 2 pixels clear of the body.
        Fill(bx + body * 0.25f, mid + bh * 0.5f, bx + body * 0.25f + 14, mid + bh * 0.5f + 34, l.Trim);
        if (l.Magazine) Fill(bx + body * 0.6f, mid + bh * 0.5f, bx + body * 0.6f + 16, mid + bh * 0.5f + 30, l.Trim);
        if (l.Scope) Fill(bx + body * 0.2f, mid - bh * 0.5f - 12, bx + body * 0.8f, mid - bh * 0.5f - 2, Black);
        tex.MarkChanged();
        return tex;
    }
}
