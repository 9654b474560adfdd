/*
 * Replays one recorded frame over and over and prints how long it takes. Run reads the dump front
 * to back, uploading meshes and textures as it meets them, then builds the sun's shader, the
 * materials and the caster lists before the timed loop starts. Each pass of the loop fills the
 * shadow atlas, paints the sky and draws the views in file order. The dump has no offsets or tags,
 * so the reads must keep the exact order and size of the stored fields. Matrices stay in memory as
 * stored, row-vector, and are transposed on their way to raylib.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

/// <summary>
/// Draws a frame a map benchmark wrote out (its layout is in the benchmark's SceneDump), the way a plain raylib
/// program would: the sky as a gradient, both shadow cascades into a depth atlas with a depth-only shader, then every
/// object of each camera with one DrawMesh, lit by the sun through the atlas with ambient and fog (unlit ones with the
/// default shader), the held gun after a depth clear. Nothing is batched or instanced: the same meshes, the same
/// passes, the same shadow lookups, no engine.
/// </summary>
internal static unsafe class DumpedScene
{
    /// <summary>
    /// Mesh and Texture are indices into the arrays Run loads; a negative Texture leaves the
    /// default material's own texture in place. The constructor's parameter order is also the field
    /// order in the dump.
    /// </summary>
    private sealed record Draw(int Mesh, int Texture, Color Colour, bool Transparent, bool Unlit, Matrix4x4 Model);

    /// <summary>
    /// DepthOnly describes the clear before the view, not its drawing: depth is wiped and colour
    /// kept, so the view's objects land on top of the earlier views.
    /// </summary>
    private sealed record View(Matrix4x4 ViewMatrix, Matrix4x4 Projection, bool DepthOnly, List<Draw> Draws);

    /// <summary>
    /// Needs an open window, because meshes, textures and shaders are uploaded here, and closes it
    /// after the loop. Returns 2 when the header does not match and 0 after a run.
    /// </summary>
    public static int Run(string path, int frames, double windowMs, string? shot = null)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        if (new string(r.ReadChars(7)) != "SQDUMP2") { Console.Error.WriteLine($"{path} is not a scene dump of this version"); return 2; }
        int width = r.ReadInt32(), height = r.ReadInt32();
        // These two matrices are read only to move past them: 16 floats each, 128 bytes in all.
        // Without the reads each later field would be taken from the wrong place.
        Matrix(r);
        Matrix(r);
        // ToArray runs the reads at once; a lazy sequence would take its bytes later, from the
        // wrong position. The cast drops the fraction, so 0.5 becomes 127.
        var sky = Enumerable.Range(0, 3).Select(_ => new Color((byte)(r.ReadSingle() * 255), (byte)(r.ReadSingle() * 255), (byte)(r.ReadSingle() * 255), (byte)255)).ToArray();
        Vector3 V3() => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        var sunDirection = V3();
        var diffuse = V3();
        var ambientSky = V3();
        var ambientGround = V3();
        int fog = r.ReadInt32();
        var fogColour = V3();
        float density = r.ReadSingle(), fogStart = r.ReadSingle(), fogEnd = r.ReadSingle();
        int size = r.ReadInt32();
        int taps = 4;
        float split = 0, reach = 0, strength = 0;
        if (size > 0)
        {
            taps = r.ReadInt32();
            split = r.ReadSingle();
            reach = r.ReadSingle();
            strength = r.ReadSingle();
        }
        var cascades = new List<(Matrix4x4 View, Matrix4x4 Projection, List<(int Mesh, Matrix4x4 Model)> Casters)>();
        // The cascade block is in the dump only when the atlas has a size. Its order, near then
        // far, gives the index that Cascade turns into the left or right half of the atlas.
        if (size > 0)
            for (int k = 0; k < 2; k++)
            {
                var v = Matrix(r);
                var p = Matrix(r);
                int n = r.ReadInt32();
                var list = new List<(int, Matrix4x4)>(n);
                for (int i = 0; i < n; i++) list.Add((r.ReadInt32(), Matrix(r)));
                cascades.Add((v, p, list));
            }
        var meshes = new Mesh[r.ReadInt32()];
        for (int i = 0; i < meshes.Length; i++) meshes[i] = ReadMesh(r);
        var textures = new Texture2D[r.ReadInt32()];
        for (int i = 0; i < textures.Length; i++) textures[i] = ReadTexture(r);
        var views = new List<View>();
        int cameraCount = r.ReadInt32();
        for (int c = 0; c < cameraCount; c++)
        {
            var v = Matrix(r);
            var p = Matrix(r);
            bool depthOnly = r.ReadBoolean();
            int n = r.ReadInt32();
            var draws = new List<Draw>(n);
            // C# evaluates arguments left to right, so this line fixes the record's layout: two
            // ints, four colour bytes, two booleans and a matrix, 78 bytes per draw.
            for (int i = 0; i < n; i++)
                draws.Add(new Draw(r.ReadInt32(), r.ReadInt32(), new Color(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte()), r.ReadBoolean(), r.ReadBoolean(), Matrix(r)));
            views.Add(new View(v, p, depthOnly, draws));
        }

        // Built even with size 0, since the lit objects still need its shader; taps is then
        // ignored.
        var sun = new BareShadows(size, taps, fog);
        sun.SetLight(sunDirection, diffuse, ambientSky, ambientGround, fogColour, new Vector4(fog, density, fogStart, fogEnd));
        // Transposing view times projection gives the transposed projection times the transposed
        // view, which is the column-vector order the shader multiplies in.
        if (size > 0)
            sun.SetCascades(Matrix4x4.Transpose(cascades[0].View * cascades[0].Projection), Matrix4x4.Transpose(cascades[1].View * cascades[1].Projection), split, reach, strength);
        // One material per texture, colour and lighting, as a plain program would keep them.
        var materials = new Dictionary<(int, uint, bool), Material>();
        // Looks a material up by texture, packed colour and lighting, and makes it on first use.
        // Red (255, 0, 0, 255) packs to 0xFF0000FF, so two colours share a key only if all four
        // bytes agree.
        Material MaterialOf(Draw d)
        {
            uint key = (uint)(d.Colour.R << 24 | d.Colour.G << 16 | d.Colour.B << 8 | d.Colour.A);
            if (materials.TryGetValue((d.Texture, key, d.Unlit), out var m)) return m;
            m = LoadMaterialDefault();
            if (d.Texture >= 0) m.Maps[(int)MaterialMapIndex.Albedo].Texture = textures[d.Texture];
            m.Maps[(int)MaterialMapIndex.Albedo].Color = d.Colour;
            // Prepare returns a changed copy of the struct, so its result has to be kept. Unlit
            // objects skip it and stay on the default shader.
            if (!d.Unlit) m = sun.Prepare(m);
            return materials[(d.Texture, key, d.Unlit)] = m;
        }
        // Fills the cache before the loop, so no frame's time includes making a material.
        foreach (var v in views) foreach (var d in v.Draws) MaterialOf(d);
        // The ToList calls do the mesh lookup and the transposing once; left lazy, the work would
        // be repeated each time a cascade walks its casters.
        var casterLists = cascades.Select(c => c.Casters.Select(x => (meshes[x.Mesh], Matrix4x4.Transpose(x.Model))).ToList()).ToList();

        int drawCalls = cascades.Sum(c => c.Casters.Count) + views.Sum(v => v.Draws.Count);
        var times = new List<double>(frames);
        double firstFrameMs = 0;
        for (int f = 0; f < frames && !WindowShouldClose(); f++)
        {
            long start = Stopwatch.GetTimestamp();
            if (size > 0)
            {
                sun.BeginDepth();
                for (int k = 0; k < cascades.Count; k++)
                    sun.Cascade(k, Matrix4x4.Transpose(cascades[k].View), Matrix4x4.Transpose(cascades[k].Projection), casterLists[k]);
                sun.EndDepth(GetScreenWidth(), GetScreenHeight());
            }
            BeginDrawing();
            ClearBackground(sky[1]);
            // The lower band takes what the upper one leaves, so an odd height has no gap: 721
            // splits into 360 and 361.
            int half = GetScreenHeight() / 2;
            DrawRectangleGradientV(0, 0, GetScreenWidth(), half, sky[0], sky[1]);
            DrawRectangleGradientV(0, half, GetScreenWidth(), GetScreenHeight() - half, sky[1], sky[2]);
            foreach (var v in views)
            {
                // The sky rectangles wait in raylib's batch, while DrawMesh draws at once. They
                // must go out before the matrices change, or they would be drawn late and with
                // this view's camera.
                Rlgl.DrawRenderBatchActive();
                if (v.DepthOnly)
                {
                    // ClearScreenBuffers clears colour and depth together; masking colour off
                    // leaves only the depth clear.
                    Rlgl.ColorMask(false, false, false, false);
                    Rlgl.ClearScreenBuffers();
                    Rlgl.ColorMask(true, true, true, true);
                }
                Matrices(v.ViewMatrix, v.Projection);
                // The inverse of a view matrix holds the camera's position as its translation.
                // Translation reads the fourth row, so the stored matrix is inverted, not the
                // transposed one.
                Matrix4x4.Invert(v.ViewMatrix, out var eye);
                sun.SetViewPosition(eye.Translation);
                Rlgl.EnableDepthTest();
                Rlgl.EnableBackfaceCulling();
                foreach (var d in v.Draws) if (!d.Transparent) DrawMesh(meshes[d.Mesh], MaterialOf(d), Matrix4x4.Transpose(d.Model));
                // Transparent objects come after the opaque ones and are still depth-tested, but
                // write no depth, so they do not hide each other. They keep the dump's order.
                // Depth writes must be on again before the next clear, which obeys the same mask.
                Rlgl.DisableDepthMask();
                foreach (var d in v.Draws) if (d.Transparent) DrawMesh(meshes[d.Mesh], MaterialOf(d), Matrix4x4.Transpose(d.Model));
                Rlgl.EnableDepthMask();
                Rlgl.DrawRenderBatchActive();
                // Undoes the PushMatrix in Matrices, so each view leaves the projection stack as
                // it found it.
                Rlgl.MatrixMode(MatrixMode.Projection);
                Rlgl.PopMatrix();
                Rlgl.MatrixMode(MatrixMode.ModelView);
                Rlgl.LoadIdentity();
                Rlgl.DisableDepthTest();
            }
            // Taken before EndDrawing swaps the buffers. It falls inside the timed span, so the
            // last frame's time includes the export, and closing the window early means no image.
            if (shot != null && f == frames - 1)
            {
                var img = LoadImageFromScreen();
                ExportImage(img, Path.GetFullPath(shot));
                UnloadImage(img);
            }
            EndDrawing();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            if (f == 0) firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }
        CloseWindow();
        // Leaves out the first quarter of the frames, at most 60, as warm-up: 600 frames keep 540,
        // 100 keep 75.
        var steady = times.Skip(Math.Min(60, times.Count / 4)).OrderBy(t => t).ToArray();
        // Picks a sorted sample without interpolating: of 540, the median is index 270 and p95
        // index 513. The Min keeps p = 1 inside the array.
        double Pct(double p) => steady.Length == 0 ? 0 : steady[Math.Min(steady.Length - 1, (int)(p * steady.Length))];
        Console.WriteLine($"bare raylib scene {width}x{height}: window {windowMs:0} ms, first frame {firstFrameMs:0} ms, " +
            $"frame median {Pct(0.5):0.00} ms, p95 {Pct(0.95):0.00} ms over {steady.Length} frames, {drawCalls} draw calls");
        return 0;
    }

    // The engine's matrices are row-vector; rlgl wants them the other way round.
    private static void Matrices(Matrix4x4 view, Matrix4x4 projection)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
    }

    private static Matrix4x4 Matrix(BinaryReader r) => new(
        r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(),
        r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(),
        r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(),
        r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    /// <summary>
    /// Reads the vertex count, then the positions, normals and texture coordinates as three
    /// separate blocks, then the indices, and uploads the result as raylib's mesh. The index count
    /// must be a multiple of three.
    /// </summary>
    private static Mesh ReadMesh(BinaryReader r)
    {
        int n = r.ReadInt32();
        var pos = new float[n * 3];
        var nor = new float[n * 3];
        var uv = new float[n * 2];
        for (int i = 0; i < pos.Length; i++) pos[i] = r.ReadSingle();
        for (int i = 0; i < nor.Length; i++) nor[i] = r.ReadSingle();
        for (int i = 0; i < uv.Length; i++) uv[i] = r.ReadSingle();
        int ni = r.ReadInt32();
        var idx = new int[ni];
        for (int i = 0; i < ni; i++) idx[i] = r.ReadInt32();
        // OpenGL's front faces wind the other way round from the engine's: two corners of each triangle swap.
        // raylib's indices are 16-bit, so a bigger mesh goes up unindexed.
        bool indexed = n <= ushort.MaxValue;
        // Unindexed, each index becomes a vertex of its own, so shared corners are written out
        // repeatedly.
        int count = indexed ? n : ni;
        var m = new Mesh { VertexCount = count, TriangleCount = ni / 3 };
        m.Vertices = (float*)MemAlloc((uint)(count * 3 * sizeof(float)));
        m.Normals = (float*)MemAlloc((uint)(count * 3 * sizeof(float)));
        m.TexCoords = (float*)MemAlloc((uint)(count * 2 * sizeof(float)));
        for (int t = 0; t < count; t++)
        {
            // Swaps the second and third corner of each triangle: output vertices 3, 4, 5 take
            // indices 3, 5, 4. The indexed path does the same swap in its index list instead.
            int s = indexed ? t : idx[t % 3 == 1 ? t + 1 : t % 3 == 2 ? t - 1 : t];
            for (int k = 0; k < 3; k++) { m.Vertices[t * 3 + k] = pos[s * 3 + k]; m.Normals[t * 3 + k] = nor[s * 3 + k]; }
            m.TexCoords[t * 2] = uv[s * 2];
            m.TexCoords[t * 2 + 1] = uv[s * 2 + 1];
        }
        if (indexed)
        {
            m.Indices = (ushort*)MemAlloc((uint)(ni * sizeof(ushort)));
            for (int t = 0; t < ni; t += 3)
            {
                m.Indices[t] = (ushort)idx[t];
                m.Indices[t + 1] = (ushort)idx[t + 2];
                m.Indices[t + 2] = (ushort)idx[t + 1];
            }
        }
        UploadMesh(ref m, false);
        return m;
    }

    private static Texture2D ReadTexture(BinaryReader r)
    {
        int w = r.ReadInt32(), h = r.ReadInt32();
        var bytes = r.ReadBytes(w * h * 4);
        // The image only borrows the managed array, which must stay pinned until the pixels are
        // uploaded. For the same reason it is not passed to UnloadImage.
        fixed (byte* p = bytes)
        {
            var image = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = LoadTextureFromImage(image);
            // Comes before the filter, since raylib's trilinear setting needs a texture that
            // already has mipmaps.
            GenTextureMipmaps(ref tex);
            SetTextureFilter(tex, TextureFilter.Trilinear);
            SetTextureWrap(tex, TextureWrap.Repeat);
            return tex;
        }
    }
}
