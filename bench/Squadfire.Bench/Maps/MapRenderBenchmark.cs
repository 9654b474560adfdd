using System.Diagnostics;
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Engine.Raylib;
using Squadfire.Game;
using Squadfire.Bench.Render;

namespace Squadfire.Bench.Maps;

/// <summary>
/// Whole-process window benchmark of a map: its heaviest level seen from the player's start in the window host at
/// 1280 x 720, held still (time stopped once the soldiers stand in their places), timed frame by frame with its draw
/// calls; then the same frame's meshes (the shadow casters of both cascades, the scene, the held gun) are written to a
/// file and the bare raylib program draws exactly those, one call per object, for the ratio.
/// Run under Xvfb: <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet Squadfire.Bench.dll render-map MAP [--quality low|medium|high] [--frames N] [--hud] [--shot PNG [--still]] [--bare DLL]</c>;
/// <c>--no-bare --dump FILE</c> only draws and keeps the file, for timing the two programs as whole processes.
/// <c>--pairs N</c> runs ours and the bare program N times each as separate processes in turn and prints the ratio of
/// every pair and their median (the figure to quote on a busy machine).
/// <c>--price</c> prices the renderer's parts in this one process: it switches between variants of the preset (far
/// cascade never redrawn, no shadow map, a smaller map, ...) every few frames, round after round, so every variant sees
/// the same machine load, and prints each one's median frame time.
/// </summary>
public static class MapRenderBenchmark
{
    public static int Run(string[] args)
    {
        int frames = 600, width = 1280, height = 720;
        bool hud = false, runBare = true, price = false, still = false;
        int pairs = 0;
        var quality = GraphicsQuality.Medium;
        string? keep = null, shot = null;
        string? bare = RenderBenchmark.DefaultBarePath();
        if (args.Length == 0 || !int.TryParse(args[0], out int mapNumber) || Squadfire.Game.Maps.ByNumber(mapNumber) is not { } map)
        {
            Console.Error.WriteLine("render-map: give the map number first (1 Headquarter, 2 Basement, 3 Gun Strike, 4 Dockyard)");
            return 2;
        }
        for (int i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var f) && f > 0: frames = f; i++; break;
                case "--hud": hud = true; break;
                case "--price": price = true; runBare = false; break;
                case "--still": still = true; break;
                case "--pairs" when i + 1 < args.Length && int.TryParse(args[i + 1], out var count) && count > 0: pairs = count; i++; break;
                case "--no-bare": runBare = false; break;
                case "--dump" when i + 1 < args.Length: keep = args[++i]; break;
                case "--shot" when i + 1 < args.Length: shot = args[++i]; break;
                case "--bare" when i + 1 < args.Length: bare = args[++i]; break;
                case "--quality" when i + 1 < args.Length && GraphicsSettings.TryParse(args[i + 1], out var q): quality = q; i++; break;
                default:
                    Console.Error.WriteLine($"render-map: unknown or incomplete argument '{args[i]}' (use MAP --quality low|medium|high --frames N --hud --shot PNG --still --bare DLL --no-bare --dump FILE --price --pairs N)");
                    return 2;
            }
        }
        if (!WindowHost.IsDisplayAvailable(out var reason))
        {
            Console.Error.WriteLine($"render-map: {reason}; run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 4;
        }
        if (pairs > 0) return Interleaved(map, quality, frames, pairs, hud, bare);

        var catalogue = new SceneCatalogue();
        GameScenes.Register(catalogue);
        var log = new Logger { Echo = false };
        var engine = new GameEngine(new EngineOptions { Seed = 5, Catalogue = catalogue, Log = log });
        MenuMenuScript.Instance = null;
        // The preset as if given on the command line: stored settings do not override it.
        var player = engine.RequireSystem<PlayerSettings>();
        player.GraphicsFromCommandLine = true;
        player.WindowFromCommandLine = true;
        PlayerSettings.Of(engine);
        engine.RequireSystem<RenderSystem>().Graphics.Quality = quality;
        int level = MapWorlds.HeaviestLevel(map.Scene);
        engine.Scenes.LoadSceneNow(MissionLaunch.Prepare(engine.Store, map.Number, level, out _)!);
        var times = new List<double>(frames);
        int drawCalls = 0, settle = 90;
        string dump = keep ?? Path.Combine(Path.GetTempPath(), $"squadfire-map-{map.Number}-{Environment.ProcessId}.bin");
        var pricing = price ? new Pricing(engine.RequireSystem<RenderSystem>().Graphics, quality) : null;
        using (var host = new WindowHost(engine, new WindowOptions(width, height, VSync: false), log))
        {
            host.Run(new HostRunLimits(Frames: settle + frames), () =>
            {
                // Time stopped from the start: the same picture on every run, for comparing the renderer's output.
                if (still) engine.Time.TimeScale = 0f;
                if (host.FramesRun == settle)
                {
                    // Everyone in place: stop the world so both programs draw the same frame over and over.
                    engine.Time.TimeScale = 0f;
                    if (!hud)
                        foreach (var canvas in engine.FindObjectsOfType<Canvas>()) canvas.GameObject.SetActive(false);
                }
                if (price && host.FramesRun > settle) pricing!.Frame(host.FramesRun - settle - 1, host.LastFrameMilliseconds);
                else if (host.FramesRun > settle + 1) times.Add(host.LastFrameMilliseconds);
                return true;
            });
            if (price)
            {
                pricing!.Report();
                return 0;
            }
            drawCalls = engine.RequireSystem<RenderSystem>().DrawCalls;
            if (shot != null && !host.TrySaveScreenshot(shot, out var error)) Console.Error.WriteLine(error);
            Console.WriteLine("batches per pass: " + SceneDump.Write(engine, dump, width, height));
        }
        var (median, p95, n) = Stats(times);
        Console.WriteLine($"squadfire {map.Scene} level {level}{(hud ? " with the play screen" : "")} {width}x{height} {quality.ToString().ToLowerInvariant()}: frame median {median:0.00} ms, p95 {p95:0.00} ms over {n} frames, {drawCalls} draw calls per frame");
        if (!runBare)
        {
            if (keep == null) try { File.Delete(dump); } catch (IOException) { }
            return 0;
        }
        if (bare == null || !File.Exists(bare))
        {
            Console.WriteLine("bare raylib program not found (build bench/Squadfire.BareRaylib -c Release or pass --bare DLL): no ratio");
            return 0;
        }
        var line = RunBare(bare, dump, frames, width, height);
        if (keep == null) try { File.Delete(dump); } catch (IOException) { }
        if (line == null) return 1;
        Console.WriteLine(line);
        double? bareMedian = Field(line, "frame median ");
        if (bareMedian is > 0) Console.WriteLine($"frame-time ratio squadfire / bare raylib: {median / bareMedian.Value:0.00}x");
        return 0;
    }

    /// <summary>
    /// Ours and the bare program as separate processes in turn (ours, bare, ours, bare ...), each pair drawing the same
    /// dump, so a drift in the machine's load falls on both sides of a ratio; prints every pair and the median ratio.
    /// </summary>
    private static int Interleaved(MapInfo map, GraphicsQuality quality, int frames, int pairs, bool hud, string? bare)
    {
        if (bare == null || !File.Exists(bare))
        {
            Console.Error.WriteLine("render-map: the bare raylib program is needed for --pairs (build bench/Squadfire.BareRaylib -c Release or pass --bare DLL)");
            return 2;
        }
        string dump = Path.Combine(Path.GetTempPath(), $"squadfire-map-{map.Number}-{Environment.ProcessId}.bin");
        var ratios = new List<double>();
        var ours = new List<double>();
        var theirs = new List<double>();
        try
        {
            for (int i = 0; i < pairs; i++)
            {
                var self = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
                foreach (var a in new[] { typeof(MapRenderBenchmark).Assembly.Location, "render-map", map.Number.ToString(), "--quality", quality.ToString().ToLowerInvariant(),
                             "--frames", frames.ToString(), "--no-bare", "--dump", dump })
                    self.ArgumentList.Add(a);
                if (hud) self.ArgumentList.Add("--hud");
                string? line;
                using (var p = Process.Start(self))
                {
                    if (p == null) return 1;
                    line = p.StandardOutput.ReadToEnd().Split('\n').LastOrDefault(l => l.StartsWith("squadfire", StringComparison.Ordinal));
                    p.WaitForExit();
                }
                var other = RunBare(bare, dump, frames, 1280, 720);
                if (line == null || other == null || Field(line, "frame median ") is not { } a1 || Field(other, "frame median ") is not { } b1 || b1 <= 0)
                {
                    Console.Error.WriteLine($"render-map: pair {i + 1} gave no figures");
                    continue;
                }
                ours.Add(a1);
                theirs.Add(b1);
                ratios.Add(a1 / b1);
                Console.WriteLine($"pair {i + 1}: {line.Trim()} | {other.Trim()} | ratio {a1 / b1:0.00}");
            }
        }
        finally
        {
            try { File.Delete(dump); } catch (IOException) { }
        }
        if (ratios.Count == 0) return 1;
        static double Mid(List<double> v) => v.OrderBy(x => x).ElementAt(v.Count / 2);
        Console.WriteLine($"{map.Scene} {quality.ToString().ToLowerInvariant()}, {ratios.Count} pairs in turn: squadfire frame median {Mid(ours):0.00} ms, bare raylib {Mid(theirs):0.00} ms, " +
            $"frame-time ratio median {Mid(ratios):0.00}x (from {ratios.Min():0.00} to {ratios.Max():0.00})");
        return 0;
    }

    private static string? RunBare(string dll, string dump, int frames, int width, int height)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--scene", dump, "--frames", frames.ToString(), "--width", width.ToString(), "--height", height.ToString() }) start.ArgumentList.Add(a);
        using var p = Process.Start(start);
        if (p == null) return null;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output.Split('\n').LastOrDefault(l => l.StartsWith("bare raylib", StringComparison.Ordinal));
    }

    private static double? Field(string line, string name)
    {
        int at = line.IndexOf(name, StringComparison.Ordinal);
        if (at < 0) return null;
        var rest = line[(at + name.Length)..].Split(' ')[0];
        return double.TryParse(rest, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : null;
    }

    private static (double Median, double P95, int N) Stats(List<double> times)
    {
        var s = times.OrderBy(t => t).ToArray();
        if (s.Length == 0) return (0, 0, 0);
        return (s[s.Length / 2], s[Math.Min(s.Length - 1, (int)(s.Length * 0.95))], s.Length);
    }
}

