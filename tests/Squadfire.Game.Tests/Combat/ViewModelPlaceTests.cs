using System.Numerics;
using Squadfire.Engine;
using Squadfire.Game;
using Squadfire.Game.Tests.Mission;

namespace Squadfire.Game.Tests.Combat;

/// <summary>
/// The gun held at the hip, as the weapon camera draws it on the mission's play screen: clear of every round thumb
/// control shown there (the health kit and the second fire button too, which the mission adds) and the joystick, and
/// clear of the middle of the screen, on windows from 4:3 to 21:9.
/// </summary>
[Collection(Squadfire.Game.Tests.Flow.GameWorldCollection.Name)]
public class ViewModelPlaceTests
{
    public static TheoryData<int, int> Windows => new() { { 1280, 720 }, { 1680, 1050 }, { 1024, 768 }, { 2560, 1080 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_gun_at_the_hip_keeps_clear_of_the_play_screens_thumb_controls_and_the_middle(int width, int height)
    {
        using var m = MissionWorld.Still(3, 1, s =>
        {
            for (int i = 0; i < Weapons.Table.Count; i++) s.SetInt("GunBought" + i, 1);
        });
        m.Engine.Screen.Width = width;
        m.Engine.Screen.Height = height;
        var weapons = m.World.Get<PlayerWeapons>();
        var eye = m.World.Object("Weapon Camera").GetComponent<Camera>()!;
        var canvas = m.World.Object("Play Canvas").GetComponent<RectTransform>()!;
        var controls = m.World.Object("Play Canvas/Controls");
        var middle = new Vector2(width * 0.5f, height * 0.5f);
        // The crosshair and what it rests on: a ring of a sixteenth of the height round the middle.
        float clearance = height / 16f, margin = height / 100f;

        var faults = new List<string>();
        for (int slot = 0; slot < Weapons.Table.Count; slot++)
        {
            weapons.PickupGunWork2(slot);
            m.Advance(1.5f);
            var gun = weapons.CurrentWeaponComponent!;
            Assert.Equal(slot, gun.weaponNumber);
            var name = Weapons.Table[slot].Name;

            // Every round control the player sees with this gun out (the sniper's fire-and-zoom, the grenade's throw).
            float toPixels = width / canvas.Rect.Width;
            var discs = TouchControlList.Spots.Where(s => s.Round)
                .Select(s => controls.GetComponentsInChildren<RectTransform>(true).First(r => r.GameObject.Name == s.Name))
                .Append(controls.GetComponentsInChildren<RectTransform>(true).First(r => r.GameObject.Name == "FIRE ZOOM"))
                .Where(r => r.GameObject.ActiveInHierarchy)
                .Select(r => (r.GameObject.Name, Centre: r.Rect.Center * toPixels, Radius: r.Rect.Width * 0.5f * toPixels)).ToList();
            var shown = discs.Select(d => d.Name).ToHashSet();
            Assert.True(shown.IsSupersetOf(["Joystick", "AIM", "RELOAD", "JUMP", "CROUCH", "HEALTH"]),
                $"{name}: only {string.Join(", ", shown)} are shown");

            int parts = 0;
            foreach (var r in gun.pivot!.GameObject.GetComponentsInChildren<MeshRenderer>())
            {
                if (!r.IsActiveAndEnabled || r.Mesh == null) continue;
                parts++;
                var outline = Outline(eye, r);
                foreach (var (button, centre, radius) in discs)
                    if (Distance(outline, centre) <= radius + margin)
                        faults.Add($"{name}: '{r.GameObject.Name}' lies over the {button} control " +
                            $"(part x {outline.Min(q => q.X):0}-{outline.Max(q => q.X):0}, y {outline.Min(q => q.Y):0}-{outline.Max(q => q.Y):0}; control at {centre.X:0},{centre.Y:0} r {radius:0})");
                if (Distance(outline, middle) <= clearance)
                    faults.Add($"{name}: '{r.GameObject.Name}' comes within {clearance:0} pixels of the middle");
            }
            Assert.True(parts > 2, $"{name}: only {parts} parts are drawn");
        }
        Assert.True(faults.Count == 0, $"at {width}x{height}:\n" + string.Join("\n", faults.Distinct()));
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
