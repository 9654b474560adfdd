using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Engine.Tests.Rendering;

public class BoundsTests
{
    [Fact]
    public void Encapsulate_grows_to_hold_points_and_boxes()
    {
        var b = new Bounds(Vector3.Zero, Vector3.One);
        b.Encapsulate(new Vector3(2, 0, 0));
        b.Encapsulate(new Bounds(new Vector3(0, -3, 0), new Vector3(1, 2, 1)));
        Assert.Equal(new Vector3(-0.5f, -4f, -0.5f), b.Min);
        Assert.Equal(new Vector3(2f, 0.5f, 0.5f), b.Max);
        Assert.True(b.Contains(new Vector3(1.9f, -3.9f, 0)));
        Assert.False(b.Contains(new Vector3(2.1f, 0, 0)));
    }

    [Theory]
    [InlineData(0.5f, 0f, true)]
    [InlineData(1f, 0f, true)]
    [InlineData(1.01f, 0f, false)]
    [InlineData(0.9f, 0.9f, true)]
    public void Intersects_touching_and_apart(float dx, float dy, bool expected)
    {
        var a = new Bounds(Vector3.Zero, Vector3.One);
        var b = new Bounds(new Vector3(dx, dy, 0), Vector3.One);
        Assert.Equal(expected, a.Intersects(b));
        Assert.Equal(expected, b.Intersects(a));
    }

    [Fact]
    public void Transformed_bounds_hold_the_rotated_scaled_box()
    {
        var local = new Bounds(Vector3.Zero, new Vector3(2, 1, 1));
        var m = Matrix4x4.CreateScale(1, 2, 1) * Matrix4x4.CreateFromQuaternion(VectorMath.Euler(0, 90, 0)) * Matrix4x4.CreateTranslation(10, 0, 0);
        var w = local.Transformed(m);
        // A 2 x 2 x 1 box turned a quarter about Y: 1 wide, 2 high, 2 deep, centred at x = 10.
        Assert.Equal(new Vector3(10, 0, 0), w.Center, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(1, 2, 2), w.Size, new Vector3Comparer(1e-4f));
    }

    [Theory]
    [InlineData(-5f, 0f, 0f, 1f, 0f, 0f, true, 4.5f)]
    [InlineData(-5f, 2f, 0f, 1f, 0f, 0f, false, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, true, 0f)]
    [InlineData(5f, 0f, 0f, 1f, 0f, 0f, false, 0f)]
    public void Ray_hits_report_the_entry_distance(float ox, float oy, float oz, float dx, float dy, float dz, bool hit, float distance)
    {
        var b = new Bounds(Vector3.Zero, Vector3.One);
        Assert.Equal(hit, b.IntersectRay(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out float d));
        if (hit) Assert.Equal(distance, d, 4);
    }
}
