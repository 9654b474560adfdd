using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Engine.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<string> Primitives => new() { "box", "grid", "sphere", "cylinder", "capsule", "plane", "quad" };

    private static Mesh Make(string name) => name switch
    {
        "box" => Mesh.Box(new Vector3(2, 1, 3)),
        "grid" => Mesh.BoxGrid(new Vector3(2, 1, 3), 0.4f),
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
    [InlineData("grid", -1f, -0.5f, -1.5f, 1f, 0.5f, 1.5f)]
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

public class BoxGridTests
{
    [Fact]
    public void Faces_split_into_cells_no_bigger_than_asked_and_neighbours_share_their_edge_points()
    {
        // 2 x 1 x 3 at cells of 0.4: 5 x 3 x 8 cells along x, y, z.
        var m = Mesh.BoxGrid(new Vector3(2, 1, 3), 0.4f);
        int expected = 2 * (6 * 4) + 2 * (4 * 9) + 2 * (6 * 9);
        Assert.Equal(expected, m.VertexCount);
        Assert.Equal(new Vector3(2, 1, 3), m.BoxSize);
        // Every point on a face's edge is also a point of the neighbouring face, so no cracks open between them.
        var byFace = m.Vertices.Select((v, i) => (v, n: m.Normals[i])).ToList();
        foreach (var (v, n) in byFace.Where(x => MathF.Abs(MathF.Abs(x.v.Y) - 0.5f) < 1e-4f && x.n.Y == 0f))
            Assert.Contains(byFace, o => o.n.Y != 0f && Vector3.Distance(o.v, v) < 1e-4f);
    }

    [Fact]
    public void Texture_coordinates_span_each_face_once_like_the_plain_box()
    {
        var m = Mesh.BoxGrid(new Vector3(4, 4, 4), 1f);
        Assert.Equal(0f, m.Uvs.Min(u => u.X));
        Assert.Equal(1f, m.Uvs.Max(u => u.X));
        Assert.Equal(1f, m.Uvs.Max(u => u.Y));
    }

    [Fact]
    public void A_world_scale_makes_cells_of_the_same_size_in_metres()
    {
        // A unit box scaled to 10 x 1 x 1: ten cells along x at 1 m, one along the others.
        var m = Mesh.BoxGrid(Vector3.One, 1f, new Vector3(10, 1, 1));
        Assert.Equal(2 * (11 * 2) + 2 * (2 * 2) + 2 * (11 * 2), m.VertexCount);
    }

    [Fact]
    public void Vertex_colours_belong_to_the_mesh_and_go_when_the_geometry_changes()
    {
        var m = Mesh.BoxGrid(Vector3.One, 1f);
        int before = m.Version;
        m.SetColors(Enumerable.Repeat(Color.Gray, m.VertexCount).ToArray());
        Assert.True(m.Version > before);
        Assert.Equal(Color.Gray, m.Clone().Colors![3]);
        Assert.Throws<ArgumentException>(() => m.SetColors(new Color[2]));
        Assert.Throws<InvalidOperationException>(() => Mesh.Box(1f).SetColors(null));
        m.SetGeometry(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, new[] { 0, 1, 2 });
        Assert.Null(m.Colors);
    }
}

internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    public int GetHashCode(Vector3 v) => 0;
}
