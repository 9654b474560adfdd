/*
 * Fires the carbine at walls, plates and crates and checks the marks left behind: size on screen,
 * material, attachment to the struck object, and reuse. Build makes the world, fixes the window
 * size and gives the gun an aim object; Wall adds a target from the build callback. Range.ShootAt
 * fires and steps one frame so that the mark exists, and LastMark fetches its renderer by name.
 * Visible size is measured by projecting the mesh through the player's camera.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits.Shooter;

namespace Squadfire.Game.Tests.Combat;

/// <summary>Bullet marks from real shots of the player's carbine, measured through the player's own camera in a 1280 x 720 window.</summary>
public class ImpactMarkTests
{
    private const int Carbine = 2;

    private sealed class Range
    {
        public required CombatFixture F;
        public required GameObject Aim;
        public WeaponBehaviour Gun => F.Weapons.CurrentWeaponComponent!;
        public Camera Camera => F.Rig.MainCamera.GetComponent<Camera>()!;

        public void ShootAt(Vector3 point)
        {
            // The aim object is moved to the camera before each shot, so the round leaves from the
            // eye even if the view has shifted since the last one.
            Aim.Transform.Position = F.Rig.MainCamera.Transform.Position;
            Aim.Transform.LookAt(point);
            Gun.spread = 0f;
            Gun.shootStartTime = -10f;
            // Refilled for each shot so that a long series never stops on an empty magazine.
            Gun.bulletsLeft = Gun.bulletsPerClip;
            Gun.Fire();
            F.Frame();
        }

        /// <summary>Window pixels a renderer's mesh spans across and up (its real outline, not its box).</summary>
        public (float Width, float Height) OnScreen(MeshRenderer r)
        {
            var m = r.Transform.LocalToWorldMatrix;
            // The limits start at the opposite extremes, so the first vertex replaces all four.
            float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
            foreach (var v in r.Mesh!.Vertices)
            {
                var p = Camera.WorldToScreenPoint(Vector3.Transform(v, m));
                // A point behind the camera would still give screen coordinates, but meaningless
                // ones, so it fails here and does not spoil the measurement.
                Assert.True(p.Z > 0f, "the mark is behind the camera");
                x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
                y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
            }
            return (x1 - x0, y1 - y0);
        }
    }

    private static Range Build(Action<PlayerRig>? build = null)
    {
        var f = new CombatFixture(CombatFixture.Owning(Carbine, 0, Carbine), build: build);
        // The pixel limits in the tests hold for this window size only.
        f.Engine.Screen.Width = 1280;
        f.Engine.Screen.Height = 720;
        f.RunPast(2.5f);
        var aim = new GameObject(f.Engine, "Aim");
        f.Weapons.CurrentWeaponComponent!.mainCamTransform = aim.Transform;
        return new Range { F = f, Aim = aim };
    }

    private static GameObject Wall(string tag, float z, Vector3 size, float x = 0f)
    {
        var wall = new GameObject("Wall " + tag) { Tag = tag };
        // The z given is the middle of the wall, so the face towards the player is half the
        // thickness nearer.
        wall.Transform.Position = new Vector3(x, 1.6f, z);
        wall.AddComponent<BoxCollider>().Size = size;
        return wall;
    }

    /// <summary>
    /// Single throws unless exactly one enabled mark has this name, so it suits only tests with one
    /// visible mark of that kind.
    /// </summary>
    private static MeshRenderer LastMark(Range r, string name) =>
        r.F.Engine.EnumerateObjects().Where(o => o.Name == name).Select(o => o.GetComponent<MeshRenderer>()!).Single(m => m.Enabled);

    [Theory]
    [InlineData("Dirt", 10f)]
    [InlineData("Dirt", 30f)]
    [InlineData("Metal", 30f)]
    [InlineData("Metal", 40f)]
    [InlineData("Untagged", 30f)]
    public void A_hit_on_a_wall_leaves_a_patch_a_player_can_see_at_range(string tag, float metres)
    {
        var r = Build(_ => Wall(tag, metres, new Vector3(30f, 6f, 1f)));
        // The wall is 1 m thick, so its face is half a metre nearer than its centre: 29.5 for a
        // wall at 30.
        r.ShootAt(new Vector3(0.4f, 1.9f, metres - 0.5f));

        var mark = LastMark(r, "Impact " + tag);
        // Marks of one surface share a single material object, so this compares identity and not
        // looks.
        Assert.Same(ImpactMarks.MaterialFor(tag), mark.Material);
        var (w, h) = r.OnScreen(mark);
        // At least about a dozen pixels each way wherever the hit is, and never a blot bigger than a soldier's head at 30 m.
        Assert.InRange(w, 10f, 24f);
        // The same pixel range is used from 10 m to 40 m. A mark of fixed size would shrink to a
        // quarter over that span, so marks must grow with distance to pass.
        Assert.InRange(h, 10f, 24f);
        // It lies on the wall's face, just in front of it.
        Assert.InRange(mark.Transform.Position.Z, metres - 0.53f, metres - 0.5f);
    }

    [Fact]
    public void Dirt_and_metal_marks_differ_a_dark_pock_against_a_bright_scar()
    {
        // Average of the three colour channels over the whole texture, from 0 for black to 1 for
        // white. Transparency is not considered.
        static float Brightness(Material m)
        {
            var t = (Texture2D)m.MainTexture!;
            float sum = 0f;
            for (int y = 0; y < t.Height; y++)
                for (int x = 0; x < t.Width; x++)
                {
                    var c = t.GetPixel(x, y);
                    sum += (c.R + c.G + c.B) / 3f;
                }
            return sum / (t.Width * t.Height);
        }
        var dirt = ImpactMarks.MaterialFor("Dirt");
        var metal = ImpactMarks.MaterialFor("Metal");
        Assert.NotSame(dirt, metal);
        Assert.True(Brightness(metal) > Brightness(dirt) + 0.15f, $"metal {Brightness(metal):0.00} against dirt {Brightness(dirt):0.00}");
        // The scar stays bright in the shade; the pock is shaded like the earth round it.
        Assert.True(metal.Unlit);
        Assert.False(dirt.Unlit);
    }

    [Fact]
    public void Close_up_a_mark_is_the_size_of_a_bullet_hole()
    {
        var r = Build(_ => Wall("Metal", 3f, new Vector3(10f, 6f, 1f)));
        r.ShootAt(new Vector3(0f, 1.6f, 2.5f));
        var mark = LastMark(r, "Impact Metal");
        // Here the face is only 2.5 m away, where the mark has its near size and no enlargement
        // for distance.
        Assert.Equal(ImpactMarks.NearSize, mark.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_mark_on_a_small_plate_far_off_is_no_wider_than_the_plate()
    {
        // At 40 m a mark would be enlarged to stay visible, but the plate is only 0.3 m across.
        // The limit is that width times MostOfSurface, with a little room for rounding.
        var r = Build(_ => Wall("Metal", 40f, new Vector3(0.3f, 0.3f, 0.05f)));
        r.ShootAt(new Vector3(0f, 1.6f, 40f));
        var mark = LastMark(r, "Impact Metal");
        Assert.True(mark.Transform.LocalScale.X <= 0.3f * ImpactMarks.MostOfSurface + 1e-4f, $"{mark.Transform.LocalScale.X:0.000} m on a 0.3 m plate");
    }

    [Fact]
    public void A_mark_moves_with_what_it_struck_and_goes_when_that_goes()
    {
        // Kept from the build callback so that the test can move and hide the crate later.
        GameObject? crate = null;
        var r = Build(_ => crate = Wall("Untagged", 8f, new Vector3(1f, 1f, 1f)));
        r.ShootAt(new Vector3(0.2f, 1.7f, 7.5f));
        var mark = LastMark(r, "Impact Untagged");
        var before = mark.Transform.Position;

        crate!.Transform.Position += new Vector3(2f, 0f, 1f);
        r.F.Frame();
        var moved = mark.Transform.Position - before;
        // The mark must shift by the same 2 and 1 as the crate, after one frame.
        Assert.Equal(2f, moved.X, 2);
        Assert.Equal(1f, moved.Z, 2);

        crate.SetActive(false);
        r.F.Frame();
        // Hiding the crate switches off the mark's renderer within a frame, so no mark is left
        // hanging in the air.
        Assert.False(mark.Enabled);
    }

    [Fact]
    public void Long_fire_reuses_a_fixed_set_of_marks_and_they_fade_out_in_time()
    {
        var r = Build(_ => Wall("Dirt", 20f, new Vector3(40f, 8f, 1f)));
        // Fires 25 shots more than the pool holds. They are 0.25 m apart across the wall and cycle
        // through heights of 1.6, 2.0 and 2.4, so each lands on a fresh spot.
        for (int i = 0; i < ImpactMarks.MaxMarks + 25; i++) r.ShootAt(new Vector3(-10f + i * 0.25f, 1.6f + i % 3 * 0.4f, 19.5f));

        // Objects in the world, marks in the pool and marks showing must each equal the limit. An
        // extra object would mean that a mark was created where an old one should have been
        // reused.
        Assert.Equal(ImpactMarks.MaxMarks, r.F.Engine.EnumerateObjects().Count(o => o.Name.StartsWith("Impact ")));
        Assert.Equal(ImpactMarks.MaxMarks, ImpactMarks.Pooled(r.F.Engine));
        Assert.Equal(ImpactMarks.MaxMarks, ImpactMarks.Showing(r.F.Engine));

        // Half a second past the lifetime of the newest mark, so the older ones have run out too.
        r.F.Advance(ImpactMarks.Lifetime + 0.5f);
        Assert.Equal(0, ImpactMarks.Showing(r.F.Engine));
    }
}
