// The yardstick for the renderer benchmark: the showcase room's meshes and texts (its canvas and its debug panel)
// drawn with plain raylib (default shader, BeginMode3D, one DrawMesh per object), no engine. Prints start-up and frame times.
// With --shadows it also draws the sun's two-cascade depth atlas every frame and lights the room with a shader that
// reads it, as the renderer does at the medium preset.
//   Squadfire.BareRaylib [--frames N] [--width W] [--height H] [--empty] [--shadows] [--screenshot FILE]
//   Squadfire.BareRaylib --scene FILE [--frames N] [--shot PNG]: draws a frame a map benchmark wrote out (see DumpedScene).
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

// Times count from the process start, runtime start-up included, as the renderer benchmark counts its own.
double SinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
int frames = 600, width = 1280, height = 720;
bool empty = false, shadows = false;
string? screenshot = null, scenePath = null, shotPath = null;
// An option that takes a value matches only if another argument follows, so a trailing --frames
// ends up in the default case and exits with 2. The ++i steps over the value just read.
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i]); break;
        case "--width" when i + 1 < args.Length: width = int.Parse(args[++i]); break;
        case "--height" when i + 1 < args.Length: height = int.Parse(args[++i]); break;
        case "--empty": empty = true; break;
        case "--shadows": shadows = true; break;
        case "--screenshot" when i + 1 < args.Length: screenshot = args[++i]; break;
        case "--scene" when i + 1 < args.Length: scenePath = args[++i]; break;
        case "--shot" when i + 1 < args.Length: shotPath = args[++i]; break;
        default:
            Console.Error.WriteLine($"unknown argument '{args[i]}'; use --frames N --width W --height H --empty --shadows --screenshot FILE --scene FILE --shot PNG");
            return 2;
    }
}
// Checked before InitWindow so that a Linux machine without a display gets a readable message and
// exit code 4.
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
{
    Console.Error.WriteLine("no DISPLAY: run under xvfb-run -a -s \"-screen 0 1920x1080x24\"");
    return 4;
}

SetTraceLogLevel(TraceLogLevel.Warning);
// raylib reads these flags while creating the window, so they have to be set before InitWindow.
SetConfigFlags(ConfigFlags.ResizableWindow);
InitWindow(width, height, "bare raylib");
double windowMs = SinceStart();
// Scene mode takes over the open window and closes it itself. Of the other options only the frame
// count, window size and --shot have an effect there.
if (scenePath != null) return DumpedScene.Run(scenePath, frames, windowMs, shotPath);

