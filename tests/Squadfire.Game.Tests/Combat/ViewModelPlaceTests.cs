using System.Numerics;
using Squadfire.Engine;
using Squadfire.Game;

namespace Squadfire.Game.Tests.Combat;

/// <summary>
/// The gun held at the hip, as the weapon camera draws it: clear of every round thumb control and the joystick, and
/// clear of the middle of the screen, on windows from 4:3 to 21:9.
/// </summary>
public class ViewModelPlaceTests
{
    public static TheoryData<int, int, int> GunsAndWindows()
    {
        var d = new TheoryData<int, int, int>();
        foreach (var (w, h) in new[] { (1280, 720), (1024, 768), (2560, 1080) })
            for (int i = 0; i < Weapons.Table.Count; i++) d.Add(i, w, h);
        return d;
    }

    // Round controls (discs) the thumbs rest on; the rectangular ones sit at the top, far from any gun.
    private static readonly string[] Thumb = { "FIRE", "AIM", "RELOAD", "JUMP", "CROUCH", "GRENADE" };

    [Theory]
    [MemberData(nameof(GunsAndWindows))]
    public void The_gun_at_the_hip_keeps_clear_of_the_thumb_controls_and_the_middle(int slot, int width, int height)
    {
        var f = new CombatFixture(CombatFixture.Owning(slot == Weapons.GrenadeSlot ? 2 : slot, 0, slot), hud: true);
        f.Engine.Screen.Width = width;
        f.Engine.Screen.Height = height;
        f.RunPast(2.5f);
        if (slot == Weapons.GrenadeSlot) f.Show(slot);
        f.Advance(1.5f);
        var gun = f.Weapons.CurrentWeaponComponent!;
        Assert.Equal(slot, gun.weaponNumber);
        var name = Weapons.Table[slot].Name;

        var canvas = f.Hud!.Canvas.GetComponent<RectTransform>()!.Rect;
        float toPixels = width / canvas.Width;
        var discs = Thumb.Select(b => f.Hud.Buttons[b]).Append(f.Hud.Joystick.GameObject)
            .Select(go => (go.Name, Rect: go.GetComponent<RectTransform>()!.Rect))
            .Select(b => (b.Name, Centre: b.Rect.Center * toPixels, Radius: b.Rect.Width * 0.5f * toPixels)).ToList();
        var middle = new Vector2(width * 0.5f, height * 0.5f);
        // The crosshair and what it rests on: a ring of a sixteenth of the height round the middle.
        float clearance = height / 16f, margin = height / 100f;

        int parts = 0;
        foreach (var r in gun.pivot!.GameObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.IsActiveAndEnabled || r.Mesh == null) continue;
            parts++;
            var outline = Outline(f.Rig.WeaponCamera, r);
            foreach (var (button, centre, radius) in discs)
                Assert.True(Distance(outline, centre) > radius + margin,
                    $"{name} at {width}x{height}: '{r.GameObject.Name}' lies over the {button} control");
            Assert.True(Distance(outline, middle) > clearance,
                $"{name} at {width}x{height}: '{r.GameObject.Name}' comes within {clearance:0} pixels of the middle");
        }
        Assert.True(parts > 2, $"{name}: only {parts} parts are drawn");
    }

    // The part's box as the camera sees it: the convex outline on the screen of its corners, cut where its edges pass
    // the eye's near plane (the sleeves run back past it).
    private static List<Vector2> Outline(Camera camera, MeshRenderer r)
    {
        const float Near = 0.02f;
        var b = r.Mesh!.Bounds;
        var m = r.Transform.LocalToWorldMatrix;
        var corners = new Vector3[8];
        for (int i = 0; i < 8; i++)
            corners[i] = Vector3.Transform(new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z), m);
        float Depth(Vector3 w) => Vector3.Transform(w, camera.ViewMatrix).Z;
        var kept = corners.Where(c => Depth(c) >= Near).ToList();
        for (int i = 0; i < 8; i++)
            for (int bit = 1; bit < 8; bit <<= 1)
            {
                int j = i | bit;
                if (j == i) continue;
                float di = Depth(corners[i]), dj = Depth(corners[j]);
                if ((di < Near) != (dj < Near)) kept.Add(Vector3.Lerp(corners[i], corners[j], (Near - di) / (dj - di)));
            }
        return Hull(kept.Select(w => camera.WorldToScreenPoint(w)).Select(p => new Vector2(p.X, p.Y)).ToList());
    }

    private static List<Vector2> Hull(List<Vector2> pts)
    {
        pts = pts.OrderBy(p => p.X).ThenBy(p => p.Y).ToList();
        var hull = new List<Vector2>();
        for (int pass = 0; pass < 2; pass++)
        {
            int start = hull.Count;
            foreach (var p in pts)
            {
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], p) <= 0f) hull.RemoveAt(hull.Count - 1);
                hull.Add(p);
            }
            hull.RemoveAt(hull.Count - 1);
            pts.Reverse();
        }
        return hull;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    // Distance from a point to a convex outline: 0 when the point is inside it.
    private static float Distance(List<Vector2> hull, Vector2 p)
    {
        if (hull.Count == 0) return float.MaxValue;
        bool inside = hull.Count >= 3;
        float best = float.MaxValue;
        for (int i = 0; i < hull.Count; i++)
        {
            var a = hull[i];
            var b = hull[(i + 1) % hull.Count];
            if (Cross(a, b, p) < 0f) inside = false;
            var ab = b - a;
            float t = ab.LengthSquared() < 1e-9f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return inside ? 0f : best;
    }
}
