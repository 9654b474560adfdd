/*
 * Checks the aimed view of each gun in the weapon table that is not a grenade. Aimed brings a gun
 * out, holds Zoom until the pose has had time to settle and returns the fixture with the gun's
 * pivot, under which the sight points and meshes hang. One test projects both sight points onto
 * the screen; the other casts the centre ray against the box of each visible mesh. Both use the
 * weapon camera's view.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Game;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Game.Tests.Combat;

/// <summary>Aiming down the sights of every gun: the sight lines up with the screen centre and nothing of the gun covers it.</summary>
public class SightPictureTests
{
    public static TheoryData<int> Guns
    {
        get
        {
            var d = new TheoryData<int>();
            // The table index doubles as the weapon slot, so a gun added to the table is tested
            // without any change here.
            for (int i = 0; i < Weapons.Table.Count; i++)
                if (!Weapons.Table[i].IsGrenade) d.Add(i);
            return d;
        }
    }

    private static (CombatFixture F, Transform Pivot) Aimed(int slot)
    {
        var f = new CombatFixture(CombatFixture.Owning(slot, 0, slot));
        f.Engine.Screen.Width = 1280;
        f.Engine.Screen.Height = 720;
        f.RunPast(2.5f);
        Assert.Equal(slot, f.Weapons.currentWeapon);
        f.Hold(InputNames.Zoom, true);
        // Zoom stays held afterwards, so the callers measure the gun while it is still aimed.
        f.Advance(1.5f);
        Assert.True(f.Rig.Vitals.zoomed);
        return (f, f.Weapons.CurrentWeaponComponent!.pivot!);
    }

    /// <summary>
    /// Searches depth first below t, without testing t itself, and returns null if no descendant
    /// has the name.
    /// </summary>
    private static Transform? Find(Transform t, string name)
    {
        foreach (var c in t.GetChildren())
        {
            if (c.GameObject.Name == name) return c;
            if (Find(c, name) is { } hit) return hit;
        }
        return null;
    }

    [Theory]
    [MemberData(nameof(Guns))]
    public void Both_ends_of_the_sight_line_land_on_the_screen_centre(int slot)
    {
        var (f, pivot) = Aimed(slot);
        // Two points are needed: a tilted gun could still have one of them on the centre, but not
        // both.
        foreach (var name in new[] { WeaponsBuild.SightPointName, WeaponsBuild.RearSightPointName })
        {
            var sight = Find(pivot, name);
            Assert.True(sight != null, $"{Weapons.Table[slot].Name} has no '{name}'");
            var p = f.Rig.WeaponCamera.WorldToScreenPoint(sight!.Position);
            Assert.True(p.Z > 0.03f, $"{Weapons.Table[slot].Name}: '{name}' is not in front of the eye ({p.Z:0.000} m)");
            // The centre of the 1280 by 720 screen is (640, 360), with 3 pixels of slack on each
            // axis.
            Assert.True(MathF.Abs(p.X - 640f) <= 3f && MathF.Abs(p.Y - 360f) <= 3f,
                $"{Weapons.Table[slot].Name}: '{name}' is at ({p.X:0.0}, {p.Y:0.0}), not within 3 pixels of the centre");
        }
    }

    [Theory]
    [MemberData(nameof(Guns))]
    public void No_part_of_the_gun_covers_the_centre(int slot)
    {
        var (f, pivot) = Aimed(slot);
        var eye = f.Rig.WeaponCamera.Transform;
        foreach (var r in pivot.GameObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.IsActiveAndEnabled || r.Mesh == null) continue;
            // The centre ray in the part's own space, against the part's box.
            Matrix4x4.Invert(r.Transform.LocalToWorldMatrix, out var toLocal);
            var o = Vector3.Transform(eye.Position, toLocal);
            // A direction must ignore the matrix's translation, hence TransformNormal. It is left
            // unnormalised, which changes the scale of the distances in Hits but not the answer.
            var d = Vector3.TransformNormal(eye.Forward, toLocal);
            Assert.False(Hits(o, d, r.Mesh.Bounds), $"{Weapons.Table[slot].Name}: '{r.GameObject.Name}' covers the screen centre while aimed");
        }
    }

    /// <summary>
    /// Slab test: narrows the stretch of the ray that lies inside the box, axis by axis, and misses
    /// once nothing is left. From the origin along +Z, a box with X and Y from -1 to 1 and Z from 2
    /// to 3 leaves 2 to 3, a hit; with X from 0.5 to 1 it misses.
    /// </summary>
    private static bool Hits(Vector3 o, Vector3 d, Bounds b)
    {
        // Starting at 0 leaves out boxes wholly behind the eye.
        float t0 = 0f, t1 = float.MaxValue;
        for (int a = 0; a < 3; a++)
        {
            float oa = a == 0 ? o.X : a == 1 ? o.Y : o.Z, da = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
            float lo = a == 0 ? b.Min.X : a == 1 ? b.Min.Y : b.Min.Z, hi = a == 0 ? b.Max.X : a == 1 ? b.Max.Y : b.Max.Z;
            // A ray parallel to this pair of faces would divide by almost zero; it can hit only if
            // it already starts between them.
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }
            float ta = (lo - oa) / da, tb = (hi - oa) / da;
            // A negative direction meets the high face first, so the two distances are put in
            // order.
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }
}