var parts = new List<(Mesh Mesh, Material Material, Matrix4x4 Transform)>();
// The built-in font stays in use for each style whose file is not found below.
Font font = GetFontDefault();
Font bold = font;
if (!empty)
{
    // Uploads the image and frees the copy in main memory; the texture lives on in the material.
    // Mipmaps are made first because the trilinear filter relies on them.
    Material Textured(Image img)
    {
        var m = LoadMaterialDefault();
        var tex = LoadTextureFromImage(img);
        UnloadImage(img);
        GenTextureMipmaps(ref tex);
        SetTextureFilter(tex, TextureFilter.Trilinear);
        // Maps is a pointer, so copies of this Material struct share one set of maps. Only plain
        // fields such as Shader differ from copy to copy.
        unsafe { m.Maps[(int)MaterialMapIndex.Albedo].Texture = tex; }
        return m;
    }
    // Keeps the default material's texture and only tints it. An alpha below 255 also keeps the
    // part out of the shadow casters, see Opaque.
    Material Plain(Color c)
    {
        var m = LoadMaterialDefault();
        unsafe { m.Maps[(int)MaterialMapIndex.Albedo].Color = c; }
        return m;
    }
    // The same pieces as the showcase room: floor, three walls, nine crates, four pillars, a plinth, glass, the mover and the gun.
    var floor = Textured(GenImageChecked(256, 256, 32, 32, new Color(158, 153, 143, 255), new Color(115, 112, 107, 255)));
    var wall = Textured(GenImageChecked(256, 256, 64, 32, new Color(158, 87, 66, 255), new Color(199, 194, 179, 255)));
    var crate = Textured(GenImagePerlinNoise(128, 128, 0, 0, 4f));
    var pillar = Textured(GenImagePerlinNoise(128, 128, 5, 5, 4f));
    var cube = GenMeshCube(1, 1, 1);
    var cyl = GenMeshCylinder(0.4f, 4f, 24);
    var sphere = GenMeshSphere(0.35f, 12, 24);
    var barrel = GenMeshCylinder(0.025f, 0.35f, 24);
    // Scales about the origin first, then moves, in System.Numerics' row-vector order; the
    // transpose turns the result into raylib's order.
    Matrix4x4 T(Vector3 p, Vector3 s) => Matrix4x4.Transpose(Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(p));
    // The unit cube is centred on its origin, so a height of 0.5 at y = -0.25 puts the floor's top
    // at exactly 0.
    parts.Add((cube, floor, T(new(0, -0.25f, 10), new(24, 0.5f, 24))));
    parts.Add((cube, wall, T(new(0, 2f, 22), new(24, 4.5f, 0.5f))));
    parts.Add((cube, wall, T(new(-12, 2f, 10), new(0.5f, 4.5f, 24))));
    parts.Add((cube, wall, T(new(12, 2f, 10), new(0.5f, 4.5f, 24))));
    // Two rows of four, 1.2 apart: i = 5 gives x = -7.8 and z = 17.2. Their tops are at y = 1, so
    // the ninth crate, centred at 1.5, rests on them.
    for (int i = 0; i < 8; i++) parts.Add((cube, crate, T(new(-9f + (i % 4) * 1.2f, 0.5f, 16f + (i / 4) * 1.2f), Vector3.One)));
    parts.Add((cube, crate, T(new(-8.4f, 1.5f, 16.6f), Vector3.One)));
    // The first two stand at x = -6 and the others at 6, alternating between z = 8 and 18.
    // raylib's cylinder has its base at the origin, so y = 0 stands it on the floor.
    for (int i = 0; i < 4; i++) parts.Add((cyl, pillar, T(new(i < 2 ? -6 : 6, 0f, i % 2 == 0 ? 8 : 18), Vector3.One)));
    parts.Add((cube, pillar, T(new(0, 0.4f, 12), new(2.4f, 0.8f, 2.4f))));
    parts.Add((cube, Plain(new Color(100, 200, 255, 90)), T(new(6, 1.2f, 13), new(0.1f, 2.4f, 3f))));
    parts.Add((cube, Plain(new Color(242, 140, 30, 255)), T(new(0, 2.2f, 12), new(1.2f, 1.2f, 1.2f))));
    parts.Add((sphere, Plain(Color.White), T(new(1.6f, 2.2f, 12), Vector3.One)));
    var gun = Plain(new Color(51, 54, 59, 255));
    parts.Add((cube, gun, T(new(0.35f, 2.9f, -0.8f), new(0.1f, 0.14f, 0.45f))));
    parts.Add((barrel, gun, T(new(0.35f, 2.93f, -0.45f), Vector3.One)));
    parts.Add((cube, gun, T(new(0.35f, 2.78f, -0.9f), new(0.07f, 0.16f, 0.08f))));

    var path = FindFont("sans");
    var boldPath = FindFont("sans:bold");
    // Covers code points 32 to 126 and 160 to 383; the control characters between them are left
    // out.
    var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 224)).ToArray();
    // Glyphs are rasterised once at 64 pixels and drawn smaller in most places, which is what the
    // mipmaps are for.
    if (path != null) { font = LoadFontEx(path, 64, codepoints, codepoints.Length); GenTextureMipmaps(ref font.Texture); SetTextureFilter(font.Texture, TextureFilter.Trilinear); }
    if (boldPath != null) { bold = LoadFontEx(boldPath, 64, codepoints, codepoints.Length); GenTextureMipmaps(ref bold.Texture); SetTextureFilter(bold.Texture, TextureFilter.Trilinear); }
}

// Stays null without --shadows or with --empty, and the frame loop uses that to decide whether to
// draw the atlas.
BareShadows? sun = null;
Matrix4x4 nearView = default, nearProj = default, farView = default, farProj = default;
var casters = new List<(Mesh Mesh, Matrix4x4 Transform)>();
if (shadows && !empty)
{
    // The showcase's sun: 50 degrees down, turned 30 degrees left, two 1024 cascades with one compared lookup (medium).
    var dir = Vector3.Normalize(new Vector3(-0.321f, -0.766f, 0.557f));
    // Taps of 4 selects the shader's single lookup, as only 16 or more takes four. Fog mode 3 is
    // the squared exponential: with the density of 0.0447 below, a surface 20 units away is about
    // 55% fog.
    sun = new BareShadows(1024, 4, 3);
    sun.SetLight(dir, new Vector3(1.05f, 1f, 0.93f), new Vector3(0.4f, 0.42f, 0.48f), new Vector3(0.2f, 0.2f, 0.22f), new Vector3(0.62f, 0.68f, 0.76f), new Vector4(3, 0.0447f, 0, 0));
    // Must equal the camera's position below, because the shader measures fog and the choice of
    // cascade from this point.
    sun.SetViewPosition(new Vector3(0, 3.2f, -1.5f));
    // The view does not move here, so the two cascades' boxes are fixed: a near one and one over the whole room.
    var room = new Vector3(0, 0, 10);
    (nearView, nearProj) = Fit(room + new Vector3(0, 0, -6), 9f, dir);
    (farView, farProj) = Fit(room, 24f, dir);
    // Raymath's MatrixMultiply applies its left argument first, so view comes before projection
    // and no transpose is needed. Surfaces closer than 12 use the near cascade, and shadows end at
    // 40. The boxes are 18 and 48 wide, so a texel is about 0.018 and 0.047.
    sun.SetCascades(Raymath.MatrixMultiply(nearView, nearProj), Raymath.MatrixMultiply(farView, farProj), 12f, 40f, 0.85f);
    foreach (var p in parts) if (Opaque(p.Material)) casters.Add((p.Mesh, p.Transform));
    // Prepare changes the struct's shader, so the returned copy must be written back into the list
    // for the loop to draw with it.
    for (int i = 0; i < parts.Count; i++) parts[i] = (parts[i].Mesh, sun.Prepare(parts[i].Material), parts[i].Transform);
}

