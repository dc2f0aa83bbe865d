/*
 * Turns one recorded frame into a repeatable timing run. Main parses the arguments, has Read load
 * and check the recording into a Scene, opens the window, and only then creates meshes and
 * shaders, since they need its graphics context. Each pass of the timed loop draws the same
 * instances, either one by one from the shared shape meshes or as the runs Merge baked beforehand,
 * with SetState switching depth writes and culling on the way. The frame times go through
 * Percentile into one printed line, and everything on the graphics card is released before the
 * window closes.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace SoleStreet.BareScene;

/// <summary>
/// Draws one frame written by the game (<c>--busy-zone --dump-drawn FILE</c>) over and over with
/// plain Raylib: every shape uploaded once as a Raylib mesh, one DrawMesh per instance in the
/// game's draw order, a per-vertex lit shader doing the game's lighting sums, and the game's own
/// edge pass through a render texture. Prints the median and 95th-percentile frame times.
/// With --merged the instances are instead placed in the world once, before timing, and drawn as
/// a few big static meshes (one per run of the same state): what is left is the rasteriser's own
/// work on the same triangles, the floor for any renderer of this scene.
/// Usage: SoleStreet.BareScene FILE [--frames N] [--no-edges] [--merged] [--screenshot PNG]
/// </summary>
public static class Program
{
    /// <summary>
    /// Frames drawn before timing starts. The loop counts them as -60 to -1, so they never reach
    /// the times array.
    /// </summary>
    private const int Warmup = 60;

    // Raylib's standard names, so DrawMesh fills mvp, matModel, matNormal and colDiffuse itself.
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec4 extra;
        uniform vec3 cameraPos;
        uniform vec2 fogRange;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 fogColor;
        out vec4 vColor;
        out vec2 vUv;
        flat out float vDisc;
        void main()
        {
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            float code = extra.w >= 7.5 ? extra.w - 8.0 : extra.w;
            vUv = vertexTexCoord;
            vDisc = code > 1.5 ? 1.0 : 0.0;
            vec3 rgb = colDiffuse.rgb;
            if (code < 0.5)
            {
                vec3 n = normalize(mat3(matNormal) * vertexNormal);
                float ndl = max(dot(n, -lightDir) * 0.8 + 0.2, 0.0);
                vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
                float edge = 1.0 - max(dot(n, normalize(cameraPos - world)), 0.0);
                rgb = rgb * (ambient + lightColor * ndl) + skyColor * (edge * edge * edge * 0.22);
            }
            rgb += extra.rgb;
            if (code < 1.5)
            {
                float fog = clamp((distance(cameraPos, world) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                rgb = mix(rgb, fogColor, fog);
            }
            vColor = vec4(rgb, colDiffuse.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The merged meshes carry colour per vertex and the instance's extra (emission, mode) as the tangent.
    private const string MergedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        uniform vec3 cameraPos;
        uniform vec2 fogRange;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 fogColor;
        out vec4 vColor;
        out vec2 vUv;
        flat out float vDisc;
        void main()
        {
            vec3 world = vertexPosition;
            vec4 extra = vertexTangent;
            float code = extra.w >= 7.5 ? extra.w - 8.0 : extra.w;
            vUv = vertexTexCoord;
            vDisc = code > 1.5 ? 1.0 : 0.0;
            vec3 rgb = vertexColor.rgb;
            if (code < 0.5)
            {
                vec3 n = normalize(vertexNormal);
                float ndl = max(dot(n, -lightDir) * 0.8 + 0.2, 0.0);
                vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
                float edge = 1.0 - max(dot(n, normalize(cameraPos - world)), 0.0);
                rgb = rgb * (ambient + lightColor * ndl) + skyColor * (edge * edge * edge * 0.22);
            }
            rgb += extra.rgb;
            if (code < 1.5)
            {
                float fog = clamp((distance(cameraPos, world) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                rgb = mix(rgb, fogColor, fog);
            }
            vColor = vec4(rgb, vertexColor.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Shared by both vertex shaders. For discs the alpha fades with distance from the middle of
    /// the texture square: full up to 0.3, zero from 1.0 on. At uv (0.5, 0.5) the distance is 0 and
    /// alpha is kept; at (1, 0.5) it is 1 and the pixel is fully transparent.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec4 vColor;
        in vec2 vUv;
        flat in float vDisc;
        out vec4 finalColor;
        void main()
        {
            vec4 c = vColor;
            if (vDisc > 0.5) c.a *= 1.0 - smoothstep(0.3, 1.0, length(vUv * 2.0 - 1.0));
            finalColor = c;
        }
        """;

    /// <summary>
    /// The recording in memory, filled by Read and left unchanged by the drawing code.
    /// </summary>
    private sealed class Scene
    {
        public int Width, Height;
        /// <summary>
        /// Kept in the System.Numerics row-vector layout; Main transposes both before handing them
        /// to Raylib.
        /// </summary>
        public Matrix4x4 View, Projection;
        public Vector3 CameraPos, LightDir, LightColor, Sky, Ground, FogColor, SkyColor;
        public float FogStart, FogEnd;
        public string EdgeShader = "";
        /// <summary>
        /// Pos, Nor and Uv run in parallel, one entry per vertex. Idx holds three entries per
        /// triangle, and Read rejects an index that is not below the vertex count.
        /// </summary>
        public readonly List<(Vector3[] Pos, Vector3[] Nor, Vector2[] Uv, ushort[] Idx)> Shapes = [];
        /// <summary>
        /// Stays in recorded order, which is the draw order. Sorting it would change what later
        /// passes blend over, as they leave no depth behind.
        /// </summary>
        public readonly List<Instance> Instances = [];
    }

    private struct Instance
    {
        /// <summary>
        /// Index into Scene.Shapes, range-checked by Read, so the drawing code uses it directly.
        /// </summary>
        public int Shape;
        /// <summary>
        /// Pass 0 writes depth; any other value draws with depth writes off.
        /// </summary>
        public byte Pass;
        public bool TwoSided;
        public Matrix4x4 Model;
        /// <summary>
        /// Extra.XYZ is light added after shading and Extra.W picks the mode: 0 is lit and fogged,
        /// 1 unlit but fogged, 2 an unlit, unfogged disc. From 7.5 up the shader first takes off 8,
        /// so 9 behaves as 1.
        /// </summary>
        public Vector4 Color, Extra;
    }

    /// <summary>
    /// Exit codes: 0 after a run, 1 when the recording can't be read, 2 for bad arguments.
    /// </summary>
    public static unsafe int Main(string[] args)
    {
        string? file = null, shot = null;
        int frames = 1200;
        bool edges = true, merged = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // A missing, signed, zero or non-numeric count fails this guard and falls through
                // to the default case, which reports '--frames' as incomplete. On success the
                // extra i++ steps over the number, so it isn't taken for the scene file.
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0:
                    frames = n;
                    i++;
                    break;
                case "--no-edges":
                    edges = false;
                    break;
                case "--merged":
                    merged = true;
                    break;
                case "--screenshot" when i + 1 < args.Length:
                    shot = args[++i];
                    break;
                default:
                    // The first argument without leading dashes is the scene file; a second one is
                    // an error, as is an option not matched above.
                    if (file is null && !args[i].StartsWith("--", StringComparison.Ordinal)) file = args[i];
                    else return Usage($"unknown or incomplete argument '{args[i]}'");
                    break;
            }
        }
        if (file is null) return Usage("no scene file given");
        Scene scene;
        try
        {
            scene = Read(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or EndOfStreamException)
        {
            Console.Error.WriteLine($"{file}: {ex.Message}");
            return 1;
        }
        // A recording without edge shader text runs without the edge pass even when --no-edges is
        // absent, and the printed line then says so.
        edges &= scene.EdgeShader.Length > 0;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No window flags means no vsync request, and they only count if set before InitWindow.
        // Together with the target of 0 below, this keeps Raylib from adding a frame-rate wait
        // inside EndDrawing, which is within the timed span.
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(scene.Width, scene.Height, "bare scene");
        Raylib.SetTargetFPS(0);

        // Parallel to scene.Shapes, so an instance's Shape number indexes both.
        var meshes = new Mesh[scene.Shapes.Count];
        long triangles = 0;
        for (int s = 0; s < scene.Shapes.Count; s++)
        {
            var (pos, nor, uv, idx) = scene.Shapes[s];
            // The Alloc calls size their buffers from these two counts, so the counts must be
            // right before anything is copied in.
            var mesh = new Mesh(pos.Length, idx.Length / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocIndices();
            pos.CopyTo(mesh.VerticesAs<Vector3>());
            nor.CopyTo(mesh.NormalsAs<Vector3>());
            uv.CopyTo(mesh.TexCoordsAs<Vector2>());
            idx.CopyTo(mesh.IndicesAs<ushort>());
            // False marks the mesh as static: its vertices are not updated after this upload.
            Raylib.UploadMesh(ref mesh, false);
            meshes[s] = mesh;
        }
        // Counts what is drawn, not what is stored: a 12-triangle shape used by 100 instances adds
        // 1200. Merging leaves the figure unchanged.
        foreach (var inst in scene.Instances) triangles += scene.Shapes[inst.Shape].Idx.Length / 3;

        // The merged shader has no 'extra' uniform, so its location is not found there; that is
        // harmless because only the per-instance loop uses locExtra.
        var shader = Raylib.LoadShaderFromMemory(merged ? MergedVertex : Vertex, Fragment);
        int locExtra = Raylib.GetShaderLocation(shader, "extra");
        // Uniforms keep their values in the shader program, so the camera, light and fog, fixed
        // for the whole run, are set once and stay out of the frame time.
        SetVec3(shader, "cameraPos", scene.CameraPos);
        SetVec3(shader, "lightDir", scene.LightDir);
        SetVec3(shader, "lightColor", scene.LightColor);
        SetVec3(shader, "skyColor", scene.Sky);
        SetVec3(shader, "groundColor", scene.Ground);
        SetVec3(shader, "fogColor", scene.FogColor);
        var range = new Vector2(scene.FogStart, scene.FogEnd);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogRange"), &range, ShaderUniformDataType.Vec2);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;

        Shader edge = default;
        int locTexel = -1;
        RenderTexture2D target = default;
        if (edges)
        {
            // Passing null for the vertex stage makes Raylib use its default one, which suits the
            // flat rectangle drawn later.
            edge = Raylib.LoadShaderFromMemory(null, scene.EdgeShader);
            locTexel = Raylib.GetShaderLocation(edge, "texel");
            target = Raylib.LoadRenderTexture(scene.Width, scene.Height);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        }
        var sky = new Color((byte)(scene.SkyColor.X * 255), (byte)(scene.SkyColor.Y * 255), (byte)(scene.SkyColor.Z * 255), (byte)255);
        // Only there because BeginMode3D wants a camera; its matrices are replaced in each frame
        // by the recorded ones.
        var camera = new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 45f, CameraProjection.Perspective);
        // System.Numerics keeps translation in the last row, Raylib expects it in the last column,
        // hence the transpose here and for the view and model matrices.
        var projection = Matrix4x4.Transpose(scene.Projection);
        var view = Matrix4x4.Transpose(scene.View);
        var models = new Matrix4x4[scene.Instances.Count];
        // Transposed ahead of the loop so the conversion isn't part of the measured time.
        for (int i = 0; i < models.Length; i++) models[i] = Matrix4x4.Transpose(scene.Instances[i].Model);
        // Empty unless merging, which lets the frame loop run over it either way.
        var runs = merged ? Merge(scene) : [];

        var times = new double[frames];
        var sw = new Stopwatch();
        // With 1200 frames this draws 1260. Closing the window ends the loop early.
        for (int f = -Warmup; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            sw.Restart();
            Raylib.BeginDrawing();
            // Must come before the clear, so that the clear and the scene land in the texture
            // rather than on the screen.
            if (edges) Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(sky);
            Raylib.BeginMode3D(camera);
            // Has to follow BeginMode3D, which loads its own matrices and would overwrite these.
            // DrawMesh builds mvp from whatever is current.
            Rlgl.SetMatrixProjection(projection);
            Rlgl.SetMatrixModelView(view);
            // -1 matches no real state, so the first mesh of each frame sets both depth writes and
            // culling.
            int pass = -1, sided = -1;
            foreach (var (runPass, runSided, mesh) in runs)
            {
                SetState(runPass, runSided, ref pass, ref sided);
                Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
            }
            // Runs zero times when merged, as the loop above has then drawn everything.
            for (int i = 0; i < (merged ? 0 : models.Length); i++)
            {
                var inst = scene.Instances[i];
                SetState(inst.Pass, inst.TwoSided, ref pass, ref sided);
                var c = inst.Color;
                // DrawMesh passes this colour on as colDiffuse, scaled back to 0..1. The cast cuts
                // off the fraction, so 0.5 becomes 127, or about 0.498 in the shader.
                material.Maps[0].Color = new Color((byte)(c.X * 255), (byte)(c.Y * 255), (byte)(c.Z * 255), (byte)(c.W * 255));
                var extra = inst.Extra;
                // DrawMesh draws at once with the uniforms as they stand, so this must be set
                // before each call.
                Raylib.SetShaderValue(shader, locExtra, &extra, ShaderUniformDataType.Vec4);
                Raylib.DrawMesh(meshes[inst.Shape], material, models[i]);
            }
            // Clearing the depth buffer obeys the depth mask. If a later pass left it off, the
            // next frame's clear would keep the old depth values.
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D();
            if (edges)
            {
                Raylib.EndTextureMode();
                // The size of one pixel in texture coordinates; at a width of 1280 the X step is
                // 0.00078125.
                var texel = new Vector2(1f / scene.Width, 1f / scene.Height);
                Raylib.BeginShaderMode(edge);
                Raylib.SetShaderValue(edge, locTexel, &texel, ShaderUniformDataType.Vec2);
                // OpenGL stores a render texture bottom row first; the negative height flips it
                // upright.
                Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, scene.Width, -scene.Height), Vector2.Zero, Color.White);
                Raylib.EndShaderMode();
            }
            if (shot is not null && f == frames - 1)
            {
                // Raylib queues the edge pass rectangle until the batch is flushed. Without this
                // the screen would be read before that rectangle is on it, and reading has to
                // happen before EndDrawing swaps the buffers.
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, shot);
                Raylib.UnloadImage(image);
            }
            Raylib.EndDrawing();
            // Stopped after EndDrawing, so the buffer swap is included. Warm-up frames have a
            // negative f and are not stored.
            if (f >= 0) times[f] = sw.Elapsed.TotalMilliseconds;
        }
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv,
            $"bare scene{(merged ? $" merged into {runs.Count} meshes" : "")}: {scene.Shapes.Count} shapes, {scene.Instances.Count} instances, {triangles} triangles, {scene.Width}x{scene.Height}, {(edges ? "edge pass" : "no edge pass")}, {frames} frames: median {Percentile(times, 0.5):0.00} ms, p95 {Percentile(times, 0.95):0.00} ms"));

        // All of these frees need the graphics context, so they come before CloseWindow.
        foreach (var m in meshes) Raylib.UnloadMesh(m);
        foreach (var r in runs) Raylib.UnloadMesh(r.Mesh);
        if (edges)
        {
            Raylib.UnloadRenderTexture(target);
            Raylib.UnloadShader(edge);
        }
        Raylib.UnloadShader(shader);
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Touches the graphics state only when it differs from the previous draw. current and sided
    /// hold that last state and belong to the caller, which resets them every frame.
    /// </summary>
    private static void SetState(byte pass, bool twoSided, ref int current, ref int sided)
    {
        if (pass != current)
        {
            current = pass;
            if (pass == 0) Rlgl.EnableDepthMask();
            else Rlgl.DisableDepthMask();
        }
        if ((twoSided ? 1 : 0) != sided)
        {
            sided = twoSided ? 1 : 0;
            if (twoSided) Rlgl.DisableBackfaceCulling();
            else Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>Every instance placed in the world, cut into static meshes at state changes and at 16-bit index reach.</summary>
    private static List<(byte Pass, bool TwoSided, Mesh Mesh)> Merge(Scene scene)
    {
        var result = new List<(byte, bool, Mesh)>();
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var uv = new List<Vector2>();
        // Four bytes per vertex in the order red, green, blue, alpha, while the other vertex lists
        // hold one entry each.
        var col = new List<byte>();
        var ext = new List<Vector4>();
        var idx = new List<ushort>();
        byte pass = 0;
        bool sided = false;
        // Uploads the collected vertices as one mesh tagged with the current pass and sided, then
        // empties the lists for the next run.
        void Flush()
        {
            // Lets the first instance differ from the starting state, and the list of instances be
            // empty, without producing an empty mesh.
            if (idx.Count == 0) return;
            var mesh = new Mesh(pos.Count, idx.Count / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocColors();
            mesh.AllocTangents();
            mesh.AllocIndices();
            pos.ToArray().CopyTo(mesh.VerticesAs<Vector3>());
            nor.ToArray().CopyTo(mesh.NormalsAs<Vector3>());
            uv.ToArray().CopyTo(mesh.TexCoordsAs<Vector2>());
            col.ToArray().CopyTo(mesh.ColorsAs<byte>());
            ext.ToArray().CopyTo(mesh.TangentsAs<Vector4>());
            idx.ToArray().CopyTo(mesh.IndicesAs<ushort>());
            Raylib.UploadMesh(ref mesh, false);
            result.Add((pass, sided, mesh));
            pos.Clear(); nor.Clear(); uv.Clear(); col.Clear(); ext.Clear(); idx.Clear();
        }
        foreach (var inst in scene.Instances)
        {
            var shape = scene.Shapes[inst.Shape];
            // Keeps each index within 16 bits. With 65000 vertices held, a 600-vertex shape would
            // make 65600, over 65535, so it starts a new mesh at index 0.
            if (inst.Pass != pass || inst.TwoSided != sided || pos.Count + shape.Pos.Length > ushort.MaxValue)
            {
                // Flush tags the mesh with the old pass and sided, so it must run before they are
                // changed.
                Flush();
                pass = inst.Pass;
                sided = inst.TwoSided;
            }
            var m = inst.Model;
            var r1 = new Vector3(m.M11, m.M12, m.M13);
            var r2 = new Vector3(m.M21, m.M22, m.M23);
            var r3 = new Vector3(m.M31, m.M32, m.M33);
            // Dividing each row by its squared length gives the inverse transpose for rotation
            // with scale, which keeps normals upright under uneven scaling. An X scale of 2 gives
            // the row (2, 0, 0), which becomes (0.5, 0, 0). The small floor avoids dividing by
            // zero when an axis is scaled to nothing.
            var n1 = r1 / MathF.Max(r1.LengthSquared(), 1e-8f);
            var n2 = r2 / MathF.Max(r2.LengthSquared(), 1e-8f);
            var n3 = r3 / MathF.Max(r3.LengthSquared(), 1e-8f);
            // Where this shape's vertices begin in the mesh being built; taken before any are
            // added.
            int first = pos.Count;
            for (int v = 0; v < shape.Pos.Length; v++)
            {
                // Includes the translation, so the merged meshes are drawn with an identity model
                // matrix.
                pos.Add(Vector3.Transform(shape.Pos[v], m));
                var n = shape.Nor[v];
                nor.Add(Vector3.Normalize(n1 * n.X + n2 * n.Y + n3 * n.Z));
                uv.Add(shape.Uv[v]);
                // Scaled and cut to a byte as in the per-instance path, so both modes shade from
                // the same rounded colour.
                col.Add((byte)(Math.Clamp(inst.Color.X, 0, 1) * 255));
                col.Add((byte)(Math.Clamp(inst.Color.Y, 0, 1) * 255));
                col.Add((byte)(Math.Clamp(inst.Color.Z, 0, 1) * 255));
                col.Add((byte)(Math.Clamp(inst.Color.W, 0, 1) * 255));
                ext.Add(inst.Extra);
            }
            // Shape indices count from the shape's own first vertex: index 2 with first at 24
            // becomes 26.
            foreach (var i in shape.Idx) idx.Add((ushort)(i + first));
        }
        // The loop only flushes when something changes, so the last run is still waiting here.
        Flush();
        return result;
    }

    private static int Usage(string problem)
    {
        Console.Error.WriteLine($"{problem}\nusage: SoleStreet.BareScene FILE [--frames N] [--no-edges] [--merged] [--screenshot PNG]  (FILE from the game's --busy-zone --dump-drawn FILE)");
        return 2;
    }

    /// <summary>
    /// v is a by-value parameter, so its address stays valid for the length of the call.
    /// </summary>
    private static unsafe void SetVec3(Shader shader, string name, Vector3 v) =>
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), &v, ShaderUniformDataType.Vec3);

    /// <summary>
    /// The sequence of reads is the file format: there are no field tags, so a field added, dropped
    /// or moved here must match the writer. A file that ends early throws, and Main reports it.
    /// </summary>
    private static Scene Read(string path)
    {
        using var file = File.OpenRead(path);
        using var r = new BinaryReader(file, Encoding.UTF8);
        // A file shorter than eight bytes yields a shorter string and is turned down here too.
        if (Encoding.ASCII.GetString(r.ReadBytes(8)) != "SSDRAWN1") throw new InvalidDataException("not a drawn-frame file (written by --dump-drawn)");
        var s = new Scene { Width = r.ReadInt32(), Height = r.ReadInt32() };
        // Checked before the size reaches the window and the render texture.
        if (s.Width is < 64 or > 8192 || s.Height is < 64 or > 8192) throw new InvalidDataException($"implausible size {s.Width}x{s.Height}");
        s.View = M(r);
        s.Projection = M(r);
        s.CameraPos = V3(r);
        s.LightDir = V3(r);
        s.LightColor = V3(r);
        s.Sky = V3(r);
        s.Ground = V3(r);
        s.FogColor = V3(r);
        s.FogStart = r.ReadSingle();
        s.FogEnd = r.ReadSingle();
        s.SkyColor = V3(r);
        s.EdgeShader = r.ReadString();
        int shapes = Count(r);
        for (int k = 0; k < shapes; k++)
        {
            int nv = Count(r);
            var pos = new Vector3[nv];
            var nor = new Vector3[nv];
            var uv = new Vector2[nv];
            for (int i = 0; i < nv; i++)
            {
                pos[i] = V3(r);
                nor[i] = V3(r);
                uv[i] = new Vector2(r.ReadSingle(), r.ReadSingle());
            }
            var idx = new ushort[Count(r)];
            for (int i = 0; i < idx.Length; i++)
            {
                idx[i] = r.ReadUInt16();
                // Catches bad indices at load time, before they are uploaded; a shape with no
                // vertices can therefore have no indices.
                if (idx[i] >= nv) throw new InvalidDataException($"shape {k}: index {idx[i]} past its {nv} vertices");
            }
            s.Shapes.Add((pos, nor, uv, idx));
        }
        int instances = Count(r);
        for (int k = 0; k < instances; k++)
        {
            // Initializers run in the order written, which is the order of the bytes in the file,
            // so these assignments can't be rearranged.
            var inst = new Instance { Shape = r.ReadInt32(), Pass = r.ReadByte(), TwoSided = r.ReadByte() != 0 };
            r.ReadByte(); // textured: drawn untextured here
            if (inst.Shape < 0 || inst.Shape >= shapes) throw new InvalidDataException($"instance {k}: no shape {inst.Shape}");
            inst.Model = M(r);
            inst.Color = V4(r);
            inst.Extra = V4(r);
            s.Instances.Add(inst);
        }
        return s;
    }

    /// <summary>
    /// Bounds each count before an array is sized from it. Zero is allowed and gives an empty list.
    /// </summary>
    private static int Count(BinaryReader r)
    {
        int n = r.ReadInt32();
        if (n is < 0 or > 10_000_000) throw new InvalidDataException($"implausible count {n}");
        return n;
    }

    /// <summary>
    /// C# evaluates arguments from left to right, so the components are read in X, Y, Z order.
    /// </summary>
    private static Vector3 V3(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    private static Vector4 V4(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    /// <summary>
    /// Reads sixteen floats row by row, so the second one lands in M12 and the translation comes in
    /// the last four.
    /// </summary>
    private static Matrix4x4 M(BinaryReader r)
    {
        var m = new Matrix4x4();
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 4; col++)
                m[row, col] = r.ReadSingle();
        return m;
    }

    /// <summary>
    /// Nearest-rank percentile: it returns a measured time and never blends two. For 1200 values,
    /// 0.5 picks sorted index 599 and 0.95 picks 1139. The caller's array keeps its frame order
    /// because a copy is sorted.
    /// </summary>
    private static double Percentile(double[] values, double p)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int i = Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[i];
    }
}