/// <summary>Variants of a preset drawn in turn, a block of frames each, round after round; the median frame time of each.</summary>
internal sealed class Pricing
{
    private const int Block = 24, Skip = 4;
    private readonly GraphicsSettings _graphics;
    private readonly (string Name, Action<GraphicsSettings> Set)[] _variants;
    private readonly List<double>[] _times;

    public Pricing(GraphicsSettings graphics, GraphicsQuality quality)
    {
        _graphics = graphics;
        _variants =
        [
            ("as the preset", g => g.Quality = quality),
            ("shadow map of its own frame", g => { g.Quality = quality; g.ShadowMapFromLastFrame = false; }),
            ("far cascade never redrawn", g => { g.Quality = quality; g.FarCascadeInterval = 1 << 20; }),
            ("far cascade every frame", g => { g.Quality = quality; g.FarCascadeInterval = 1; }),
            ("no tone curve", g => { g.Quality = quality; g.ToneMapping = false; }),
            ("shadow map 512", g => { g.Quality = quality; if (g.ShadowMapSize > 0) g.ShadowMapSize = 512; }),
            ("no shadow map", g => { g.Quality = quality; g.ShadowMapSize = 0; }),
            ("low", g => g.Quality = GraphicsQuality.Low),
            ("high", g => g.Quality = GraphicsQuality.High),
        ];
        _times = _variants.Select(_ => new List<double>()).ToArray();
    }

