using System.Numerics;

namespace Squadfire.Engine;

/// <summary>What a camera draws before its meshes.</summary>
public enum CameraClearFlags
{
    /// <summary>The scene's sky gradient.</summary>
    Skybox,
    /// <summary>The camera's background colour.</summary>
    SolidColor,
    /// <summary>Only the depth buffer, so this camera draws over the ones before it (the held weapon).</summary>
    DepthOnly,
    /// <summary>Nothing: draws over what is there, depth included.</summary>
    Nothing,
}

/// <summary>
/// Looks along its object's +Z. View space is left-handed (X right, Y up, Z forward); the projection gives
/// OpenGL clip space (depth -1 at the near plane, +1 at the far plane). Screen points are window pixels with
/// Y down; viewport points are 0..1 with (0, 0) at the bottom left.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    /// <summary>Nearest distance drawn.</summary>
    public float NearClip = 0.3f;
    /// <summary>Farthest distance drawn.</summary>
    public float FarClip = 1000f;
    /// <summary>What the camera clears to before drawing: the sky, a colour, depth only, or nothing.</summary>
    public CameraClearFlags ClearFlags = CameraClearFlags.Skybox;
    /// <summary>Clear colour when the camera does not draw the sky.</summary>
    public Color BackgroundColor = new(0.19f, 0.30f, 0.47f);

    /// <summary>Cameras draw from the lowest depth to the highest.</summary>
    public float Depth;

    /// <summary>Layers this camera draws, one bit per layer (all by default).</summary>
    public int CullingMask = -1;

    /// <summary>Part of the window drawn into, 0..1, origin at the bottom left.</summary>
    public Rect Rect = new(0, 0, 1, 1);

    /// <summary>The first enabled camera tagged "MainCamera" on an active object, or null.</summary>
    public static Camera? Main(GameEngine engine)
    {
        var sys = engine.GetSystem<RenderSystem>();
        if (sys == null) return null;
        foreach (var c in sys.Cameras)
            if (c.IsActiveAndEnabled && c.CompareTag(MainCameraTag)) return c;
        return null;
    }

    /// <summary>True when the camera draws objects of <paramref name="layer"/>.</summary>
    public bool DrawsLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>Size of the camera's viewport in window pixels.</summary>
    public Vector2 PixelSize => new(MathF.Max(1f, Engine.Screen.Width * Rect.Width), MathF.Max(1f, Engine.Screen.Height * Rect.Height));

    /// <summary>Viewport width over height.</summary>
    public float Aspect
    {
        get
        {
            var s = PixelSize;
            return s.X / s.Y;
        }
    }

    /// <summary>World to view space: the inverse of the object's position and rotation (scale ignored).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(world, out var view) ? view : Matrix4x4.Identity;
        }
    }

    /// <summary>Perspective projection of this camera for a viewport aspect (row-vector, OpenGL clip space).</summary>
    public Matrix4x4 ProjectionMatrix(float aspect) => Perspective(FieldOfView, aspect, NearClip, FarClip);

    /// <summary>View then projection for the current window.</summary>
    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix(Aspect);

    /// <summary>Left-handed perspective: view-space +Z maps into the screen.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Math.Clamp(fovDegrees, 0.01f, 179f) * Mathf.Deg2Rad * 0.5f);
        near = MathF.Max(near, 1e-5f);
        far = MathF.Max(far, near + 1e-3f);
        var m = new Matrix4x4
        {
            M11 = f / MathF.Max(aspect, 1e-5f),
            M22 = f,
            M33 = (far + near) / (far - near),
            M34 = 1f,
            M43 = -2f * far * near / (far - near),
        };
        return m;
    }

    /// <summary>Window pixel (Y down) of a world point; Z is the distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var (ox, oy, w, h) = ViewportPixels();
        return new Vector3(ox + v.X * w, oy + (1f - v.Y) * h, v.Z);
    }

    /// <summary>Viewport point (0..1, origin bottom left) of a world point; Z is the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-7f ? 1e-7f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, Vector3.Transform(world, ViewMatrix).Z);
    }

    /// <summary>The world point at a viewport point (0..1, origin bottom left) and Z units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float tanY = MathF.Tan(FieldOfView * Mathf.Deg2Rad * 0.5f);
        var local = new Vector3((viewport.X * 2f - 1f) * tanY * Aspect * viewport.Z, (viewport.Y * 2f - 1f) * tanY * viewport.Z, viewport.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>Window pixel (Y down) and Z units in front of the camera to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewport(screen));

    /// <summary>The ray from the camera through a window pixel (Y down), starting on the near plane.</summary>
    public Ray ScreenPointToRay(Vector2 windowPx) => ViewportPointToRay(ScreenToViewport(new Vector3(windowPx, 0)));

    /// <summary>The ray from the camera through a viewport point, starting on the near plane.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(viewport with { Z = NearClip });
        return new Ray(near, near - Transform.Position);
    }

    private Vector3 ScreenToViewport(Vector3 screen)
    {
        var (ox, oy, w, h) = ViewportPixels();
        return new Vector3((screen.X - ox) / w, 1f - (screen.Y - oy) / h, screen.Z);
    }

    /// <summary>Left, top (window pixels, Y down), width and height of the viewport.</summary>
    public (float X, float Y, float Width, float Height) ViewportPixels()
    {
        float sw = Engine.Screen.Width, sh = Engine.Screen.Height;
        float w = MathF.Max(1f, Rect.Width * sw), h = MathF.Max(1f, Rect.Height * sh);
        return (Rect.X * sw, sh - (Rect.Y + Rect.Height) * sh, w, h);
    }

    protected internal override void OnEnable() => Engine.RequireSystem<RenderSystem>().Add(this);
    protected internal override void OnDisable() => Engine.RequireSystem<RenderSystem>().Remove(this);
}

