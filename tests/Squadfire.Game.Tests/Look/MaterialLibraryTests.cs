/*
 * Checks the surface textures and the material library built on them. One theory paints a surface
 * directly with MaterialTextures and measures its seams and repeatability; the other tests go
 * through Materials and MapLooks and check shared instances, tints, bullet tags, painting rules
 * and error texts. Materials.Get hands back the same object for the same request, so what one test
 * does to a material could be seen by another; these tests only read them.
 */
using Squadfire.Engine;
using Squadfire.Game;

namespace Squadfire.Game.Tests.Look;

public class MaterialLibraryTests
{
    public static TheoryData<string> AllSurfaces => new(Surfaces.All);

    [Theory]
    [MemberData(nameof(AllSurfaces))]
    public void Every_surface_tiles_without_a_seam_and_paints_the_same_texels_every_run(string surface)
    {
        var t = MaterialTextures.Paint(surface, 1);
        // The width serves for both axes below, so the measurement takes the texture to be square.
        int n = t.Width;
        // Across the wrap (last column to the first) the colour changes no more than between ordinary neighbours.
        double Step(int x0, int y0, int x1, int y1)
        {
            // The difference is the sum over red, green and blue; alpha is not compared.
            var a = t.GetPixel(x0, y0);
            var b = t.GetPixel(x1, y1);
            return Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
        }
        // Summed over a whole column (or row) pair; the pair across the wrap must be no sharper than the sharpest inside
        // (mortar and grout lines make sharp pairs inside, so structured surfaces are held to their own edges).
        double Column(int x0, int x1) => Enumerable.Range(0, n).Sum(y => Step(x0, y, x1, y));
        double Row(int y0, int y1) => Enumerable.Range(0, n).Sum(x => Step(x, y0, x, y1));
        // Starting at 1 leaves the wrap pair out: with n = 4 the pairs are 0-1, 1-2 and 2-3, and
        // 3-0 is measured apart as the seam.
        double sharpestColumn = Enumerable.Range(1, n - 1).Max(x => Column(x - 1, x));
        double sharpestRow = Enumerable.Range(1, n - 1).Max(y => Row(y - 1, y));
        double seamX = Column(n - 1, 0), seamY = Row(n - 1, 0);
        // The seam may be a tenth sharper than the sharpest inner pair: with 200 inside, 220
        // passes and 221 fails.
        Assert.True(seamX <= sharpestColumn * 1.1, $"{surface}: a seam down the side ({seamX:0.0} against at most {sharpestColumn:0.0} inside)");
        Assert.True(seamY <= sharpestRow * 1.1, $"{surface}: a seam across the top ({seamY:0.0} against at most {sharpestRow:0.0} inside)");
        // The second argument decides the pattern: 1 twice must give equal pixels, 2 must give
        // others.
        Assert.Equal(t.Pixels, MaterialTextures.Paint(surface, 1).Pixels);
        Assert.NotEqual(t.Pixels, MaterialTextures.Paint(surface, 2).Pixels);
    }

    [Fact]
    public void The_same_request_gives_the_same_material_so_everything_built_from_it_batches()
    {
        var a = Materials.Get(Surfaces.Brick);
        Assert.Same(a, Materials.Get(Surfaces.Brick));
        // Asking for variant number Materials.Variants lands on the same object as asking for
        // none, while 1 has a material and a texture of its own.
        Assert.Same(a, Materials.Get(Surfaces.Brick, null, Materials.Variants));
        Assert.NotSame(a, Materials.Get(Surfaces.Brick, null, 1));
        Assert.NotSame(a.MainTexture, Materials.Get(Surfaces.Brick, null, 1).MainTexture);
        Assert.True(a.MetresPerTile > 0f, "library materials are box mapped");
        Assert.NotNull(a.DetailTexture);
    }

    [Fact]
    public void A_maps_look_tints_its_surfaces_and_leaves_the_others_alone()
    {
        var desert = Materials.Get(Surfaces.Plaster, MapLooks.GunStrike);
        Assert.Equal(MapLooks.GunStrike.Tint(Surfaces.Plaster), desert.Color);
        Assert.NotEqual(Color.White, desert.Color);
        // The tint sits in the material's colour and the texture stays shared, so a map look needs
        // no repainted pixels.
        Assert.Same(Materials.Get(Surfaces.Plaster).MainTexture, desert.MainTexture);
        Assert.Equal(Color.White, Materials.Get(Surfaces.Grass, MapLooks.GunStrike).Color);
    }

    [Theory]
    [InlineData(Surfaces.Sand, "Dirt")]
    [InlineData(Surfaces.Grass, "Dirt")]
    [InlineData(Surfaces.CorrugatedMetal, "Metal")]
    [InlineData(Surfaces.PaintedMetal, "Metal")]
    [InlineData(Surfaces.Brick, "Untagged")]
    public void Surfaces_carry_the_tag_bullets_read(string surface, string tag) => Assert.Equal(tag, Materials.TagFor(surface));

    [Fact]
    public void Painting_takes_only_tintable_surfaces_and_an_unknown_name_says_what_exists()
    {
        var red = Materials.Painted(Surfaces.PaintedMetal, new Color(0.6f, 0.1f, 0.1f));
        Assert.Equal(new Color(0.6f, 0.1f, 0.1f), red.Color);
        Assert.Throws<ArgumentException>(() => Materials.Painted(Surfaces.Brick, Color.Red));
        var ex = Assert.Throws<ArgumentException>(() => Materials.Get("marble"));
        Assert.Contains("marble", ex.Message);
        Assert.Contains(Surfaces.Concrete, ex.Message);
    }

    [Fact]
    public void Water_is_see_through_and_every_map_has_a_look()
    {
        Assert.True(Materials.Get(Surfaces.Water).Transparent);
        foreach (var map in new[] { "HeadquarterM5", "BasementM4", "GunStrikeM2", "DockyardM1" })
            Assert.NotNull(MapLooks.ForScene(map));
        // A scene without a look gives null, not a default look, so callers must allow for it.
        Assert.Null(MapLooks.ForScene("Menu_Shooting"));
    }
}