var camera = new Camera3D(new Vector3(0, 3.2f, -1.5f), new Vector3(0, 1.6f, 12), Vector3.UnitY, 60f, CameraProjection.Perspective);
var times = new List<double>(frames);
double firstFrameMs = 0;
for (int f = 0; f < frames && !WindowShouldClose(); f++)
{
    long start = Stopwatch.GetTimestamp();
    BeginDrawing();
    if (sun != null)
    {
        // Runs before ClearBackground: BeginDepth redirects drawing and clearing to the atlas, and
        // EndDepth turns them back to the window.
        sun.BeginDepth();
        sun.Cascade(0, nearView, nearProj, casters);
        sun.Cascade(1, farView, farProj, casters);
        sun.EndDepth(GetScreenWidth(), GetScreenHeight());
    }
    ClearBackground(new Color(150, 170, 200, 255));
    if (!empty)
    {
        // The showcase's sky is a full-screen gradient pass, so the bare program draws one too.
        int half = GetScreenHeight() / 2;
        DrawRectangleGradientV(0, 0, GetScreenWidth(), half, new Color(46, 92, 184, 255), new Color(168, 189, 214, 255));
        DrawRectangleGradientV(0, half, GetScreenWidth(), GetScreenHeight() - half, new Color(168, 189, 214, 255), new Color(77, 74, 69, 255));
        BeginMode3D(camera);
        foreach (var (mesh, material, transform) in parts) DrawMesh(mesh, material, transform);
        EndMode3D();
        // The overlay is laid out for a height of 1080 and scaled from there: at 720 the factor is
        // 2/3 and the 64-unit title is about 43 pixels.
        float s = GetScreenHeight() / 1080f;
        DrawTextEx(bold, "Squadfire  renderer showcase", new Vector2(GetScreenWidth() / 2f - 380 * s, 50 * s), 64 * s, s, Color.White);
        // The time comes from the frame number at a nominal 60 per second, not from a clock, so a
        // given frame shows the same text at any speed: frame 90 reads 1.5 s.
        var clock = $"Time {f / 60f:0.0} s";
        // The clock's outline: four dark copies under the text.
        foreach (var d in new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(-1, 1), new Vector2(1, 1) })
            DrawTextEx(font, clock, new Vector2(48 * s, 160 * s) + d * MathF.Max(1, MathF.Round(2 * s)), 40 * s, s, Color.Black);
        // Drawn last, so the white text covers the middle of the dark copies and only their rim
        // shows.
        DrawTextEx(font, clock, new Vector2(48 * s, 160 * s), 40 * s, s, Color.White);
        DrawRectangle((int)(40 * s), (int)(790 * s), (int)(640 * s), (int)(250 * s), new Color(13, 15, 20, 180));
        DrawRectangle((int)(70 * s), (int)(820 * s), (int)(580 * s), (int)(80 * s), new Color(46, 51, 61, 235));
        DrawTextEx(font, "Change colour", new Vector2(240 * s, 840 * s), 40 * s, s, Color.White);
        DrawTextEx(font, "Spin speed", new Vector2(70 * s, 925 * s), 32 * s, s, Color.White);
        DrawRectangle((int)(70 * s), (int)(970 * s), (int)(580 * s), (int)(44 * s), new Color(25, 25, 30, 220));
        DrawRectangle((int)(70 * s), (int)(970 * s), (int)(150 * s), (int)(44 * s), new Color(242, 166, 38, 255));
        DrawDebugPanel(font, bold, s, f);
    }
    // Read before EndDrawing swaps the buffers, and only if the loop reaches its last planned
    // frame.
    if (screenshot != null && f == frames - 1)
    {
        var img = LoadImageFromScreen();
        ExportImage(img, Path.GetFullPath(screenshot));
        UnloadImage(img);
    }
    EndDrawing();
    times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    if (f == 0) firstFrameMs = SinceStart();
}
CloseWindow();

