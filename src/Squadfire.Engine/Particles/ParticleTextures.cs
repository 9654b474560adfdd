namespace Squadfire.Engine;

/// <summary>Pictures particles use when they name none.</summary>
public static class ParticleTextures
{
    private static readonly Lazy<Texture2D> Dot = new(() => MakeSoftDot(64));

    /// <summary>A white dot whose alpha falls smoothly from the centre to 0 at the edge (made once, on first use).</summary>
    public static Texture2D SoftDot => Dot.Value;

    private static Texture2D MakeSoftDot(int size)
    {
        var rgba = new byte[size * size * 4];
        float half = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - half) / half, dy = (y + 0.5f - half) / half;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Mathf.SmoothStep(1f, 0f, d);
                int i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)Math.Clamp(MathF.Round(a * 255f), 0, 255);
            }
        var tex = Texture2D.FromRgba(size, size, rgba, "ParticleSoftDot");
        tex.Repeat = false;
        return tex;
    }
}
