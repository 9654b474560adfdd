using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;

namespace Squadfire.Engine.Raylib;

/// <summary>
/// The main light's shadow map: a depth atlas drawn from the light's side each frame before any camera draws, with two
/// cascades side by side (the near one in fine texels, the far one over the whole shadow distance), each holding the
/// opaque casters of its light box. The mesh shaders read it as their second texture.
/// </summary>
internal sealed unsafe class ShadowPass : IDisposable
{
    private readonly GpuCache _gpu;
    private readonly DrawList _list = new();
    private readonly RlShader _plain, _instanced;
    private RlMaterial _plainMaterial, _instancedMaterial;
    private uint _fbo;
    private RlTexture _depth;
    private int _size;
    private Matrix4x4[] _instanceBuffer = new Matrix4x4[256];
    private bool _failed;

    public ShadowPass(GpuCache gpu)
    {
        _gpu = gpu;
        _plain = RL.LoadShaderFromMemory(Shaders.DepthVertex(false), Shaders.DepthFragment);
        _instanced = RL.LoadShaderFromMemory(Shaders.DepthVertex(true), Shaders.DepthFragment);
        _plain.Locs[(int)ShaderLocationIndex.MatrixMvp] = RL.GetShaderLocation(_plain, "mvp");
        _instanced.Locs[(int)ShaderLocationIndex.MatrixMvp] = RL.GetShaderLocation(_instanced, "mvp");
        _instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(_instanced, "instanceTransform");
        _plainMaterial = RL.LoadMaterialDefault();
        _plainMaterial.Shader = _plain;
        _instancedMaterial = RL.LoadMaterialDefault();
        _instancedMaterial.Shader = _instanced;
    }

    /// <summary>The depth texture of the last map drawn (id 0 before the first).</summary>
    public RlTexture Depth => _depth;

    /// <summary>The depth texture compares in the sampler (one filtered lookup per four texels).</summary>
    public bool HardwareCompare { get; private set; }

    /// <summary>Casters drawn into the last map.</summary>
    public int Casters { get; private set; }

    /// <summary>False once the depth target could not be made here (shadows are then left out, with one log line).</summary>
    public bool Available => !_failed;

    /// <summary>
    /// Draws the casters of the near cascade, and of the far one when <paramref name="drawFar"/>, into the atlas of
    /// <paramref name="size"/> texels per cascade (a far half not redrawn keeps its last picture); returns the draw
    /// calls made (render step).
    /// </summary>
    public int Render(RenderSystem system, in ShadowFit near, in ShadowFit far, bool drawFar, int cullingMask, int size, int screenWidth, int screenHeight, Logger log)
    {
        bool fresh = _fbo == 0 || _size != size;
        if (!Ensure(size, log)) return 0;
        if (fresh) drawFar = true;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.Viewport(0, 0, size * 2, size);
        // Clear only what is redrawn: the scissor keeps the far half's picture when it is not.
        if (!drawFar)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(0, 0, size, size);
        }
        Rlgl.ClearScreenBuffers();
        if (!drawFar) Rlgl.DisableScissorTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.EnableDepthTest();
        // Open planes and quads cast from either side; the normal offset in the mesh shader keeps acne away.
        Rlgl.DisableBackfaceCulling();
        Casters = 0;
        int calls = DrawCascade(system, near, cullingMask, 0, size) + (drawFar ? DrawCascade(system, far, cullingMask, size, size) : 0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        return calls;
    }

    private int DrawCascade(RenderSystem system, in ShadowFit fit, int cullingMask, int x, int size)
    {
        Matrix4x4.Invert(fit.View, out var lightWorld);
        system.BuildShadowCasterList(fit.ViewProjection, lightWorld.Translation, cullingMask, _list);
        Casters += _list.Visible;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, 0, size, size);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(fit.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(fit.View));
        int calls = 0;
        foreach (var b in _list.Opaque)
        {
            var mesh = _gpu.Get(b.Mesh);
            int count = b.Transforms.Count;
            if (count == 1) RL.DrawMesh(mesh, _plainMaterial, Matrix4x4.Transpose(b.Transforms[0]));
            else
            {
                if (_instanceBuffer.Length < count) _instanceBuffer = new Matrix4x4[Math.Max(count, _instanceBuffer.Length * 2)];
                for (int i = 0; i < count; i++) _instanceBuffer[i] = Matrix4x4.Transpose(b.Transforms[i]);
                fixed (Matrix4x4* p = _instanceBuffer) RL.DrawMeshInstanced(mesh, _instancedMaterial, p, count);
            }
            calls++;
        }
        Rlgl.DrawRenderBatchActive();
        return calls;
    }

    private bool Ensure(int size, Logger log)
    {
        if (_failed) return false;
        if (_fbo != 0 && _size == size) return true;
        Release();
        _fbo = Rlgl.LoadFramebuffer();
        if (_fbo == 0)
        {
            Fail(log, "no frame buffer");
            return false;
        }
        Rlgl.EnableFramebuffer(_fbo);
        uint depth = Rlgl.LoadTextureDepth(size * 2, size, false);
        _depth = new RlTexture { Id = depth, Width = size * 2, Height = size, Mipmaps = 1, Format = (PixelFormat)19 };
        Rlgl.FramebufferAttach(_fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(_fbo);
        Rlgl.DisableFramebuffer();
        if (!complete || depth == 0)
        {
            Fail(log, "the depth-only frame buffer is incomplete");
            return false;
        }
        _size = size;
        HardwareCompare = GlTextureCompare.TryEnable(depth);
        return true;
    }

    private void Fail(Logger log, string why)
    {
        _failed = true;
        Release();
        log.Warning($"renderer: shadows are off ({why} on this driver); blob shadows stand in");
    }

    private void Release()
    {
        if (_depth.Id != 0) Rlgl.UnloadTexture(_depth.Id);
        if (_fbo != 0) Rlgl.UnloadFramebuffer(_fbo);
        _depth = default;
        _fbo = 0;
        _size = 0;
    }

    public void Dispose()
    {
        Release();
        RL.UnloadShader(_plain);
        RL.UnloadShader(_instanced);
        RL.MemFree(_plainMaterial.Maps);
        RL.MemFree(_instancedMaterial.Maps);
    }
}