// Drops a quarter of the frames, at most 60, as warm-up, then sorts the rest for the percentiles.
var steady = times.Skip(Math.Min(60, times.Count / 4)).OrderBy(t => t).ToArray();
double Pct(double p) => steady.Length == 0 ? 0 : steady[Math.Min(steady.Length - 1, (int)(p * steady.Length))];
// Each caster is drawn once per cascade, hence the factor of two. With shadows the room has 24
// parts and 23 casters, which makes 70; the sky and the overlay are not counted.
Console.WriteLine($"bare raylib {(empty ? "empty window" : shadows ? "showcase room with shadows" : "showcase room")} {width}x{height}: window {windowMs:0} ms, first frame {firstFrameMs:0} ms, " +
    $"frame median {Pct(0.5):0.00} ms, p95 {Pct(0.95):0.00} ms over {steady.Length} frames, {parts.Count + 2 * casters.Count} draw calls");
return 0;

static unsafe bool Opaque(Material m) => m.Maps[(int)MaterialMapIndex.Albedo].Color.A == 255;

// Builds a square orthographic light view, 2 * radius wide, around centre. The eye stands radius +
// 60 back along the light, so casters well outside the sphere towards the sun are still caught.
// The far plane just reaches the sphere's far side: for radius 9 the eye is 69 away and the plane
// at 78.
static (Matrix4x4 View, Matrix4x4 Proj) Fit(Vector3 centre, float radius, Vector3 dir)
{
    var eye = centre - dir * (radius + 60f);
    // A light pointing almost straight up or down is nearly parallel to Y, which would leave the
    // look-at matrix without a usable sideways axis, so Z takes over.
    var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
    return (Raymath.MatrixLookAt(eye, centre, up), Raymath.MatrixOrtho(-radius, radius, -radius, radius, 0.1, 2f * radius + 60f));
}

// The showcase's immediate-mode debug panel: a framed box, two labels, a button, a slider and a clipped list.
static void DrawDebugPanel(Font font, Font bold, float s, int frame)
{
    var frameColour = new Color(255, 255, 255, 71);
    // Position and size are rounded to whole pixels to keep edges sharp. The border is at least
    // one pixel, even where a small window would round it to none.
    void Framed(float x, float y, float w, float h, Color fill)
    {
        var r = new Rectangle(MathF.Round(x * s), MathF.Round(y * s), MathF.Round(w * s), MathF.Round(h * s));
        DrawRectangleRec(r, fill);
        DrawRectangleLinesEx(r, MathF.Max(1, MathF.Round(2 * s)), frameColour);
    }
    void Label(string text, float x, float y, Font f) => DrawTextEx(f, text, new Vector2(MathF.Round(x * s), MathF.Round(y * s)), MathF.Round(26 * s), s * 26 / 64, Color.White);
    Framed(1380, 300, 480, 440, new Color(18, 20, 26, 209));
    Label("Debug", 1590, 306, bold);
    Label($"frame {frame}   t {frame / 60f:0.0} s", 1400, 344, font);
    Framed(1400, 384, 440, 52, new Color(56, 61, 71, 242));
    Label("Pause spin", 1560, 397, font);
    Label("Bob", 1400, 453, font);
    Framed(1540, 460, 300, 12, new Color(31, 33, 38, 242));
    Framed(1620, 446, 40, 40, new Color(189, 196, 209, 255));
    // Starting the scissor first flushes what is already batched, so the panel drawn so far is not
    // clipped; EndScissorMode flushes the rows before lifting it.
    BeginScissorMode((int)(1400 * s), (int)(500 * s), (int)(440 * s), (int)(220 * s));
    string[] rows = { "Sun", "Floor", "Wall North", "Wall West", "Wall East", "Crate 0", "Crate 1", "Crate 2" };
    // Rows are 30 apart. The eighth runs from 712 to 738 while the clip ends at 720, so it is cut
    // off part-way.
    for (int i = 0; i < rows.Length; i++) Label(rows[i], 1408, 500 + i * 30 + 2, font);
    EndScissorMode();
}

// Asks fontconfig for the file that best matches the pattern, which may belong to another family.
// Returns null if the tool cannot be started or its answer is not an existing file, and the caller
// then keeps the default font.
static string? FindFont(string pattern)
{
    try
    {
        var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add("-f");
        psi.ArgumentList.Add("%{file}");
        psi.ArgumentList.Add(pattern);
        using var p = Process.Start(psi)!;
        // The output is read to its end before waiting; the other way round, a child blocked on a
        // full pipe would never exit.
        var file = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        return File.Exists(file) ? file : null;
    }
    catch (System.ComponentModel.Win32Exception)
    {
        return null;
    }
}
