using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Squadfire.Engine.Raylib;

/// <summary>
/// The interface font: a system TrueType font (found through fontconfig) rasterised large with mipmaps and a
/// trilinear filter, so text stays crisp when drawn smaller; raylib's built-in font when none is found. The glyphs,
/// the atlas and its mipmaps are made on the CPU, both fonts at once on worker threads, started before the window
/// opens; only the upload touches the GPU. (Generating the mipmaps on the GPU cost about 100 ms at start-up under a
/// software renderer.)
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    /// <summary>Pixel size the glyph atlases are made at.</summary>
    public const int AtlasSize = 64;

    // raylib's own padding around each glyph in the atlas.
    private const int GlyphPadding = 4;

    private readonly bool _ownRegular, _ownBold;

    /// <summary>Both fonts made and uploaded; needs the window's GL context.</summary>
    public FontSet(Logger log) : this(log, StartRasterising(log))
    {
    }

    /// <summary>
    /// Uploads fonts whose rasterising <see cref="StartRasterising"/> began, waiting for what is not done yet; needs the
    /// window's GL context.
    /// </summary>
    public FontSet(Logger log, Pending pending)
    {
        ArgumentNullException.ThrowIfNull(pending);
        Regular = Upload(log, pending.Regular.Result, out _ownRegular);
        Bold = Upload(log, pending.Bold.Result, out _ownBold);
        if (!_ownBold) Bold = Regular;
    }

    /// <summary>The two fonts being made on worker threads (no GPU needed, so it may start before the window opens).</summary>
    public sealed class Pending
    {
        internal Pending(Task<Rasterised?> regular, Task<Rasterised?> bold)
        {
            Regular = regular;
            Bold = bold;
        }

        internal Task<Rasterised?> Regular { get; }
        internal Task<Rasterised?> Bold { get; }
    }

    /// <summary>Finds and rasterises both fonts on worker threads.</summary>
    public static Pending StartRasterising(Logger log)
    {
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 224)).ToArray();
        return new Pending(
            Task.Run(() => Rasterise(log, FindFont("sans", log), codepoints)),
            Task.Run(() => Rasterise(log, FindFont("sans:bold", log), codepoints)));
    }

    public Font Regular { get; }
    public Font Bold { get; }

    /// <summary>True when a system font was loaded.</summary>
    public bool IsTrueType => _ownRegular;

    public string? RegularPath { get; private set; }

    /// <summary>A font's glyphs and its atlas image with mipmaps, made without the GPU.</summary>
    internal sealed class Rasterised(string path, GlyphInfo* glyphs, Rectangle* recs, int count, Raylib_cs.Image atlas)
    {
        public readonly string Path = path;
        public readonly GlyphInfo* Glyphs = glyphs;
        public readonly Rectangle* Recs = recs;
        public readonly int Count = count;
        public readonly Raylib_cs.Image Atlas = atlas;
    }

    private static Rasterised? Rasterise(Logger log, string? path, int[] codepoints)
    {
        if (path == null) return null;
        int size = 0;
        byte* data = RL.LoadFileData(path, ref size);
        if (data == null || size <= 0)
        {
            log.Warning($"cannot read the font {path}; using raylib's built-in font");
            return null;
        }
        try
        {
            GlyphInfo* glyphs;
            fixed (int* cp = codepoints)
                glyphs = RL.LoadFontData(data, size, AtlasSize, cp, codepoints.Length, FontType.Default);
            if (glyphs == null)
            {
                log.Warning($"cannot load the font {path}; using raylib's built-in font");
                return null;
            }
            Rectangle* recs;
            var atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, AtlasSize, GlyphPadding, 0);
            RL.ImageMipmaps(&atlas);
            return new Rasterised(path, glyphs, recs, codepoints.Length, atlas);
        }
        finally
        {
            RL.UnloadFileData(data);
        }
    }

    private Font Upload(Logger log, Rasterised? r, out bool own)
    {
        own = false;
        if (r == null) return RL.GetFontDefault();
        var texture = RL.LoadTextureFromImage(r.Atlas);
        RL.UnloadImage(r.Atlas);
        var font = new Font { BaseSize = AtlasSize, GlyphCount = r.Count, GlyphPadding = GlyphPadding, Texture = texture, Recs = r.Recs, Glyphs = r.Glyphs };
        if (texture.Id == 0)
        {
            log.Warning($"cannot upload the font {r.Path}; using raylib's built-in font");
            RL.UnloadFont(font);
            return RL.GetFontDefault();
        }
        RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        own = true;
        RegularPath ??= r.Path;
        return font;
    }

    /// <summary>The file of the best system font for a fontconfig pattern, or null.</summary>
    private static string? FindFont(string pattern, Logger log)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(3000);
            if (file.Length > 0 && File.Exists(file) && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))) return file;
            log.Warning($"fontconfig gave no TrueType font for '{pattern}' ('{file}'); using raylib's built-in font");
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Warning($"fontconfig (fc-match) is not available ({ex.Message}); using raylib's built-in font");
        }
        return null;
    }

    /// <summary>Size of a string drawn at a pixel height.</summary>
    public Vector2 Measure(string text, float size, bool bold) => RL.MeasureTextEx(bold ? Bold : Regular, text, size, Spacing(size));

    public static float Spacing(float size) => size / 64f;

    public void Draw(string text, Vector2 pos, float size, bool bold, RlColor colour) =>
        RL.DrawTextEx(bold ? Bold : Regular, text, pos, size, Spacing(size), colour);

    /// <summary>An outline <paramref name="width"/> pixels wide around the text at <paramref name="pos"/>, drawn before the text itself.</summary>
    public void DrawOutline(string text, Vector2 pos, float size, bool bold, float width, RlColor colour)
    {
        // Four diagonal copies close the ring as well as eight do at outline widths of a few pixels, for half the glyphs.
        foreach (var d in OutlineOffsets) Draw(text, pos + d * width, size, bold, colour);
    }

    private static readonly Vector2[] OutlineOffsets = { new(-1, -1), new(1, -1), new(-1, 1), new(1, 1) };

    public void Dispose()
    {
        if (_ownRegular) RL.UnloadFont(Regular);
        if (_ownBold) RL.UnloadFont(Bold);
    }
}
