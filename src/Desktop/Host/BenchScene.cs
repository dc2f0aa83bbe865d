/*
 * Measures how long frames take for a fixed, crowded scene, first through the engine and its
 * renderer and then through bare Raylib calls as a yardstick. Run builds the scene, times both
 * loops in the same window and prints the comparison. BareRaylib reads the meshes that Build left
 * in the engine's RenderWorld, so it has to come second. Both loops use the same camera view and
 * the same number of warm-up frames, which keeps their figures comparable.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using SoleStreet.Desktop.Rendering;
using SoleStreet.Desktop.Text;
using SoleStreet.Platform;
using RColor = Raylib_cs.Color;
using Transform = SoleStreet.Platform.Transform;
using Color = SoleStreet.Platform.Color;

namespace SoleStreet.Desktop;

/// <summary>
/// The window benchmark (<c>--bench-scene N</c>): 2,000 primitives in view and 300 panel-like
/// rectangles drawn N frames through the engine and our renderer, then the same primitives drawn
/// with plain Raylib calls one by one. Prints median and 95th-percentile frame times, managed
/// bytes allocated per frame, collections and the peak resident set.
/// </summary>
internal static class BenchScene
{
    public const int Primitives = 2000;
    public const int Panels = 300;
    /// <summary>
    /// Frames run before timing starts, so that JIT compilation and first-use setup don't count.
    /// </summary>
    private const int Warmup = 60;

    // A zone's mix: mostly boxes (walls, shelves, banknote piles), then round things and characters.
    private static readonly MeshKind[] Mix =
    [
        MeshKind.Box, MeshKind.Box, MeshKind.Box, MeshKind.Box, MeshKind.Box, MeshKind.Box, MeshKind.Box, MeshKind.Box, MeshKind.Box, MeshKind.Box,
        MeshKind.RoundedBox, MeshKind.RoundedBox, MeshKind.RoundedBox, MeshKind.Cylinder, MeshKind.Cylinder,
        MeshKind.Sphere, MeshKind.Sphere, MeshKind.Capsule, MeshKind.Capsule, MeshKind.Cone,
    ];

    /// <summary>SOLESTREET_BENCH_KINDS=Box,Sphere,… replaces the mix (to see what one shape costs).</summary>
    private static readonly MeshKind[] Kinds = Environment.GetEnvironmentVariable("SOLESTREET_BENCH_KINDS") is { Length: > 0 } k
        ? [.. k.Split(',').Select(x => Enum.Parse<MeshKind>(x.Trim(), ignoreCase: true))]
        : Mix;

    /// <summary>
    /// Needs a session whose window is open, since it draws at once. With frames at 0 only the
    /// warm-up runs and the times print as 0. The result is the success code whatever the figures
    /// are, so a slow run doesn't fail.
    /// </summary>
    public static int Run(WindowSession session, int frames)
    {
        var engine = session.Engine;
        var movers = Build(engine);
        // The direction is the negated position, so the camera looks straight at the origin from
        // above and behind.
        var view = CameraView.Create(new Vector3(0, 38, -44), MathX.LookRotation(new Vector3(0, -38, 44)), 50f, 16f / 9f, 0.3f, 300f);
        var times = new double[frames];

        void Render()
        {
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            session.Target.Begin(w, h);
            Raylib.ClearBackground(SceneRenderer.ToRaylib(session.Scene.SkyHorizon));
            session.Scene.Draw(engine, view, w, h);
            session.Ui.Draw(engine, null, w, h);
            session.Target.End(w, h);
        }

        // The delegate is made once, outside the loop; converting the local function at each Tick
        // could allocate and spoil the bytes-per-frame figure.
        Action render = Render;
        long allocated = 0;
        int gen0 = 0, gen1 = 0, gen2 = 0;
        var sw = new Stopwatch();
        for (int f = -Warmup; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            // Baselines are taken on the first timed frame, so garbage from building the scene and
            // warming up is left out.
            if (f == 0)
            {
                allocated = GC.GetAllocatedBytesForCurrentThread();
                gen0 = GC.CollectionCount(0);
                gen1 = GC.CollectionCount(1);
                gen2 = GC.CollectionCount(2);
            }
            sw.Restart();
            // Turns 200 objects by 1.5 degrees a frame, so the scene isn't wholly static and
            // changed transforms are part of the cost.
            for (int i = 0; i < movers.Count; i++) movers[i].Rotate(0, 90f / 60f, 0);
            Raylib.BeginDrawing();
            // A fixed step, whatever the real frame time, so that fast and slow machines simulate
            // the same frames.
            engine.Tick(1f / 60f, render);
            // Inside the timed span, so the buffer swap and any wait for the display or a frame
            // cap count too, as they do in the bare loop.
            Raylib.EndDrawing();
            if (f >= 0) times[f] = sw.Elapsed.TotalMilliseconds;
        }
        // Read before BareRaylib and the printing, whose own allocations would otherwise be
        // counted. The counter covers this thread only.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        int c0 = GC.CollectionCount(0) - gen0, c1 = GC.CollectionCount(1) - gen1, c2 = GC.CollectionCount(2) - gen2;
        var stats = session.Scene.LastStats;

        var bare = BareRaylib(engine, view, frames);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"bench: {Primitives} primitives + {Panels} panels, {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, {session.AaName}, {frames} frames"));
        Console.WriteLine(string.Create(inv, $"  drawn: meshes {stats.Meshes}, culled {stats.Culled}, shadows {stats.Shadows}, instances {stats.Instances}, draw calls {stats.DrawCalls}"));
        Console.WriteLine(string.Create(inv, $"  ours:  median {Percentile(times, 0.5):0.00} ms, p95 {Percentile(times, 0.95):0.00} ms"));
        Console.WriteLine(string.Create(inv, $"  bare:  median {Percentile(bare, 0.5):0.00} ms, p95 {Percentile(bare, 0.95):0.00} ms (the same primitives, one Raylib draw call each, no panels)"));
        // The floor on the divisor avoids dividing by zero when no bare frames were timed.
        Console.WriteLine(string.Create(inv, $"  ratio: {Percentile(times, 0.5) / Math.Max(1e-6, Percentile(bare, 0.5)):0.00}x of bare"));
        Console.WriteLine(string.Create(inv, $"  managed allocations: {bytes} bytes over {frames} frames ({bytes / (double)Math.Max(1, frames):0.0} per frame); collections gen0 {c0}, gen1 {c1}, gen2 {c2}"));
        Console.WriteLine(string.Create(inv, $"  peak resident set: {Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0):0} MB"));
        return HostCommandLine.ExitOk;
    }

    /// <summary>
    /// Returns the transforms that Run rotates. The seed is fixed, so colours repeat from run to
    /// run.
    /// </summary>
    private static List<Transform> Build(Engine engine)
    {
        engine.MakeCurrent();
        var movers = new List<Transform>();
        var rng = new GameRandom(7);
        using (engine.Batch())
        {
            var sun = new GameObject("Sun");
            sun.transform.rotation = MathX.Euler(50f, -30f, 0f);
            sun.AddComponent<LightSource>();
            var ground = new GameObject("Ground").AddComponent<MeshRenderer>();
            ground.mesh = MeshKind.Plane;
            ground.size = new Vector3(120, 1, 120);
            ground.material.color = Color.FromHex("#BFE3A5");
            ground.castShadow = false;
            // 50 × 40 grid over the visible area.
            for (int i = 0; i < Primitives; i++)
            {
                // Column first, then row: primitive 1234 is column 34, row 24, which puts it at x
                // 14, z 28.8.
                int gx = i % 50, gz = i / 50;
                var go = new GameObject("P" + i.ToString(CultureInfo.InvariantCulture));
                go.transform.position = new Vector3(-37f + gx * 1.5f, 0.5f, -6f + gz * 1.45f);
                var r = go.AddComponent<MeshRenderer>();
                r.mesh = Kinds[i % Kinds.Length];
                r.size = r.mesh == MeshKind.Capsule ? new Vector3(0.6f, 1.2f, 0.6f) : new Vector3(0.9f);
                r.material.color = Color.Lerp(Color.FromHex("#FFB5A7"), Color.FromHex("#A0E7E5"), rng.Value);
                // A quarter of the primitives, 500, cast shadows. Kinds also cycles by index, so
                // with the default 20-entry mix the casters are boxes, rounded boxes and spheres;
                // reordering the mix changes the shadow load.
                r.castShadow = i % 4 == 0;
                // With the default mix, every tenth index lands on a box or a rounded box, so
                // those are the shapes that move.
                if (i % 10 == 0) movers.Add(go.transform);
            }
            BuildPanels();
        }
        return movers;
    }

    private static readonly string[] PanelIcons = ["coin", "diamond", "key", "lock", "star", "gear"];

    /// <summary>Panels built as the game builds its UI and drawn by the UI renderer: a rounded panel each, an icon on every third, a label on every sixth, a pie on every tenth.</summary>
    private static void BuildPanels()
    {
        var canvas = SoleStreet.Platform.UI.UIObject.CreateCanvas("Bench HUD");
        for (int i = 0; i < Panels; i++)
        {
            // Twenty panels to a row, using integer division: panel 45 is column 5, row 2, at x
            // 325, y 102.
            float x = 10 + i % 20 * 63, y = 10 + i / 20 * 46;
            var panel = SoleStreet.Platform.UI.UIObject.Create<SoleStreet.Platform.UI.Image>("Panel", canvas.transform);
            panel.color = new Color(1, 1, 1, 0.6f);
            Place(panel.rectTransform!, x, y, 58, 40);
            if (i % 3 == 0)
            {
                var icon = SoleStreet.Platform.UI.UIObject.Create<SoleStreet.Platform.UI.Image>("Icon", panel.transform);
                icon.sprite = Sprite.Icon(PanelIcons[i % PanelIcons.Length]);
                Place(icon.rectTransform!, 4, 6, 28, 28);
            }
            // A remainder of 1 by 6 is never a multiple of 3, so a label doesn't share a panel
            // with an icon.
            if (i % 6 == 1)
            {
                var label = SoleStreet.Platform.UI.UIObject.Create<SoleStreet.Platform.UI.Text>("Label", panel.transform);
                label.text = "1.2k";
                label.fontSize = 16;
                label.color = Color.FromHex("#323246");
                Place(label.rectTransform!, 8, 10, 48, 22);
            }
            if (i % 10 == 5)
            {
                var pie = SoleStreet.Platform.UI.UIObject.Create<SoleStreet.Platform.UI.Image>("Pie", panel.transform);
                pie.sprite = Sprite.Icon("circle");
                pie.type = SoleStreet.Platform.UI.Image.Type.Filled;
                // Fills vary from 0.1 to 0.82, so the pies are partly filled in different amounts:
                // panel 5 gets 0.7.
                pie.fillAmount = 0.1f + i % 7 * 0.12f;
                Place(pie.rectTransform!, 34, 8, 24, 24);
            }
        }
    }

    /// <summary>Places a rect by its top-left corner, in pixels from its parent's top-left.</summary>
    private static void Place(SoleStreet.Platform.UI.RectTransform rt, float x, float y, float w, float h)
    {
        // Anchors and pivot at (0, 1) mean the top-left corner, as y grows upwards here; that is
        // why y is negated below.
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0, 1);
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, -y);
    }

    /// <summary>The same primitives drawn one plain call each with Raylib's own meshes and material.</summary>
    private static unsafe double[] BareRaylib(Engine engine, in CameraView view, int frames)
    {
        var world = RenderWorld.Of(engine);
        var meshes = new Dictionary<MeshKind, Mesh>();
        foreach (var k in Kinds)
        {
            var d = MeshFactory.Build(k, 2f);
            var mesh = new Mesh(d.VertexCount, d.TriangleCount);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocIndices();
            var pos = mesh.VerticesAs<Vector3>();
            var nor = mesh.NormalsAs<Vector3>();
            var idx = mesh.IndicesAs<ushort>();
            for (int i = 0; i < d.VertexCount; i++)
            {
                // Plain Raylib is right-handed: mirror Z and swap winding below.
                pos[i] = d.Positions[i] * new Vector3(1, 1, -1);
                nor[i] = d.Normals[i] * new Vector3(1, 1, -1);
            }
            for (int i = 0; i < d.Indices.Count; i++) idx[i] = d.Indices[i];
            Raylib.UploadMesh(ref mesh, false);
            meshes[k] = mesh;
        }
        var material = Raylib.LoadMaterialDefault();
        // The camera is mirrored in Z just as the vertices are, so both loops see the scene from
        // the same side. The target is 10 units ahead, but only its direction matters.
        var eye = view.Position * new Vector3(1, 1, -1);
        var target = (view.Position + view.Forward * 10f) * new Vector3(1, 1, -1);
        var cam = new Camera3D(eye, target, Vector3.UnitY, view.FieldOfView, CameraProjection.Perspective);
        var times = new double[frames];
        var sw = new Stopwatch();
        var flip = Matrix4x4.CreateScale(1, 1, -1);
        for (int f = -Warmup; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            sw.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(RColor.SkyBlue);
            Raylib.BeginMode3D(cam);
            var list = world.Meshes;
            for (int i = 0; i < list.Count; i++)
            {
                var r = list[i];
                // Skips kinds that have no mesh here. With the default mix that is the ground
                // plane, so only the primitives are drawn, without culling or a shadow pass.
                if (!meshes.TryGetValue(r.mesh, out var mesh)) continue;
                var c = r.material.color;
                // One material serves the whole loop, so its colour must be set before each draw.
                // Channels are cut to bytes (0.5 becomes 127) and alpha is forced opaque.
                material.Maps[0].Color = new RColor((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), (byte)255);
                // Flipping on both sides carries the transform into the mirrored space: a move of
                // (2, 3, 4) becomes (2, 3, -4). The transpose is needed because System.Numerics
                // keeps translation in the last row and Raylib in the last column.
                Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(flip * r.ShapeToWorld * flip));
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            if (f >= 0) times[f] = sw.Elapsed.TotalMilliseconds;
        }
        // Frees GPU buffers, so it has to happen while the window's graphics context is still
        // open.
        foreach (var m in meshes.Values) Raylib.UnloadMesh(m);
        return times;
    }

    /// <summary>
    /// Nearest-rank percentile, giving a measured value and not an interpolated one. For 10 values,
    /// p = 0.95 gives ceil(9.5) - 1 = 9, the largest; p = 0.5 gives index 4, the lower of the
    /// middle two. An empty array gives 0.
    /// </summary>
    private static double Percentile(double[] values, double p)
    {
        if (values.Length == 0) return 0;
        // Sorts a copy, so the caller's times stay in frame order.
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int i = Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[i];
    }
}