/// <summary>A plane n·p + d = 0; points with n·p + d &gt; 0 are on its positive (inner) side.</summary>
public readonly record struct FrustumPlane(Vector3 Normal, float Distance)
{
    /// <summary>Signed distance of a point; positive on the inside.</summary>
    public float GetDistanceToPoint(Vector3 p) => Vector3.Dot(Normal, p) + Distance;
}

/// <summary>Frustum planes and box-against-frustum tests.</summary>
public static class GeometryUtility
{
    /// <summary>The six planes (left, right, bottom, top, near, far) of a camera, normals pointing inwards.</summary>
    public static FrustumPlane[] CalculateFrustumPlanes(Camera camera) => CalculateFrustumPlanes(camera.ViewProjectionMatrix);

    /// <summary>The six planes of a view-projection matrix (row-vector, OpenGL clip space), normals pointing inwards.</summary>
    public static FrustumPlane[] CalculateFrustumPlanes(Matrix4x4 m)
    {
        var planes = new FrustumPlane[6];
        CalculateFrustumPlanes(m, planes);
        return planes;
    }

    /// <summary>Writes the six planes of a view-projection matrix into <paramref name="planes"/> (at least 6 long), allocating nothing.</summary>
    public static void CalculateFrustumPlanes(Matrix4x4 m, Span<FrustumPlane> planes)
    {
        if (planes.Length < 6) throw new ArgumentException("six planes are written", nameof(planes));
        // Columns of a row-vector matrix: clip = (x, y, z, w) with w from column 4.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = Make(c4 + c1);
        planes[1] = Make(c4 - c1);
        planes[2] = Make(c4 + c2);
        planes[3] = Make(c4 - c2);
        planes[4] = Make(c4 + c3);
        planes[5] = Make(c4 - c3);
    }

    private static FrustumPlane Make(Vector4 p)
    {
        var n = new Vector3(p.X, p.Y, p.Z);
        float len = n.Length();
        return len < 1e-12f ? new FrustumPlane(n, p.W) : new FrustumPlane(n / len, p.W / len);
    }

    /// <summary>True when the box is inside or straddles every plane (conservative: may keep a box just outside a corner).</summary>
    public static bool TestPlanesAABB(ReadOnlySpan<FrustumPlane> planes, Bounds bounds)
    {
        foreach (var p in planes)
        {
            // The box corner furthest along the normal; if even it is outside, the whole box is.
            var e = bounds.Extents;
            float r = e.X * MathF.Abs(p.Normal.X) + e.Y * MathF.Abs(p.Normal.Y) + e.Z * MathF.Abs(p.Normal.Z);
            if (p.GetDistanceToPoint(bounds.Center) + r < 0f) return false;
        }
        return true;
    }

    /// <summary>True when a box is at least partly inside the planes.</summary>
    public static bool TestPlanesAABB(FrustumPlane[] planes, Bounds bounds) => TestPlanesAABB(planes.AsSpan(), bounds);
}
