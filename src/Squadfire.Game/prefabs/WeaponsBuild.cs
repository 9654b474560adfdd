using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits.Shooter;

namespace Squadfire.Game;

/// <summary>Makes the weapons of the table: held models, dropped copies, menu pictures and sounds, all in code.</summary>
public static class WeaponsBuild
{
    private static readonly Dictionary<string, Texture2D> Pictures = new();
    private static readonly object PictureGate = new();

    /// <summary>Builds the held weapon of a slot under the weapon root (any pass; awoken with its scene or template).</summary>
    public static WeaponBehaviour Create(Transform weaponRoot, int slot, WeaponStats stats, IKitAnimator? cameraAnimator, AudioSource? weaponAudio)
    {
        var go = new GameObject(weaponRoot.Engine, $"Weapon {slot} {stats.Name}") { Layer = Layers.Weapon };
        go.Transform.SetParent(weaponRoot, false);
        var pivot = new GameObject(weaponRoot.Engine, "Pivot") { Layer = Layers.Weapon };
        pivot.Transform.SetParent(go.Transform, false);
        var flash = BuildModel(pivot.Transform, stats);
        BuildHands(pivot.Transform, stats);
        // Held in first person the stock runs back past the eye, where it would fill the bottom of the view: leave it out.
        foreach (var r in pivot.GetComponentsInChildren<MeshRenderer>(true))
            if (r.GameObject.Name is "Stock" or "Stock Toe" or "Stock Neck" or "Butt Pad") r.GameObject.SetActive(false);
        var aimedHidden = stats.Look.Scope && stats.Type == GunType.Sniper
            ? pivot.GetComponentsInChildren<MeshRenderer>(true).Where(r => HiddenWhenAimed(r.GameObject.Name)).Select(r => r.GameObject).ToList()
            : new List<GameObject>();

        var anim = go.AddComponent<KitAnimator>();
        anim.Clips = KitAnimator.WeaponClips();
        var w = go.AddComponent<PlayerGun>();
        w.pivot = pivot.Transform;
        w.WeaponAnimatorComponent = anim;
        w.CameraAnimatorComponent = cameraAnimator;
        w.weaponAudio = weaponAudio;
        w.muzzleFlash = flash;
        w.hiddenWhenAimed = aimedHidden;
        if (stats.IsGrenade)
        {
            w.muzzleSmokeCount = 0;
            w.thrownParts = pivot.GetComponentsInChildren<MeshRenderer>(true).Select(r => r.GameObject).Where(g => g.Name is "Grenade" or "Lever").ToList();
        }
        if (flash != null)
        {
            // A short warm light at the muzzle on each shot: it lights the hands, the gun and the walls close by.
            var glow = new GameObject(weaponRoot.Engine, "Muzzle Light") { Layer = Layers.Weapon };
            glow.Transform.SetParent(flash.Transform.Parent, false);
            glow.Transform.LocalPosition = flash.Transform.LocalPosition + new Vector3(0f, 0.02f, 0.12f);
            var light = glow.AddComponent<Light>();
            light.Type = LightType.Point;
            light.Color = new Color(1f, 0.72f, 0.38f);
            light.Intensity = stats.Silent ? 0f : stats.Type == GunType.Sniper ? 2.8f : 2f;
            light.Range = stats.Type == GunType.Sniper ? 7f : 5f;
            light.Enabled = false;
            w.muzzleLight = light;
            w.shellPort = pivot.Transform.Find("Ejection Port") ?? FindDeep(pivot.Transform, "Ejection Port");
        }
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
        w.bulletsLeft = stats.Clip;
        w.bulletsToReload = stats.RoundsPerReload > 0 ? stats.RoundsPerReload : stats.Clip;
        w.ammo = stats.SpareAmmo;
        w.maxAmmo = stats.MaxAmmo;
        w.spread = stats.Spread;
        w.zoomSpread = stats.Type == GunType.Sniper ? 0f : stats.Spread * 0.3f;
        w.recoil = stats.Recoil;
        w.kickBack = 0.015f + stats.Recoil * 0.01f;
        w.reloadTime = stats.ReloadTime;
        w.zoomFov = stats.ZoomFov;
        w.zoomSensitivity = stats.Type == GunType.Sniper ? 0.3f : 0.6f;
        w.semiAuto = stats.SemiAuto;
        w.projectileCount = stats.Pellets;
        w.silentShots = stats.Silent;
        w.fpZoomForTp = stats.Type == GunType.Sniper;
        // Tracers on every sniper shot and on every third shot of automatic fire; pistols and shotguns show none.
        w.tracerEvery = stats.Type == GunType.Sniper ? 1 : stats.SemiAuto || stats.IsPistol ? 0 : stats.Clip >= 60 ? 2 : 3;
        w.shellSize = stats.IsPistol ? 0.75f : stats.Pellets > 1 ? 1.7f : stats.Type == GunType.Sniper ? 1.35f : 1f;
        w.viewKick = stats.Kick;
        w.kickRecovery = stats.KickRecovery;
        w.verticalWeapon = stats.IsPistol;
        w.readyTime = stats.IsPistol ? 0.35f : stats.Type == GunType.Sniper ? 0.7f : 0.5f;
        // The inventory holds a shown weapon 0.3 below the eye, so y here is 0.3 plus the height from the eye.
        // Low and a little right of the middle, held out far enough that the receiver stays narrow: the health kit
        // button sits just right of that column, so the rear of the gun goes under it, off the bottom edge.
        // Scopes stand tall over the receiver, so scoped guns ride a little lower.
        w.hipPosition = stats.IsPistol ? new Vector3(0.06f, 0.09f, 0.6f) : new Vector3(0.075f, stats.Look.Scope ? 0.045f : 0.06f, 0.75f);
        // Aimed, the sight line runs through the eye: a pistol at arm's length, a rifle's peep a hand's width from the
        // eye, a scope close, so the receiver and the stock drop out of view below and behind.
        float aimZ = stats.IsPistol ? 0.3f : stats.Look.Scope ? (stats.Type == GunType.Sniper ? 0.13f : 0.085f - OpticBack) : stats.Look.BodyLength * 0.5f + 0.12f;
        w.aimPosition = new Vector3(0f, 0.3f - SightHeight(stats), aimZ);
        w.fireSound = SoundSynth.Library.Get(SoundSynth.GunshotName(stats.Sound));
        w.reloadSound = SoundSynth.Library.Get("reload");
        w.readySound = SoundSynth.Library.Get("click");
        w.emptySound = SoundSynth.Library.Get("click");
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
            // In front of the chest, ready to throw, so the short off-hand show is seen; near the middle, as the hand
            // is close and wide.
            w.hipPosition = new Vector3(0.02f, 0.16f, 0.48f);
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
            KitModel.Part(pivot, "Hand", Mesh.Box(new Vector3(0.09f, 0.06f, 0.1f)), new Vector3(0f, -0.06f, 0.06f), new Color(0.72f, 0.55f, 0.42f));
            return null;
        }
        float h = BodyHeight(stats), front = l.BodyLength * 0.5f, muzzle = front + l.BarrelLength, boreY = h * 0.2f;
        if (stats.IsPistol) BuildPistol(pivot, stats, h, front, muzzle, boreY);
        else BuildLongGun(pivot, stats, h, front, muzzle, boreY);
        BuildGrip(pivot, stats, h);
        BuildTrigger(pivot, stats, h);
        var flash = KitModel.Part(pivot, "Muzzle Flash", FlashMesh, new Vector3(0f, boreY, muzzle + 0.005f),
            Color.White, scale: new Vector3(stats.IsPistol ? 0.04f : stats.Type == GunType.Sniper ? 0.07f : 0.055f), unlit: true);
        var r = flash.GetComponent<MeshRenderer>()!;
        r.Material = FlashMaterial;
        r.CastShadows = false;
        r.Enabled = false;
        return r;
    }

    private static readonly Color Black = new(0.08f, 0.08f, 0.09f);
    private static readonly Color Glove = new(0.16f, 0.15f, 0.13f);
    private static readonly Color Sleeve = new(0.3f, 0.34f, 0.23f);
    private static readonly Color Gunmetal = new(0.1f, 0.105f, 0.115f);
    private static readonly Color Bore = new(0.02f, 0.02f, 0.02f);
    private static readonly Color Rubber = new(0.06f, 0.06f, 0.06f);
    private static readonly Color Dot = new(0.85f, 0.85f, 0.8f);
    private static readonly Color Lens = new(0.05f, 0.09f, 0.14f);

    private static float BodyHeight(WeaponStats stats) => stats.IsPistol ? 0.045f : 0.06f;

    // Low-saturation dark colours read as metal (blued steel, parkerised black); strong warm ones as wood; the rest as polymer.
    private static bool IsMetal(Color c) => Saturation(c) < 0.15f && MathF.Max(c.R, MathF.Max(c.G, c.B)) < 0.5f;
    private static bool IsWood(Color c) => Saturation(c) > 0.55f && c.R > c.G && c.G > c.B;

    private static float Saturation(Color c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        return max <= 0f ? 0f : (max - min) / max;
    }

    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
    private static Color Sheen(Color c) => Color.Lerp(c, new Color(0.75f, 0.77f, 0.8f), 0.3f);

    private static void BuildPistol(Transform p, WeaponStats stats, float h, float front, float muzzle, float boreY)
    {
        var l = stats.Look;
        Color slide = IsMetal(l.Body) ? Shade(l.Body, 0.85f) : l.Body, frame = l.Trim;
        float slideH = h * 0.58f, slideW = 0.031f, slideY = h * 0.5f - slideH * 0.5f, slideEnd = muzzle - 0.006f;
        float slideLen = slideEnd + front, slideZ = (slideEnd - front) * 0.5f;
        Cube(p, "Slide", new Vector3(slideW, slideH, slideLen), new Vector3(0f, slideY, slideZ), slide);
        // Bevelled top edges catch the light like machined steel.
        Cube(p, "Slide Top", new Vector3(slideW * 0.55f, 0.0016f, slideLen), new Vector3(0f, h * 0.5f + 0.0006f, slideZ), Sheen(slide));
        for (int s = -1; s <= 1; s += 2)
            Cube(p, "Slide Edge", new Vector3(0.0016f, 0.0016f, slideLen), new Vector3(s * (slideW * 0.5f - 0.0004f), h * 0.5f - 0.0004f, slideZ), Sheen(slide));
        for (int i = 0; i < 7; i++)
            Cube(p, "Serration", new Vector3(slideW + 0.0012f, slideH * 0.72f, 0.0022f), new Vector3(0f, slideY - slideH * 0.08f, -front + 0.008f + i * 0.0055f), Shade(slide, 0.45f));
        Cube(p, "Ejection Port", new Vector3(0.0014f, slideH * 0.45f, 0.026f), new Vector3(slideW * 0.5f, h * 0.5f - slideH * 0.3f, front * 0.15f), Bore);
        Cube(p, "Frame", new Vector3(0.027f, h - slideH, front + muzzle * 0.62f), new Vector3(0f, -h * 0.5f + (h - slideH) * 0.5f, (muzzle * 0.62f - front) * 0.5f), frame);
        Cube(p, "Frame Rail", new Vector3(0.02f, 0.005f, 0.035f), new Vector3(0f, -h * 0.5f - 0.002f, muzzle * 0.62f - 0.02f), Shade(frame, 0.7f));
        Rod(p, "Barrel", 0.0078f, 0.012f, new Vector3(0f, boreY, muzzle - 0.006f), Gunmetal);
        Rod(p, "Bore", 0.0045f, 0.002f, new Vector3(0f, boreY, muzzle + 0.0002f), Bore);
        // Three-dot sights: a notched rear and a thin front post, both topping out on the aim line.
        float top = h * 0.5f + 0.02f;
        Cube(p, "Rear Sight", new Vector3(0.026f, 0.011f, 0.009f), new Vector3(0f, h * 0.5f + 0.0055f, -front + 0.01f), Gunmetal);
        for (int s = -1; s <= 1; s += 2)
        {
            Cube(p, "Rear Sight Ear", new Vector3(0.0085f, top - h * 0.5f - 0.011f, 0.009f), new Vector3(s * 0.0085f, (top + h * 0.5f + 0.011f) * 0.5f, -front + 0.01f), Gunmetal);
            Cube(p, "Sight Dot", new Vector3(0.003f, 0.003f, 0.001f), new Vector3(s * 0.0085f, top - 0.004f, -front + 0.0054f), Dot);
        }
        Cube(p, "Front Sight", new Vector3(0.005f, 0.02f, 0.008f), new Vector3(0f, h * 0.5f + 0.01f, slideEnd - 0.012f), Gunmetal);
        Cube(p, "Sight Dot", new Vector3(0.003f, 0.003f, 0.001f), new Vector3(0f, top - 0.004f, slideEnd - 0.0165f), Dot);
        SightPoint(p, SightHeight(stats), slideEnd - 0.012f);
        SightPoint(p, SightHeight(stats), -front + 0.01f, RearSightPointName);
    }

    private static void BuildLongGun(Transform p, WeaponStats stats, float h, float front, float muzzle, float boreY)
    {
        var l = stats.Look;
        bool bodyWood = IsWood(l.Body), trimWood = IsWood(l.Trim), shotgun = stats.Pellets > 1;
        Color furniture = bodyWood ? l.Body : trimWood ? l.Trim : l.Body;
        Color receiver = bodyWood ? Color.Lerp(l.Trim, Gunmetal, 0.5f) : IsMetal(l.Body) ? Shade(l.Body, 0.85f) : l.Body;
        float upperH = h * 0.56f, lowerH = h - upperH;
        Cube(p, "Receiver", new Vector3(0.046f, upperH, l.BodyLength), new Vector3(0f, h * 0.5f - upperH * 0.5f, 0f), receiver);
        Cube(p, "Lower Receiver", new Vector3(0.04f, lowerH, front * 1.55f), new Vector3(0f, -h * 0.5f + lowerH * 0.5f, -front * 0.225f), receiver);
        if (IsMetal(receiver))
            for (int s = -1; s <= 1; s += 2)
                Cube(p, "Receiver Edge", new Vector3(0.002f, 0.002f, l.BodyLength), new Vector3(s * 0.0226f, h * 0.5f - 0.0008f, 0f), Sheen(receiver));
        Cube(p, "Ejection Port", new Vector3(0.0015f, upperH * 0.4f, 0.045f), new Vector3(0.0232f, h * 0.5f - upperH * 0.5f, front * 0.1f), Bore);
        Cube(p, "Charging Handle", new Vector3(0.014f, 0.006f, 0.009f), new Vector3(0.029f, h * 0.5f - upperH * 0.35f, front * 0.45f), Gunmetal);
        Cube(p, "Selector", new Vector3(0.003f, 0.006f, 0.012f), new Vector3(-0.0215f, -h * 0.5f + lowerH * 0.6f, -l.BodyLength * 0.12f), Gunmetal);

        // A rail with cross slots along the top carries the sights or the scope mounts.
        float railLen = l.BodyLength * 0.86f, railTop = h * 0.5f + 0.006f;
        Cube(p, "Rail", new Vector3(0.022f, 0.006f, railLen), new Vector3(0f, h * 0.5f + 0.003f, -front * 0.1f), Gunmetal);
        int slots = (int)(railLen / 0.018f);
        for (int i = 0; i < slots; i++)
            Cube(p, "Rail Slot", new Vector3(0.0232f, 0.0035f, 0.004f), new Vector3(0f, railTop - 0.0016f, -front * 0.1f - railLen * 0.5f + 0.009f + i * 0.018f), Bore);

        // Barrel, then a muzzle device (or a suppressor) ending where the flash sits.
        float barrelR = shotgun ? 0.011f : l.Scope && stats.Type == GunType.Sniper ? 0.0105f : 0.0085f;
        float device = stats.Silent ? MathF.Min(0.16f, l.BarrelLength * 0.6f) : MathF.Min(0.045f, l.BarrelLength * 0.3f);
        float deviceR = stats.Silent ? 0.018f : shotgun ? barrelR + 0.002f : barrelR + 0.0045f;
        Rod(p, "Barrel", barrelR, l.BarrelLength - device + 0.01f, new Vector3(0f, boreY, front + (l.BarrelLength - device) * 0.5f), Gunmetal);
        Rod(p, "Muzzle", deviceR, device, new Vector3(0f, boreY, muzzle - device * 0.5f), stats.Silent ? Shade(l.Trim, 0.9f) : Gunmetal);
        if (!stats.Silent && !shotgun)
            for (int i = 0; i < 2; i++)
                Cube(p, "Muzzle Slot", new Vector3(deviceR * 2.05f, 0.003f, device * 0.35f), new Vector3(0f, boreY + (i == 0 ? 0.004f : -0.004f), muzzle - device * 0.45f), Bore);
        Rod(p, "Bore", barrelR * 0.55f, 0.002f, new Vector3(0f, boreY, muzzle + 0.0002f), Bore);

        float guardEnd;
        if (shotgun)
        {
            // Tube magazine under the barrel and a ribbed pump where the left hand rests.
            Rod(p, "Tube", 0.0095f, l.BarrelLength * 0.85f, new Vector3(0f, boreY - 0.022f, front + l.BarrelLength * 0.425f), Gunmetal);
            float pumpZ = front + 0.05f;
            Cube(p, "Handguard", new Vector3(0.04f, 0.034f, 0.12f), new Vector3(0f, boreY - 0.024f, pumpZ), furniture);
            for (int i = -2; i <= 2; i++)
                Cube(p, "Pump Groove", new Vector3(0.0412f, 0.026f, 0.0035f), new Vector3(0f, boreY - 0.026f, pumpZ + i * 0.02f), Shade(furniture, 0.6f));
            guardEnd = pumpZ + 0.06f;
        }
        else
        {
            float guard = MathF.Max(0.05f, MathF.Min(l.BarrelLength * 0.6f, 0.22f));
            float gz = front - 0.005f + guard * 0.5f;
            Cube(p, "Handguard", new Vector3(0.048f, h * 0.85f, guard), new Vector3(0f, h * 0.06f, gz), furniture);
            int vents = Math.Max(1, (int)(guard / 0.04f));
            for (int i = 0; i < vents; i++)
                Cube(p, "Vent", new Vector3(0.0495f, 0.008f, 0.018f), new Vector3(0f, h * 0.18f, gz - guard * 0.5f + (i + 0.5f) * guard / vents), Shade(furniture, 0.45f));
            Cube(p, "Handguard Rail", new Vector3(0.02f, 0.005f, guard * 0.9f), new Vector3(0f, h * 0.06f - h * 0.425f - 0.0025f, gz), Gunmetal);
            guardEnd = front - 0.005f + guard;
        }

        if (l.Scope && stats.Type == GunType.Sniper)
        {
            BuildScope(p, h);
            SightPoint(p, SightHeight(stats), 0.0955f);
            SightPoint(p, SightHeight(stats), -0.0825f, RearSightPointName);
        }
        else if (l.Scope)
        {
            BuildOptic(p, h);
            SightPoint(p, SightHeight(stats), OpticFront);
            SightPoint(p, SightHeight(stats), OpticBack, RearSightPointName);
        }
        else
        {
            // Iron sights: an aperture rear on the rail and a tall front post over the barrel, tops on the aim line, high
            // enough over the receiver that aiming leaves the receiver low in the view.
            float top = h * 0.5f + IronSightRise, rz = -front + 0.03f;
            // A raised block on the rail carries a peep: a ring round the sight line that the front post is seen through.
            float line = SightHeight(stats), peep = 0.0045f, ring = 0.0025f;
            float blockTop = line - peep - ring * 0.5f;
            Cube(p, "Rear Sight", new Vector3(0.02f, blockTop - railTop, 0.014f), new Vector3(0f, (blockTop + railTop) * 0.5f, rz), Gunmetal);
            Ring(p, "Rear Sight Peep", peep, ring, 0.006f, new Vector3(0f, line, rz), Gunmetal);
            for (int s = -1; s <= 1; s += 2)
                Cube(p, "Rear Sight Ear", new Vector3(0.004f, line - blockTop, 0.01f), new Vector3(s * (peep + ring + 0.003f), (line + blockTop) * 0.5f, rz), Gunmetal);
            float fz = MathF.Min(guardEnd + 0.015f, muzzle - device - 0.012f);
            float baseTop = boreY + barrelR + 0.006f;
            Cube(p, "Gas Block", new Vector3(0.02f, barrelR * 2f + 0.008f, 0.018f), new Vector3(0f, boreY + 0.002f, fz), Gunmetal);
            Cube(p, "Front Sight Base", new Vector3(0.012f, top - 0.008f - baseTop, 0.012f), new Vector3(0f, (top - 0.008f + baseTop) * 0.5f, fz), Gunmetal);
            Cube(p, "Front Sight", new Vector3(0.004f, 0.008f, 0.004f), new Vector3(0f, top - 0.004f, fz), Gunmetal);
            SightPoint(p, SightHeight(stats), fz);
            SightPoint(p, SightHeight(stats), rz, RearSightPointName);
        }

        if (l.Magazine)
        {
            var mag = Group(p, "Magazine", new Vector3(0f, -h * 0.5f - 0.045f, front * 0.35f), new Vector3(-8f, 0f, 0f));
            Cube(p, "Magwell", new Vector3(0.036f, 0.014f, 0.058f), new Vector3(0f, -h * 0.5f - 0.005f, front * 0.35f), receiver);
            Color mc = IsWood(l.Trim) ? Gunmetal : l.Trim;
            Cube(mag, "Magazine Body", new Vector3(0.028f, 0.06f, 0.048f), new Vector3(0f, 0.02f, 0f), mc);
            // The lower half curves forward like a rifle magazine.
            Cube(mag, "Magazine Curve", new Vector3(0.028f, 0.05f, 0.046f), new Vector3(0f, -0.028f, 0.006f), mc, new Vector3(-14f, 0f, 0f));
            Cube(mag, "Magazine Rib", new Vector3(0.0295f, 0.05f, 0.006f), new Vector3(0f, 0.015f, -0.01f), Shade(mc, 0.7f));
            Cube(mag, "Base Plate", new Vector3(0.031f, 0.007f, 0.05f), new Vector3(0f, -0.052f, 0.014f), Shade(mc, 0.75f), new Vector3(-14f, 0f, 0f));
        }

        if (l.StockLength > 0f)
        {
            float s = l.StockLength, sz = -front - s * 0.5f;
            Cube(p, "Stock", new Vector3(0.036f, 0.028f, s), new Vector3(0f, 0.008f, sz), furniture);
            Cube(p, "Stock Toe", new Vector3(0.032f, 0.05f, s * 0.78f), new Vector3(0f, -0.022f, -front - s * 0.58f), furniture, new Vector3(-7f, 0f, 0f));
            Cube(p, "Stock Neck", new Vector3(0.03f, 0.04f, s * 0.3f), new Vector3(0f, -0.01f, -front - s * 0.15f), Shade(furniture, 0.9f));
            Cube(p, "Butt Pad", new Vector3(0.04f, 0.088f, 0.014f), new Vector3(0f, -0.012f, -front - s + 0.006f), Rubber);
        }
        else Cube(p, "Butt Pad", new Vector3(0.048f, h + 0.01f, 0.014f), new Vector3(0f, -0.004f, -front - 0.006f), Rubber);
    }

    // A scope on two ring mounts: tube, bells, turrets and glass ends; the tube's top stays just under the aim line.
    private static void BuildScope(Transform p, float h)
    {
        float y = h * 0.5f + ScopeRise, railTop = h * 0.5f + 0.006f;
        Rod(p, "Scope", 0.018f, 0.1f, new Vector3(0f, y, 0f), Black);
        Rod(p, "Scope Objective", 0.021f, 0.016f, new Vector3(0f, y, 0.058f), Black);
        Rod(p, "Scope Objective", 0.024f, 0.03f, new Vector3(0f, y, 0.08f), Black);
        Rod(p, "Scope Eyepiece", 0.021f, 0.032f, new Vector3(0f, y, -0.066f), Black);
        Rod(p, "Scope Lens", 0.021f, 0.002f, new Vector3(0f, y, 0.0955f), Lens);
        Rod(p, "Scope Lens", 0.018f, 0.002f, new Vector3(0f, y, -0.0825f), Lens);
        Rod(p, "Scope Turret", 0.0075f, 0.008f, new Vector3(0f, y + 0.021f, 0f), Gunmetal, new Vector3(0f, 0f, 0f));
        Rod(p, "Scope Turret", 0.0075f, 0.008f, new Vector3(0.021f, y, 0f), Gunmetal, new Vector3(0f, 0f, 90f));
        for (int i = -1; i <= 1; i += 2)
        {
            Rod(p, "Scope Ring", 0.0195f, 0.011f, new Vector3(0f, y, i * 0.034f), Gunmetal, new Vector3(90f, 0f, 0f));
            Cube(p, "Scope Mount", new Vector3(0.016f, y - 0.012f - railTop, 0.011f), new Vector3(0f, (y - 0.012f + railTop) * 0.5f, i * 0.034f), Gunmetal);
            Cube(p, "Mount Clamp", new Vector3(0.026f, 0.006f, 0.013f), new Vector3(0f, railTop + 0.003f, i * 0.034f), Gunmetal);
        }
    }

    // A low-power scope for rifles that aim without the sniper's view: a hollow tube of staves with a bell at each end
    // and a reticle of four posts that stop short of the middle, so aiming looks down the tube at the target.
    private const float OpticFront = 0.075f, OpticBack = -0.06f;

    private static void BuildOptic(Transform p, float h)
    {
        float y = h * 0.5f + ScopeRise, railTop = h * 0.5f + 0.006f;
        float tube = OpticFront - OpticBack - 0.05f, tubeZ = (OpticFront + OpticBack) * 0.5f;
        Ring(p, "Optic Tube", 0.0195f, 0.0025f, tube, new Vector3(0f, y, tubeZ), Black);
        Ring(p, "Optic Bell", 0.024f, 0.004f, 0.025f, new Vector3(0f, y, OpticFront - 0.0125f), Black);
        Ring(p, "Optic Eyepiece", 0.0215f, 0.004f, 0.025f, new Vector3(0f, y, OpticBack + 0.0125f), Black);
        Ring(p, "Optic Rim", 0.0235f, 0.0015f, 0.003f, new Vector3(0f, y, OpticFront - 0.0015f), Gunmetal);
        // The reticle: posts from the bell's wall in towards the middle, leaving the middle for the crosshair; the
        // bottom post is thicker, as on a real reticle.
        const float wall = 0.0235f, gap = 0.003f;
        for (int i = 0; i < 4; i++)
        {
            var dir = i switch { 0 => VectorMath.Up, 1 => VectorMath.Right, 2 => -VectorMath.Up, _ => -VectorMath.Right };
            float width = i == 2 ? 0.0016f : 0.0008f;
            var size = i % 2 == 0 ? new Vector3(width, wall - gap, 0.0006f) : new Vector3(wall - gap, width, 0.0006f);
            Cube(p, "Optic Reticle", size, new Vector3(0f, y, OpticFront - 0.02f) + dir * ((wall + gap) * 0.5f), Bore);
        }
        Cube(p, "Optic Turret", new Vector3(0.012f, 0.008f, 0.012f), new Vector3(0f, y + 0.022f + 0.004f, tubeZ), Gunmetal);
        Cube(p, "Optic Turret", new Vector3(0.008f, 0.012f, 0.012f), new Vector3(0.022f + 0.004f, y, tubeZ), Gunmetal);
        for (int i = -1; i <= 1; i += 2)
        {
            float z = tubeZ + i * 0.028f;
            Ring(p, "Optic Ring", 0.022f, 0.003f, 0.01f, new Vector3(0f, y, z), Gunmetal);
            Cube(p, "Optic Mount", new Vector3(0.016f, y - 0.022f - railTop, 0.01f), new Vector3(0f, (y - 0.022f + railTop) * 0.5f, z), Gunmetal);
            Cube(p, "Mount Clamp", new Vector3(0.026f, 0.006f, 0.013f), new Vector3(0f, railTop + 0.003f, z), Gunmetal);
        }
    }

    // A hollow ring or tube along the forward axis: staves round a circle of the inner radius.
    private static void Ring(Transform p, string name, float radius, float thickness, float length, Vector3 centre, Color color)
    {
        const int Staves = 20;
        float width = 2f * (radius + thickness) * MathF.Tan(MathF.PI / Staves) * 1.04f;
        for (int i = 0; i < Staves; i++)
        {
            float a = (i + 0.5f) * 2f * MathF.PI / Staves;
            var outward = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            var stave = Cube(p, name, new Vector3(width, thickness, length), centre + outward * (radius + thickness * 0.5f), color);
            stave.Transform.LocalRotation = VectorMath.LookRotation(VectorMath.Forward, outward);
        }
    }

    // The grip, raked back (bottom behind the top), with side panels and a cap.
    private static void BuildGrip(Transform p, WeaponStats stats, float h)
    {
        var l = stats.Look;
        var g = Group(p, "Grip", new Vector3(0f, -h * 0.5f - 0.035f, -l.BodyLength * 0.2f), new Vector3(GripRake, 0f, 0f));
        float w = stats.IsPistol ? 0.029f : 0.03f, d = stats.IsPistol ? 0.042f : 0.038f;
        Cube(g, "Grip Body", new Vector3(w, 0.09f, d), Vector3.Zero, l.Trim);
        Cube(g, "Grip Panel", new Vector3(w + 0.002f, 0.06f, d * 0.7f), new Vector3(0f, -0.005f, -0.002f), Shade(l.Trim, 0.7f));
        Cube(g, "Grip Cap", new Vector3(w + 0.002f, 0.007f, d + 0.004f), new Vector3(0f, -0.047f, -0.001f), Shade(l.Trim, 0.6f));
        if (stats.IsPistol) Cube(g, "Beavertail", new Vector3(w * 0.9f, 0.008f, 0.014f), new Vector3(0f, 0.043f, -d * 0.5f - 0.004f), l.Trim);
    }

    private const float GripRake = 15f;

    // A trigger guard loop in front of the grip with the trigger inside it.
    private static void BuildTrigger(Transform p, WeaponStats stats, float h)
    {
        var l = stats.Look;
        float back = -l.BodyLength * 0.2f + 0.022f, length = stats.IsPistol ? 0.036f : 0.04f;
        float bottom = -h * 0.5f - 0.022f;
        Color c = stats.IsPistol ? l.Trim : Gunmetal;
        Cube(p, "Trigger Guard", new Vector3(0.008f, 0.0035f, length), new Vector3(0f, bottom, back + length * 0.5f), c);
        Cube(p, "Trigger Guard", new Vector3(0.008f, 0.024f, 0.0035f), new Vector3(0f, bottom + 0.011f, back + length), c, new Vector3(-12f, 0f, 0f));
        Cube(p, "Trigger", new Vector3(0.004f, 0.015f, 0.004f), new Vector3(0f, -h * 0.5f - 0.008f, back + length * 0.45f), Gunmetal, new Vector3(18f, 0f, 0f));
    }

    // Parts share the cached unit box and cylinder and one material per colour, so the renderer draws them instanced.
    private static GameObject Cube(Transform parent, string name, Vector3 size, Vector3 position, Color color, Vector3? euler = null) =>
        Shared(KitModel.Part(parent, name, Mesh.Box(1f), position, color, euler, size), color);

    private static GameObject Rod(Transform parent, string name, float radius, float length, Vector3 position, Color color, Vector3? euler = null) =>
        Shared(KitModel.Part(parent, name, UnitCylinder, position, color, euler ?? new Vector3(90f, 0f, 0f), new Vector3(radius * 2f, length, radius * 2f)), color);

    private static Mesh UnitCylinder => Mesh.Cylinder(0.5f, 1f, 16);

    private static Transform Group(Transform parent, string name, Vector3 position, Vector3 euler)
    {
        var go = new GameObject(parent.Engine, name) { Layer = parent.GameObject.Layer };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalEulerAngles = euler;
        return go.Transform;
    }

    private static readonly Dictionary<Color, Material> Materials = new();

    private static GameObject Shared(GameObject part, Color color)
    {
        Material m;
        lock (Materials)
            if (!Materials.TryGetValue(color, out m!))
                Materials[color] = m = new Material("Gun " + color) { Color = color, Emission = color == Lens ? new Color(0.03f, 0.06f, 0.1f) : Color.Black };
        part.GetComponent<MeshRenderer>()!.Material = m;
        return part;
    }

    /// <summary>Height above the pivot of the line the player looks along when aiming: just over the iron sights, or the scope's axis.</summary>
    public static float SightHeight(WeaponStats stats)
    {
        float h = BodyHeight(stats);
        return stats.Look.Scope ? h * 0.5f + ScopeRise : h * 0.5f + (stats.IsPistol ? 0.02f : IronSightRise) + 0.002f;
    }

    // Sight line over the receiver's top: rifle iron sights and scope axes sit high on their mounts.
    private const float IronSightRise = 0.04f, ScopeRise = 0.048f;

    /// <summary>Name of the empty object on each held gun's pivot where its sight line ends (the front sight, or the scope's far end).</summary>
    public const string SightPointName = "Sight Point";

    /// <summary>Name of the empty object where the sight line starts (the rear sight's notch, or the scope's eyepiece).</summary>
    public const string RearSightPointName = "Rear Sight Point";

    /// <summary>Parts a scoped gun hides while aimed, so the eye looks along the scope's line instead of into its back.</summary>
    public static bool HiddenWhenAimed(string partName) => partName.StartsWith("Scope", StringComparison.Ordinal) && partName != "Scope Mount";

    private static void SightPoint(Transform pivot, float height, float z, string name = SightPointName)
    {
        var go = new GameObject(pivot.Engine, name) { Layer = pivot.GameObject.Layer };
        go.Transform.SetParent(pivot, false);
        go.Transform.LocalPosition = new Vector3(0f, height, z);
    }

    /// <summary>The gloved hands and sleeves that hold the gun in first person (held copies only, never the dropped one).</summary>
    public static void BuildHands(Transform pivot, WeaponStats stats)
    {
        var l = stats.Look;
        if (stats.IsGrenade)
        {
            Arm(pivot, "Right Sleeve", new Vector3(0.01f, -0.08f, 0.03f), new Vector3(0.08f, -0.5f, -1f), 0.45f);
            return;
        }
        float h = BodyHeight(stats);
        float front = l.BodyLength * 0.5f;
        var grip = new Vector3(0f, -h * 0.5f - 0.04f, -l.BodyLength * 0.2f);
        Cube(pivot, "Right Hand", new Vector3(0.055f, 0.065f, 0.075f), grip + new Vector3(0.006f, 0.005f, -0.005f), Glove, new Vector3(GripRake, 0f, 0f));
        Arm(pivot, "Right Sleeve", grip + new Vector3(0.01f, -0.02f, -0.04f), new Vector3(0.15f, -0.42f, -1f), 0.5f);
        if (stats.IsPistol)
        {
            // Both hands on the grip, the left one cupping from the side.
            Cube(pivot, "Left Hand", new Vector3(0.05f, 0.06f, 0.07f), grip + new Vector3(-0.035f, -0.005f, 0.005f), Glove, new Vector3(GripRake, 0f, 0f));
            Arm(pivot, "Left Sleeve", grip + new Vector3(-0.05f, -0.025f, -0.04f), new Vector3(-0.55f, -0.35f, -1f), 0.5f);
            return;
        }
        var fore = new Vector3(0f, -h * 0.5f - 0.02f, front * 0.9f + 0.04f);
        Cube(pivot, "Left Hand", new Vector3(0.06f, 0.05f, 0.09f), fore, Glove);
        Arm(pivot, "Left Sleeve", fore + new Vector3(-0.03f, -0.035f, -0.05f), new Vector3(-0.5f, -0.45f, -1f), 0.55f);
    }

    // A sleeve from a hand back towards the shoulder: a box along the direction, starting at the hand.
    private static void Arm(Transform pivot, string name, Vector3 hand, Vector3 towardShoulder, float length)
    {
        var d = Vector3.Normalize(towardShoulder);
        var arm = Cube(pivot, name, new Vector3(0.075f, 0.075f, length), hand + d * (length * 0.5f), Sleeve);
        arm.Transform.LocalRotation = VectorMath.LookRotation(d);
    }

    /// <summary>
    /// A muzzle flash in three dimensions (unit size): a star facing back along the barrel and three tongues of fire
    /// round the bore axis reaching forward, so it reads from the side as well as from behind. Texture coordinates put
    /// the flash texture's hot centre at the muzzle and its soft edge at the tips.
    /// </summary>
    public static Mesh FlashMesh => _flashMesh ??= MakeFlashMesh();
    private static Mesh? _flashMesh;

    private static readonly Material FlashMaterial = new("Muzzle Flash")
    {
        Color = new Color(1f, 0.86f, 0.55f, 1f), Unlit = true, Transparent = true, DoubleSided = true, MainTexture = FlashTexture(),
    };

    private static Mesh MakeFlashMesh()
    {
        var v = new List<Vector3> { Vector3.Zero };
        var uv = new List<Vector2> { new(0.5f, 0.5f) };
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6f, r = i % 2 == 0 ? 1f : 0.42f;
            v.Add(new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f));
            uv.Add(new Vector2(0.5f + MathF.Cos(a) * r * 0.5f, 0.5f + MathF.Sin(a) * r * 0.5f));
        }
        var idx = new List<int>();
        for (int i = 0; i < 12; i++) idx.AddRange(new[] { 0, 1 + i, 1 + (i + 1) % 12 });
        for (int k = 0; k < 3; k++)
        {
            float a = k * MathF.PI / 3f;
            var side = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            int b = v.Count;
            v.AddRange(new[] { Vector3.Zero, side * 0.38f + new Vector3(0f, 0f, 0.7f), new Vector3(0f, 0f, 2.6f), -side * 0.38f + new Vector3(0f, 0f, 0.7f) });
            uv.AddRange(new[] { new Vector2(0.5f, 0.5f), new Vector2(0.72f, 0.62f), new Vector2(0.5f, 0.99f), new Vector2(0.28f, 0.62f) });
            idx.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        var n = Enumerable.Repeat(VectorMath.Back, v.Count).ToArray();
        var m = new Mesh("Muzzle Flash");
        m.SetGeometry(v.ToArray(), idx.ToArray(), n, uv.ToArray());
        return m;
    }

    // White-hot in the middle, yellow then orange outwards, fading to nothing at the rim (64 x 64).
    private static Texture2D FlashTexture()
    {
        const int S = 64;
        var t = Texture2D.Paint(S, S, "Muzzle Flash", (x, y) =>
        {
            float dx = (x + 0.5f) / S - 0.5f, dy = (y + 0.5f) / S - 0.5f;
            float r = MathF.Sqrt(dx * dx + dy * dy) * 2f;
            float a = Math.Clamp(1f - r, 0f, 1f);
            a = a * a * (3f - 2f * a);
            var c = Color.Lerp(new Color(1f, 0.45f, 0.1f), new Color(1f, 1f, 0.85f), Math.Clamp(1f - r * 1.3f, 0f, 1f));
            return c with { A = a };
        });
        t.Repeat = false;
        return t;
    }

    private static Transform? FindDeep(Transform t, string name)
    {
        foreach (var c in t.GetChildren())
        {
            if (c.GameObject.Name == name) return c;
            if (FindDeep(c, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>The copy thrown when the weapon is dropped: its model with a box collider and a rigid body.</summary>
    public static ObjectTemplate DropTemplate(WeaponStats stats) => new("Dropped " + stats.Name, () =>
    {
        var go = new GameObject("Dropped " + stats.Name);
        BuildModel(go.Transform, stats);
        var box = go.AddComponent<BoxCollider>();
        float len = stats.Look.BodyLength + stats.Look.BarrelLength + stats.Look.StockLength;
        box.Size = new Vector3(0.06f, 0.12f, MathF.Max(0.1f, len));
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 3f;
        return go;
    });

    /// <summary>The menu picture of a gun: its side view drawn in code (256 x 128, transparent around it).</summary>
    public static Texture2D Picture(WeaponStats stats)
    {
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
                    float dx = (px - 128f) / 38f, dy = (py - 70f) / 44f;
                    if (dx * dx + dy * dy < 1f) tex.SetPixel(px, py, l.Body);
                }
            Fill(118, 14, 138, 30, l.Trim);
            Fill(136, 18, 170, 24, l.Trim);
            tex.MarkChanged();
            return tex;
        }
        float total = l.StockLength + l.BodyLength + l.BarrelLength;
        float scale = 220f / MathF.Max(0.2f, total);
        float left = 18f, mid = 60f;
        float body = l.BodyLength * scale, barrel = l.BarrelLength * scale, stock = l.StockLength * scale;
        float bh = stats.IsPistol ? 22f : 20f;
        if (stock > 0) Fill(left, mid - 6, left + stock, mid + 14, l.Body);
        float bx = left + stock;
        Fill(bx, mid - bh * 0.5f, bx + body, mid + bh * 0.5f, l.Body);
        Fill(bx + body, mid - 5, bx + body + barrel, mid + 1, l.Trim);
        Fill(bx + body * 0.25f, mid + bh * 0.5f, bx + body * 0.25f + 14, mid + bh * 0.5f + 34, l.Trim);
        if (l.Magazine) Fill(bx + body * 0.6f, mid + bh * 0.5f, bx + body * 0.6f + 16, mid + bh * 0.5f + 30, l.Trim);
        if (l.Scope) Fill(bx + body * 0.2f, mid - bh * 0.5f - 12, bx + body * 0.8f, mid - bh * 0.5f - 2, Black);
        tex.MarkChanged();
        return tex;
    }
}
