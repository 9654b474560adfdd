using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Engine.Tests.Rendering;

public class CameraMathTests
{
    private static Camera MakeCamera(Vector3 position, Quaternion rotation, int width = 1280, int height = 720)
    {
        Camera? cam = null;
        RenderTestScene.Load(e => cam = RenderTestScene.AddCamera(e, position, rotation), width, height);
        return cam!;
    }

    [Fact]
    public void World_to_screen_puts_forward_at_the_centre_right_to_the_right_and_up_to_the_top()
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(new Vector3(640, 360, 10), centre, new Vector3Comparer(1e-3f));

        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 10));
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 10));
        Assert.True(right.X > 640 && MathF.Abs(right.Y - 360) < 1e-3f);
        Assert.True(up.Y < 360 && MathF.Abs(up.X - 640) < 1e-3f);

        // The top edge of a 60 degree view at 10 m is 10 * tan(30) above the axis.
        var top = cam.WorldToScreenPoint(new Vector3(0, 10 * MathF.Tan(30 * Mathf.Deg2Rad), 10));
        Assert.Equal(0f, top.Y, 2);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0, "points behind report a negative depth");
    }

    [Fact]
    public void Positive_yaw_turns_the_view_towards_plus_x()
    {
        var cam = MakeCamera(new Vector3(1, 2, 3), VectorMath.Euler(0, 90, 0));
        var p = cam.WorldToScreenPoint(new Vector3(11, 2, 3));
        Assert.Equal(new Vector3(640, 360, 10), p, new Vector3Comparer(1e-3f));
        Assert.Equal(new Vector3(6, 2, 3), cam.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 5)), new Vector3Comparer(1e-4f));
    }

    public static TheoryData<float, float, float, float, float, float, float> Poses => new()
    {
        { 0, 0, 0, 0, 0, 0, 0 },
        { 3, 1.7f, -4, 15, 40, 0, 0 },
        { -2, 5, 8, 60, -135, 10, 0 },
        { 0, 1, 0, -30, 200, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_ray_through_a_projected_point_passes_through_that_point(float px, float py, float pz, float pitch, float yaw, float roll, float square)
    {
        var cam = MakeCamera(new Vector3(px, py, pz), VectorMath.Euler(pitch, yaw, roll), square > 0 ? 800 : 1280, square > 0 ? 800 : 720);
        var target = cam.Transform.Position + cam.Transform.Rotation.Rotate(new Vector3(1.5f, -0.8f, 12f));
        var screen = cam.WorldToScreenPoint(target);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        var toTarget = target - ray.Origin;
        float along = Vector3.Dot(toTarget, ray.Direction);
        Assert.True(along > 0);
        Assert.True((toTarget - ray.Direction * along).Length() < 1e-3f, "the ray misses the point it was cast through");
        Assert.Equal(cam.NearClip, Vector3.Dot(ray.Origin - cam.Transform.Position, cam.Transform.Forward), 3);

        var back = cam.ScreenToWorldPoint(screen);
        Assert.Equal(target, back, new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void The_viewport_rect_offsets_screen_points()
    {
        Camera? cam = null;
        RenderTestScene.Load(e =>
        {
            cam = RenderTestScene.AddCamera(e, Vector3.Zero, Quaternion.Identity);
            // Right half of the window.
            cam.Rect = new Rect(0.5f, 0f, 0.5f, 1f);
        });
        var c = cam!.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(960f, c.X, 2);
        Assert.Equal(360f, c.Y, 2);
        Assert.Equal(640f / 720f, cam.Aspect, 4);
    }

    [Fact]
    public void Projection_maps_the_near_plane_to_minus_one_and_the_far_plane_to_one()
    {
        var p = Camera.Perspective(60, 16f / 9f, 0.3f, 1000f);
        var near = Vector4.Transform(new Vector4(0, 0, 0.3f, 1), p);
        var far = Vector4.Transform(new Vector4(0, 0, 1000f, 1), p);
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 3);
    }

    public static TheoryData<string, float, float, float, float, bool> FrustumCases => new()
    {
        { "inside", 0, 0, 10, 1, true },
        { "behind", 0, 0, -10, 1, false },
        { "beyond the far plane", 0, 0, 1010, 1, false },
        { "far to the left", -40, 0, 10, 1, false },
        { "above", 0, 30, 10, 1, false },
        { "straddling the left plane", -10 * 1.778f * 0.5774f, 0, 10, 2, true },
        { "straddling the near plane", 0, 0, 0.3f, 1, true },
        { "around the camera", 0, 0, 0, 4, true },
    };

    [Theory]
    [MemberData(nameof(FrustumCases))]
    public void Frustum_planes_against_boxes(string _, float x, float y, float z, float size, bool expected)
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var planes = GeometryUtility.CalculateFrustumPlanes(cam);
        Assert.Equal(6, planes.Length);
        Assert.Equal(expected, GeometryUtility.TestPlanesAABB(planes, new Bounds(new Vector3(x, y, z), new Vector3(size))));
    }

    [Fact]
    public void Frustum_planes_follow_a_turned_camera()
    {
        var cam = MakeCamera(new Vector3(0, 0, 0), VectorMath.Euler(0, 90, 0));
        var planes = GeometryUtility.CalculateFrustumPlanes(cam);
        Assert.True(GeometryUtility.TestPlanesAABB(planes, new Bounds(new Vector3(10, 0, 0), Vector3.One)));
        Assert.False(GeometryUtility.TestPlanesAABB(planes, new Bounds(new Vector3(0, 0, 10), Vector3.One)));
    }
}