    /// <summary>Called after each drawn frame with its number (from 0) and time; sets the variant of the next.</summary>
    public void Frame(int index, double milliseconds)
    {
        int block = index / Block, at = index % Block;
        int current = block % _variants.Length;
        if (index > 0 && at >= Skip) _times[current].Add(milliseconds);
        int next = (index + 1) / Block % _variants.Length;
        if (next != current || index == 0)
        {
            _graphics.ShadowMapFromLastFrame = true;
            _variants[next].Set(_graphics);
        }
    }

    public void Report()
    {
        double baseline = Median(_times[0]);
        for (int i = 0; i < _variants.Length; i++)
        {
            double m = Median(_times[i]);
            Console.WriteLine($"  {_variants[i].Name,-28} median {m,6:0.00} ms  ({m - baseline:+0.00;-0.00} ms) over {_times[i].Count} frames");
        }
    }

    private static double Median(List<double> t) => t.Count == 0 ? 0 : t.OrderBy(x => x).ElementAt(t.Count / 2);
}

/// <summary>
/// Writes what one frame of a scene draws, for the bare raylib program: the main camera's view and projection, the
/// sky's three colours, the sun, ambient and fog, the shadow cascades' matrices with their casters, the meshes, the
/// textures and every draw (mesh, texture, colour, matrix) of the scene camera and the weapon camera. Little-endian,
/// matrices row-vector as the engine keeps them. Layout: "SQDUMP2"; width, height; view, projection; sky top, horizon,
/// bottom (3 floats each); sun direction, diffuse, ambient sky, ambient ground (3 floats each); fog mode (0 none, 1
/// linear, 2 exponential, 3 squared), colour (3 floats), density, start, end; shadow size (0: none), then taps, near
/// cascade's reach, shadow reach, strength and per cascade view, projection, caster count and (mesh, matrix) each; meshes (vertex
/// count, positions, normals, uvs, index count, indices); textures (width, height, RGBA); camera count and per camera
/// view, projection, clears depth only, draw count and (mesh, texture or -1, colour RGBA, transparent, unlit, matrix) each.
/// </summary>
public static class SceneDump
{
    /// <summary>Writes the dump; returns the batches of each pass (what the engine draws in one call each).</summary>
    public static string Write(GameEngine engine, string path, int width, int height)
    {
        var passes = new List<string>();
        var system = engine.RequireSystem<RenderSystem>();
        var settings = system.ActiveSettings;
        var cameras = system.CamerasInDrawOrder();
        var main = cameras.First(c => c.ClearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor);
        var meshes = new Dictionary<Mesh, int>();
        var textures = new Dictionary<Texture2D, int>();
        int MeshIndex(Mesh m) => meshes.TryGetValue(m, out int i) ? i : meshes[m] = meshes.Count;
        int TextureIndex(Texture2D? t) => t == null ? -1 : textures.TryGetValue(t, out int i) ? i : textures[t] = textures.Count;

        var cascades = new List<(Matrix4x4 View, Matrix4x4 Projection, List<(int Mesh, Matrix4x4 Model)> Casters)>();
        var graphics = system.Graphics;
        int size = 0;
        if (graphics.ShadowMapOn && system.MainLight is { Shadows: true, ShadowStrength: > 0f } light)
        {
            size = Math.Clamp(graphics.ShadowMapSize, 64, 4096);
            float reach = MathF.Min(graphics.ShadowDistance, main.FarClip);
            foreach (var fit in new[] { ShadowFit.For(main, light.Direction, reach * 0.3f, size), ShadowFit.For(main, light.Direction, reach, size) })
            {
                Matrix4x4.Invert(fit.View, out var lightWorld);
                var list = new DrawList();
                system.BuildShadowCasterList(fit.ViewProjection, lightWorld.Translation, main.CullingMask, list);
                passes.Add($"shadow cascade {cascades.Count + 1} {list.Opaque.Count} ({list.Visible} casters)");
                if (Environment.GetEnvironmentVariable("SQUADFIRE_BATCHES") == "1")
                    foreach (var g in list.Opaque.GroupBy(b => b.Material.Name).OrderByDescending(g => g.Count()).Take(40))
                        Console.WriteLine($"  cascade {cascades.Count + 1}: {g.Key}: {g.Count()} batches, {g.Sum(b => b.Transforms.Count)} objects, meshes {string.Join("|", g.Select(b => b.Mesh.Name).Distinct().Take(5))}");
                cascades.Add((fit.View, fit.Projection, list.Opaque.SelectMany(b => b.Transforms.Select(t => (MeshIndex(b.Mesh), t))).ToList()));
            }
        }
        var views = new List<(Camera Camera, List<(int Mesh, int Texture, Color Colour, bool Transparent, bool Unlit, Matrix4x4 Model)> Draws)>();
        foreach (var cam in cameras)
        {
            var list = new DrawList();
            system.BuildDrawList(cam, list);
            passes.Add($"{cam.GameObject.Name} {list.Opaque.Count} opaque + {list.Transparent.Count} transparent ({list.Visible} objects)");
            if (Environment.GetEnvironmentVariable("SQUADFIRE_BATCHES") == "1")
                foreach (var g in list.Opaque.GroupBy(b => b.Material.Name).OrderByDescending(g => g.Count()).Take(30))
                    Console.WriteLine($"  {cam.GameObject.Name}: {g.Key}: {g.Count()} batches, {g.Sum(b => b.Transforms.Count)} objects, meshes {string.Join("|", g.Select(b => b.Mesh.Name).Distinct().Take(4))}");
            var draws = new List<(int, int, Color, bool, bool, Matrix4x4)>();
            foreach (var b in list.Opaque.Concat(list.Transparent))
                foreach (var t in b.Transforms) draws.Add((MeshIndex(b.Mesh), TextureIndex(b.Material.MainTexture), b.Material.Color, b.Material.Transparent, b.Material.Unlit, t));
            views.Add((cam, draws));
        }

        using var w = new BinaryWriter(File.Create(path));
        w.Write("SQDUMP2"u8.ToArray());
        w.Write(width);
        w.Write(height);
        float aspect = width / (float)height;
        Matrix(w, main.ViewMatrix);
        Matrix(w, main.ProjectionMatrix(aspect));
        foreach (var c in new[] { settings.Skybox.TopColor, settings.Skybox.HorizonColor, settings.Skybox.BottomColor }) { w.Write(c.R); w.Write(c.G); w.Write(c.B); }
        // The sun and the ambient hemisphere as the renderer feeds its shader (light-map tint folded in), then the fog.
        var sun = system.MainLight;
        var tint = settings.Lightmaps.Tint;
        var direction = sun != null ? sun.Direction.Normalized() : new Vector3(0, -1, 0);
        var diffuse = sun != null ? sun.Color * sun.Intensity : Color.Black;
        w.Write(direction.X); w.Write(direction.Y); w.Write(direction.Z);
        foreach (var c in new[] { diffuse, settings.AmbientSky, settings.AmbientGround }) { w.Write(c.R * tint.R); w.Write(c.G * tint.G); w.Write(c.B * tint.B); }
        w.Write(!settings.Fog ? 0 : settings.FogMode switch { FogMode.Linear => 1, FogMode.Exponential => 2, _ => 3 });
        w.Write(settings.FogColor.R); w.Write(settings.FogColor.G); w.Write(settings.FogColor.B);
        w.Write(settings.FogDensity); w.Write(settings.FogStart); w.Write(settings.FogEnd);
        w.Write(size);
        if (size > 0)
        {
            float reach = MathF.Min(graphics.ShadowDistance, main.FarClip);
            w.Write(graphics.ShadowFilterTaps >= 16 ? 16 : 4);
            w.Write(reach * 0.3f);
            w.Write(reach);
            w.Write(Math.Clamp(sun!.ShadowStrength, 0f, 1f));
        }
        if (size > 0)
            foreach (var (view, projection, casters) in cascades)
            {
                Matrix(w, view);
                Matrix(w, projection);
                w.Write(casters.Count);
                foreach (var (mesh, model) in casters) { w.Write(mesh); Matrix(w, model); }
            }
        w.Write(meshes.Count);
        foreach (var m in meshes.OrderBy(kv => kv.Value).Select(kv => kv.Key))
        {
            w.Write(m.VertexCount);
            foreach (var v in m.Vertices) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }
            for (int i = 0; i < m.VertexCount; i++) { var n = i < m.Normals.Count ? m.Normals[i] : Vector3.UnitY; w.Write(n.X); w.Write(n.Y); w.Write(n.Z); }
            for (int i = 0; i < m.VertexCount; i++) { var uv = i < m.Uvs.Count ? m.Uvs[i] : Vector2.Zero; w.Write(uv.X); w.Write(uv.Y); }
            w.Write(m.Indices.Count);
            foreach (int i in m.Indices) w.Write(i);
        }
        w.Write(textures.Count);
        foreach (var t in textures.OrderBy(kv => kv.Value).Select(kv => kv.Key))
        {
            w.Write(t.Width);
            w.Write(t.Height);
            w.Write(t.Pixels);
        }
        w.Write(views.Count);
        foreach (var (cam, draws) in views)
        {
            var (_, _, vw, vh) = cam.ViewportPixels();
            Matrix(w, cam.ViewMatrix);
            Matrix(w, cam.ProjectionMatrix(vw / vh));
            w.Write(cam.ClearFlags == CameraClearFlags.DepthOnly);
            w.Write(draws.Count);
            foreach (var (mesh, texture, colour, transparent, unlit, model) in draws)
            {
                w.Write(mesh);
                w.Write(texture);
                w.Write(colour.R8); w.Write(colour.G8); w.Write(colour.B8); w.Write(colour.A8);
                w.Write(transparent);
                w.Write(unlit);
                Matrix(w, model);
            }
        }
        return string.Join(", ", passes);
    }

    private static void Matrix(BinaryWriter w, Matrix4x4 m)
    {
        w.Write(m.M11); w.Write(m.M12); w.Write(m.M13); w.Write(m.M14);
        w.Write(m.M21); w.Write(m.M22); w.Write(m.M23); w.Write(m.M24);
        w.Write(m.M31); w.Write(m.M32); w.Write(m.M33); w.Write(m.M34);
        w.Write(m.M41); w.Write(m.M42); w.Write(m.M43); w.Write(m.M44);
    }
}
