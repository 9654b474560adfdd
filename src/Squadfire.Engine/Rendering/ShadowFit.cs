using System.Numerics;

namespace Squadfire.Engine;

/// <summary>
/// Where the directional light's shadow map lies this frame: an orthographic box along the light, wrapped round the
/// sphere that holds the camera's view out to the shadow distance. The sphere's size depends only on the field of
/// view and the distance, and its centre is snapped to whole texels, so turning or walking never makes shadow edges
/// crawl.
/// </summary>
public readonly record struct ShadowFit(Matrix4x4 View, Matrix4x4 Projection, Vector3 Centre, float Radius, float TexelWorldSize)
{
    /// <summary>Metres behind the view sphere (towards the light) still drawn into the map, for tall casters out of view.</summary>
    public const float CasterReach = 60f;

    /// <summary>World to light clip space (row-vector; OpenGL depth -1 nearest the light).</summary>
    public Matrix4x4 ViewProjection => View * Projection;

    /// <summary>Where a world point falls in the map: x, y in 0..1 across it, z the depth 0..1 from the light.</summary>
    public Vector3 MapPoint(Vector3 world)
    {
        var c = Vector4.Transform(new Vector4(world, 1f), ViewProjection);
        return new Vector3(c.X, c.Y, c.Z) / c.W * 0.5f + new Vector3(0.5f);
    }

    /// <summary>Fits the map to a camera's view for a light travelling along <paramref name="lightDirection"/>.</summary>
    public static ShadowFit For(Camera camera, Vector3 lightDirection, float distance, int mapSize) =>
        For(camera.Transform.Position, camera.Transform.Forward, camera.FieldOfView, camera.Aspect, camera.NearClip, distance, lightDirection, mapSize);

    /// <summary>Fits the map to a view given by its eye, forward axis, vertical field of view and aspect.</summary>
    public static ShadowFit For(Vector3 eye, Vector3 forward, float fovDegrees, float aspect, float near, float distance, Vector3 lightDirection, int mapSize)
    {
        var dir = lightDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(lightDirection) : VectorMath.Down;
        var fwd = forward.LengthSquared() > 1e-12f ? Vector3.Normalize(forward) : VectorMath.Forward;
        float far = MathF.Max(distance, near + 0.5f);
        // Smallest sphere round the frustum slice: centre on the view axis at z, radius to the far (and near) corners.
        float tanY = MathF.Tan(Math.Clamp(fovDegrees, 1f, 170f) * Mathf.Deg2Rad * 0.5f);
        float k2 = tanY * tanY * (1f + aspect * aspect);
        float z = MathF.Min(far, 0.5f * (near + far) * (1f + k2));
        float radius = MathF.Sqrt((far - z) * (far - z) + far * far * k2);
        // Whole centimetres so a map of any size keeps the same texel snapping from frame to frame.
        radius = MathF.Ceiling(radius * 100f) / 100f;
        var centre = eye + fwd * z;

        var rotation = VectorMath.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? VectorMath.Forward : VectorMath.Up);
        var inverse = Quaternion.Inverse(rotation);
        int size = Math.Max(1, mapSize);
        float texel = 2f * radius / size;
        // Snap the centre, in the light's own axes, to whole texels.
        var local = Vector3.Transform(centre, inverse);
        local.X = MathF.Floor(local.X / texel) * texel;
        local.Y = MathF.Floor(local.Y / texel) * texel;
        var snapped = Vector3.Transform(local, rotation);

        var origin = snapped - dir * (radius + CasterReach);
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(origin);
        Matrix4x4.Invert(world, out var view);
        float depth = 2f * radius + CasterReach;
        return new ShadowFit(view, Orthographic(radius, 0f, depth), snapped, radius, texel);
    }

    /// <summary>Left-handed orthographic box: x, y in -half..half, view z from near to far into OpenGL clip space.</summary>
    public static Matrix4x4 Orthographic(float half, float near, float far) => new()
    {
        M11 = 1f / half,
        M22 = 1f / half,
        M33 = 2f / (far - near),
        M43 = -(far + near) / (far - near),
        M44 = 1f,
    };
}
