using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void The_main_texture_offset_is_the_MainTex_property()
    {
        var m = new Material();
        Assert.Equal(Vector2.Zero, m.GetTextureOffset("_MainTex"));
        m.SetTextureOffset("_MainTex", new Vector2(0.25f, 0.5f));
        Assert.Equal(new Vector2(0.25f, 0.5f), m.MainTextureOffset);
        m.MainTextureOffset = new Vector2(1, 2);
        Assert.Equal(new Vector2(1, 2), m.GetTextureOffset(Material.MainTexProperty));
        Assert.Equal(Vector2.Zero, m.GetTextureOffset("_DetailTex"));
        Assert.Equal(Vector2.One, m.MainTextureScale);
    }

    [Fact]
    public void A_copied_material_has_its_own_values_and_id()
    {
        var tex = Texture2D.Solid(Color.Red);
        var a = new Material("A") { Color = Color.Blue, MainTexture = tex, Unlit = true, Transparent = true, Emission = Color.Green };
        a.MainTextureOffset = new Vector2(0.5f, 0);
        a.MainTextureScale = new Vector2(2, 2);
        var b = new Material(a);
        Assert.NotEqual(a.Id, b.Id);
        Assert.Equal((a.Color, a.Unlit, a.Transparent, a.Emission, a.MainTextureOffset, a.MainTextureScale),
            (b.Color, b.Unlit, b.Transparent, b.Emission, b.MainTextureOffset, b.MainTextureScale));
        Assert.Same(tex, b.MainTexture);
        b.MainTextureOffset = new Vector2(0.9f, 0.9f);
        b.Color = Color.Yellow;
        Assert.Equal(new Vector2(0.5f, 0), a.MainTextureOffset);
        Assert.Equal(Color.Blue, a.Color);
    }

    [Fact]
    public void Textures_check_their_pixels_and_count_versions()
    {
        var ex = Assert.Throws<ArgumentException>(() => Texture2D.FromRgba(2, 2, new byte[15]));
        Assert.Contains("2x2", ex.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(0, 4));

        var t = Texture2D.Checker(8, 2, Color.White, Color.Black);
        Assert.Equal(Color.White, t.GetPixel(0, 0));
        Assert.Equal(Color.Black, t.GetPixel(4, 0));
        Assert.Equal(Color.White, t.GetPixel(4, 4));
        int v = t.Version;
        t.SetPixel(1, 1, Color.Red);
        Assert.True(t.Version > v);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixel(8, 0));
    }

    [Fact]
    public void Noise_is_the_same_for_the_same_seed()
    {
        var a = Texture2D.Noise(16, Color.Black, Color.White, seed: 4);
        var b = Texture2D.Noise(16, Color.Black, Color.White, seed: 4);
        var c = Texture2D.Noise(16, Color.Black, Color.White, seed: 5);
        Assert.Equal(a.Pixels, b.Pixels);
        Assert.NotEqual(a.Pixels, c.Pixels);
    }
}
