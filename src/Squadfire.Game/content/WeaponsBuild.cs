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
    public static WeaponBehaviour Create(Transform weaponRoot, int slot, WeaponSpec spec, IKitAnimator? cameraAnimator, AudioSource? weaponAudio)
    {
        var go = new GameObject(weaponRoot.Engine, $"Weapon {slot} {spec.Name}") { Layer = Layers.Weapon };
        go.Transform.SetParent(weaponRoot, false);
        var pivot = new GameObject(weaponRoot.Engine, "Pivot") { Layer = Layers.Weapon };
        pivot.Transform.SetParent(go.Transform, false);
        var flash = BuildModel(pivot.Transform, spec);

        var anim = go.AddComponent<KitAnimator>();
        anim.Clips = KitAnimator.WeaponClips();
        var w = go.AddComponent<WeaponBehaviour>();
        w.pivot = pivot.Transform;
        w.WeaponAnimatorComponent = anim;
        w.CameraAnimatorComponent = cameraAnimator;
        w.weaponAudio = weaponAudio;
        w.muzzleFlash = flash;
        Apply(w, spec);
        w.weaponDropObj = DropTemplate(spec);
        return w;
    }

    /// <summary>Copies a table row into a weapon behaviour.</summary>
    public static void Apply(WeaponBehaviour w, WeaponSpec spec)
    {
        w.GunName = spec.Name;
        w.GunImage = Picture(spec);
        w.TypeOfGun = spec.Type;
        w.damageAmt = spec.Damage;
        w.fireRate = spec.FireRate;
        w.bulletsPerClip = spec.Clip;
        w.bulletsLeft = spec.Clip;
        w.bulletsToReload = spec.RoundsPerReload > 0 ? spec.RoundsPerReload : spec.Clip;
        w.ammo = spec.SpareAmmo;
        w.maxAmmo = spec.MaxAmmo;
        w.spread = spec.Spread;
        w.zoomSpread = spec.Type == GunType.Sniper ? 0f : spec.Spread * 0.3f;
        w.recoil = spec.Recoil;
        w.kickBack = 0.015f + spec.Recoil * 0.01f;
        w.reloadTime = spec.ReloadTime;
        w.zoomFov = spec.ZoomFov;
        w.zoomSensitivity = spec.Type == GunType.Sniper ? 0.3f : 0.6f;
        w.semiAuto = spec.SemiAuto;
        w.projectileCount = spec.Pellets;
        w.silentShots = spec.Silent;
        w.fpZoomForTp = spec.Type == GunType.Sniper;
        w.verticalWeapon = spec.IsPistol;
        w.readyTime = spec.IsPistol ? 0.35f : spec.Type == GunType.Sniper ? 0.7f : 0.5f;
        w.hipPosition = spec.IsPistol ? new Vector3(0.18f, 0.1f, 0.4f) : new Vector3(0.2f, 0.1f, 0.42f);
        // The sights component adds 0.3 back for the inventory's lowered slot position; the eye is at y 0.3 here.
        w.aimPosition = spec.Type == GunType.Sniper ? new Vector3(0f, 0.215f, 0.3f) : new Vector3(0f, 0.235f, 0.32f);
        w.fireSound = SoundSynth.Library.Get(SoundSynth.GunshotName(spec.Sound));
        w.reloadSound = SoundSynth.Library.Get("reload");
        w.readySound = SoundSynth.Library.Get("click");
        w.emptySound = SoundSynth.Library.Get("click");
        if (spec.IsGrenade)
        {
            w.throwsGrenade = true;
            w.isGrenade = true;
            w.canZoom = false;
            w.cycleSelect = false;
            w.droppable = false;
            w.addsToTotalWeaps = false;
            w.readyTime = 0.35f;
            w.offhandReadyFactor = 1f;
        }
    }

    /// <summary>Builds the gun model from boxes and cylinders; returns the muzzle flash (hidden until a shot).</summary>
    public static MeshRenderer? BuildModel(Transform pivot, WeaponSpec spec)
    {
        var l = spec.Look;
        if (spec.IsGrenade)
        {
            KitModel.Part(pivot, "Grenade", Mesh.Sphere(0.045f, 12), new Vector3(0f, -0.02f, 0.1f), l.Body);
            KitModel.Part(pivot, "Lever", Mesh.Box(new Vector3(0.012f, 0.05f, 0.015f)), new Vector3(0.03f, 0.02f, 0.1f), l.Trim);
            KitModel.Part(pivot, "Hand", Mesh.Box(new Vector3(0.09f, 0.06f, 0.1f)), new Vector3(0f, -0.06f, 0.06f), new Color(0.72f, 0.55f, 0.42f));
            return null;
        }
        float h = spec.IsPistol ? 0.045f : 0.06f;
        KitModel.Box(pivot, "Receiver", new Vector3(0.05f, h, l.BodyLength), Vector3.Zero, l.Body);
        float front = l.BodyLength * 0.5f;
        KitModel.Barrel(pivot, "Barrel", spec.IsPistol ? 0.012f : 0.014f, l.BarrelLength, new Vector3(0f, h * 0.2f, front + l.BarrelLength * 0.5f), l.Trim);
        KitModel.Box(pivot, "Grip", new Vector3(0.035f, 0.09f, 0.04f), new Vector3(0f, -h * 0.5f - 0.035f, -l.BodyLength * 0.2f), l.Trim, new Vector3(-15f, 0f, 0f));
        if (l.StockLength > 0f)
            KitModel.Box(pivot, "Stock", new Vector3(0.04f, 0.07f, l.StockLength), new Vector3(0f, -0.01f, -front - l.StockLength * 0.5f), l.Body);
        if (l.Magazine)
            KitModel.Box(pivot, "Magazine", new Vector3(0.03f, 0.1f, 0.05f), new Vector3(0f, -h * 0.5f - 0.045f, front * 0.35f), l.Trim, new Vector3(10f, 0f, 0f));
        if (l.Scope)
        {
            KitModel.Barrel(pivot, "Scope", 0.02f, 0.16f, new Vector3(0f, h * 0.5f + 0.03f, 0f), Black);
            KitModel.Box(pivot, "Scope Mount", new Vector3(0.02f, 0.02f, 0.06f), new Vector3(0f, h * 0.5f + 0.01f, 0f), l.Trim);
        }
        else KitModel.Box(pivot, "Sight", new Vector3(0.01f, 0.02f, 0.01f), new Vector3(0f, h * 0.5f + 0.01f, front * 0.8f), l.Trim);
        var flash = KitModel.Part(pivot, "Muzzle Flash", Mesh.Sphere(0.05f, 8), new Vector3(0f, h * 0.2f, front + l.BarrelLength + 0.04f),
            new Color(1f, 0.85f, 0.35f), scale: new Vector3(1f, 1f, 2.2f), unlit: true);
        var r = flash.GetComponent<MeshRenderer>()!;
        r.Enabled = false;
        return r;
    }

    private static readonly Color Black = new(0.08f, 0.08f, 0.09f);

    /// <summary>The copy thrown when the weapon is dropped: its model with a box collider and a rigid body.</summary>
    public static ObjectTemplate DropTemplate(WeaponSpec spec) => new("Dropped " + spec.Name, () =>
    {
        var go = new GameObject("Dropped " + spec.Name);
        BuildModel(go.Transform, spec);
        var box = go.AddComponent<BoxCollider>();
        float len = spec.Look.BodyLength + spec.Look.BarrelLength + spec.Look.StockLength;
        box.Size = new Vector3(0.06f, 0.12f, MathF.Max(0.1f, len));
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 3f;
        return go;
    });

    /// <summary>The menu picture of a gun: its side view drawn in code (256 x 128, transparent around it).</summary>
    public static Texture2D Picture(WeaponSpec spec)
    {
        lock (PictureGate)
        {
            if (Pictures.TryGetValue(spec.Name, out var cached)) return cached;
            var tex = DrawPicture(spec);
            Pictures[spec.Name] = tex;
            return tex;
        }
    }

    private static Texture2D DrawPicture(WeaponSpec spec)
    {
        const int W = 256, H = 128;
        var tex = new Texture2D(W, H, "Picture " + spec.Name);
        var clear = new Color(0f, 0f, 0f, 0f);
        for (int py = 0; py < H; py++)
            for (int px = 0; px < W; px++) tex.SetPixel(px, py, clear);
        var l = spec.Look;
        void Fill(float x0, float y0, float x1, float y1, Color c)
        {
            for (int py = (int)Math.Max(0, y0); py < Math.Min(H, y1); py++)
                for (int px = (int)Math.Max(0, x0); px < Math.Min(W, x1); px++) tex.SetPixel(px, py, c);
        }
        if (spec.IsGrenade)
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
        float bh = spec.IsPistol ? 22f : 20f;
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
