using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace Squadfire.Engine.Raylib;

/// <summary>
/// Draws the blob shadows one camera sees as flat, soft dark discs in one rlgl batch (depth tested, not written).
/// Call it inside a camera's pass after the opaque meshes, while the renderer's view and projection are loaded.
/// </summary>
internal sealed class BlobDrawer : IDisposable
{
    private RlTexture _disc;

    /// <summary>Draws the blobs on the camera's layers within its far plane; returns 1 when a batch was drawn, else 0.</summary>
    public int Draw(IReadOnlyList<BlobShadow> blobs, Camera camera)
    {
        if (blobs.Count == 0) return 0;
        if (_disc.Id == 0)
        {
            // White with alpha falling off from the centre; the vertex colour darkens it.
            var img = RL.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
            _disc = RL.LoadTextureFromImage(img);
            RL.UnloadImage(img);
            RL.SetTextureFilter(_disc, TextureFilter.Bilinear);
        }
        var eye = camera.Transform.Position;
        float far2 = camera.FarClip * camera.FarClip;
        int drawn = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_disc.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var b in blobs)
        {
            if (!b.IsActiveAndEnabled || !camera.DrawsLayer(b.GameObject.Layer)) continue;
            var c = b.Centre;
            if (Vector3.DistanceSquared(c, eye) > far2) continue;
            float r = b.Radius;
            Rlgl.Color4ub(0, 0, 0, (byte)(Math.Clamp(b.Opacity, 0f, 1f) * 255f));
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(c.X - r, c.Y, c.Z - r);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(c.X - r, c.Y, c.Z + r);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(c.X + r, c.Y, c.Z + r);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(c.X + r, c.Y, c.Z - r);
            drawn++;
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        return drawn > 0 ? 1 : 0;
    }

    public void Dispose()
    {
        if (_disc.Id != 0) RL.UnloadTexture(_disc);
        _disc = default;
    }
}
