using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Squadfire.Engine.Raylib;

/// <summary>
/// Draws the live particles one camera sees as quads facing it, in one rlgl batch: alpha-blended ones far to near,
/// then additive ones, with depth test on and depth writes off. Call it inside a camera's pass, while the renderer's
/// view and projection are loaded into rlgl, after the opaque meshes.
/// </summary>
internal sealed class ParticleDrawer
{
    private struct Quad
    {
        public Vector3 Position;
        public float Half;
        public uint Texture;
        public byte R, G, B, A;
    }

    private readonly GpuCache _gpu;
    private Particle[] _particles = new Particle[256];
    private Quad[] _alpha = new Quad[256];
    private float[] _alphaKeys = new float[256];
    private Quad[] _additive = new Quad[256];
    private float[] _additiveKeys = new float[256];
    private int _alphaCount, _additiveCount;

    public ParticleDrawer(GpuCache gpu) => _gpu = gpu;

    /// <summary>Particles drawn by the last call.</summary>
    public int LastDrawn { get; private set; }

    /// <summary>Draws the particles of every system <paramref name="camera"/> shows; returns the texture and blend runs drawn.</summary>
    public int Draw(ParticleSystemManager? manager, Camera camera)
    {
        LastDrawn = 0;
        if (manager == null || manager.Systems.Count == 0) return 0;
        _alphaCount = _additiveCount = 0;

        // The renderer's view matrix is the inverse of the camera object's pose, so these are its screen axes.
        var camPos = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        float near = camera.NearClip;
        foreach (var ps in manager.Systems)
        {
            if (!ps.IsActiveAndEnabled || ps.ParticleCount == 0 || !camera.DrawsLayer(ps.GameObject.Layer)) continue;
            if (_particles.Length < ps.ParticleCount) _particles = new Particle[Math.Max(ps.ParticleCount, _particles.Length * 2)];
            int n = ps.GetParticles(_particles);
            uint tex = _gpu.Get(ps.Texture ?? ParticleTextures.SoftDot).Id;
            bool additive = ps.BlendMode == ParticleBlendMode.Additive;
            for (int i = 0; i < n; i++)
            {
                ref var p = ref _particles[i];
                float half = p.Size * 0.5f;
                float depth = Vector3.Dot(p.Position - camPos, forward);
                if (depth + half < near || half <= 0f || p.Color.A <= 0f) continue;
                var q = new Quad { Position = p.Position, Half = half, Texture = tex, R = p.Color.R8, G = p.Color.G8, B = p.Color.B8, A = p.Color.A8 };
                if (additive) Add(ref _additive, ref _additiveKeys, ref _additiveCount, q, tex);
                else Add(ref _alpha, ref _alphaKeys, ref _alphaCount, q, -depth);
            }
        }
        if (_alphaCount + _additiveCount == 0) return 0;

        // Far to near for transparency; additive light only needs grouping by texture.
        Array.Sort(_alphaKeys, _alpha, 0, _alphaCount);
        Array.Sort(_additiveKeys, _additive, 0, _additiveCount);

        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        int runs = 0;
        RL.BeginBlendMode(BlendMode.Alpha);
        runs += DrawRuns(_alpha, _alphaCount, right, up);
        RL.EndBlendMode();
        RL.BeginBlendMode(BlendMode.Additive);
        runs += DrawRuns(_additive, _additiveCount, right, up);
        RL.EndBlendMode();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        LastDrawn = _alphaCount + _additiveCount;
        return runs;
    }

    private static void Add(ref Quad[] items, ref float[] keys, ref int count, in Quad q, float key)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref keys, count * 2);
        }
        items[count] = q;
        keys[count] = key;
        count++;
    }

    private static int DrawRuns(Quad[] quads, int count, Vector3 right, Vector3 up)
    {
        int runs = 0;
        int i = 0;
        while (i < count)
        {
            uint tex = quads[i].Texture;
            Rlgl.SetTexture(tex);
            Rlgl.Begin(DrawMode.Quads);
            for (; i < count && quads[i].Texture == tex; i++)
            {
                ref var q = ref quads[i];
                // Flushes a full batch and carries on in the same mode and texture.
                Rlgl.CheckRenderBatchLimit(4);
                var r = right * q.Half;
                var u = up * q.Half;
                Rlgl.Color4ub(q.R, q.G, q.B, q.A);
                Vertex(q.Position - r - u, 0f, 1f);
                Vertex(q.Position + r - u, 1f, 1f);
                Vertex(q.Position + r + u, 1f, 0f);
                Vertex(q.Position - r + u, 0f, 0f);
            }
            Rlgl.End();
            runs++;
        }
        return runs;
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
