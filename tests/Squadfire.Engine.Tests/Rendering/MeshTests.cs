using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Engine.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<string> Primitives => new() { "box", "sphere", "cylinder", "capsule", "plane", "quad" };

    private static Mesh Make(string name) => name switch
    {
        "box" => Mesh.Box(new Vector3(2, 1, 3)),
        "sphere" => Mesh.Sphere(0.5f, 16),
        "cylinder" => Mesh.Cylinder(0.5f, 2f, 12),
        "capsule" => Mesh.Capsule(0.5f, 2f, 12),
        "plane" => Mesh.Plane(4, 2),
        _ => Mesh.Quad,
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Every_triangle_faces_the_way_of_its_vertex_normals(string name)
    {
        // The renderer culls back faces, so a triangle wound the wrong way would vanish on screen.
        var m = Make(name);
        Assert.True(m.TriangleCount > 0);
        for (int t = 0; t < m.Indices.Count; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            var face = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
            var n = m.Normals[a] + m.Normals[b] + m.Normals[c];
            Assert.True(Vector3.Dot(face, n) > 0, $"{name} triangle {t / 3} is wound against its normals");
        }
    }

    [Theory]
    [InlineData("box", -1f, -0.5f, -1.5f, 1f, 0.5f, 1.5f)]
    [InlineData("sphere", -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData("cylinder", -0.5f, -1f, -0.5f, 0.5f, 1f, 0.5f)]
    [InlineData("capsule", -0.5f, -1f, -0.5f, 0.5f, 1f, 0.5f)]
    [InlineData("plane", -2f, 0f, -1f, 2f, 0f, 1f)]
    public void Local_bounds_match_the_requested_size(string name, float x0, float y0, float z0, float x1, float y1, float z1)
    {
        var b = Make(name).Bounds;
        Assert.Equal(new Vector3(x0, y0, z0), b.Min, new Vector3Comparer(0.02f));
        Assert.Equal(new Vector3(x1, y1, z1), b.Max, new Vector3Comparer(0.02f));
    }

    [Fact]
    public void Primitives_are_shared_and_refuse_edits_until_cloned()
    {
        var a = Mesh.Box(1f);
        Assert.Same(a, Mesh.Box(new Vector3(1f)));
        Assert.NotSame(a, Mesh.Box(2f));
        Assert.Throws<InvalidOperationException>(() => a.SetGeometry(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, new[] { 0, 1, 2 }));

        var copy = a.Clone();
        int before = copy.Version;
        copy.SetGeometry(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, new[] { 0, 1, 2 });
        Assert.True(copy.Version > before);
        Assert.Equal(1, copy.TriangleCount);
        Assert.Equal(24, a.VertexCount);
    }

    [Theory]
    [InlineData(new[] { 0, 1 }, "whole number of triangles")]
    [InlineData(new[] { 0, 1, 5 }, "outside")]
    public void Bad_geometry_is_refused_with_a_clear_message(int[] indices, string message)
    {
        var m = new Mesh("Bad");
        var ex = Assert.Throws<ArgumentException>(() => m.SetGeometry(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, indices));
        Assert.Contains(message, ex.Message);
        Assert.Equal(0, m.VertexCount);
    }
}

internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    public int GetHashCode(Vector3 v) => 0;
}
