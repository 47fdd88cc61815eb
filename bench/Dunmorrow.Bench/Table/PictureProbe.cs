/*
 * Finds out where a windowed frame's time and memory go, on a scene that PlayScene opens and each
 * entry point disposes. Run prints what is drawn, then switches parts of the frame off through the
 * shared render registry and times the rest. Shots freezes the game and photographs it with and
 * without coarse meshes, and Allocations counts bytes while an AllocationProbe samples types. The
 * switches change live state, namely the registry's lists, its quality settings and the meshes
 * themselves, so each change is paired with a step that restores it from a copy taken beforehand.
 * When no scene opens, all three return without measuring.
 */
using System.Diagnostics;
using Dunmorrow.Engine;

namespace Dunmorrow.Bench.Table;

/// <summary>
/// Diagnostics of the picture in a window (<see cref="PlayScene"/>), not part of the table:
/// "--probe-picture [BEARS|menu] [--hold VARIANT]" lists what each camera draws (per mesh its
/// triangles and instances), what the interface draws, and the frame time (wall and all threads' CPU)
/// with parts of the frame switched off in alternating rounds, or keeps one variant on for 20 s to
/// profile it from outside; "--probe-picture-shots PREFIX [BEARS]" writes one frozen moment of play
/// at the whole resolution with the models' coarse versions and without them, with a 3x crop of
/// the bears of each; "--probe-window-alloc menu|play [BEARS]" gives the bytes per warm frame in a
/// window by sampled type.
/// </summary>
internal static class PictureProbe
{
    public static void Run(int bears, bool menu, string? hold)
    {
        using var scene = PlayScene.Open(bears, menu);
        if (scene is null) return;
        var host = scene.Host;
        var reg = host.Rendering;
        PrintDraws(reg);
        PrintInterface(reg);
        // Disabled so that it does not run while the variants set the 3D scale themselves.
        var budget = EngineObject.FindObjectOfType<Dunmorrow.Game.World.FrameBudget>();
        if (budget is not null) budget.enabled = false;
        var bearRenderers = reg.Renderers.Where(r => r is MeshRenderer { DrawMesh.name: var n } && n.StartsWith("Bear", StringComparison.Ordinal)).ToList();
        // These have to be copies: the variants remove the sources from the registry, and
        // afterwards only these lists still know what to add back.
        var ui = reg.UiSources.ToList();
        var particles = reg.BillboardSources.ToList();
        var levels = CoarseVersions(reg);
        void Scale(float s) => reg.Quality.Scale = s;
        // Each entry is a name, a step that sets it up and one that undoes it. The scale is not
        // put back, so a variant that depends on it has to set its own.
        var variants = new (string name, Action on, Action off)[]
        {
            ("scale 0.50", () => Scale(0.5f), () => { }),
            ("scale 0.75", () => Scale(0.75f), () => { }),
            ("scale 1.00", () => Scale(1f), () => { }),
            ("scale 0.75, no bears", () => { Scale(0.75f); bearRenderers.ForEach(r => r.enabled = false); }, () => bearRenderers.ForEach(r => r.enabled = true)),
            ("scale 0.75, full detail", () => { Scale(0.75f); StripCoarse(levels); }, () => RestoreCoarse(levels)),
            ("scale 0.75, no interface", () => { Scale(0.75f); ui.ForEach(reg.RemoveUiSource); }, () => ui.ForEach(reg.AddUiSource)),
            ("scale 0.75, no particles", () => { Scale(0.75f); particles.ForEach(reg.Remove); }, () => particles.ForEach(reg.Add)),
            ("no 3D", () => reg.Quality.Render3D = false, () => reg.Quality.Render3D = true),
            ("no 3D, no interface", () => { reg.Quality.Render3D = false; ui.ForEach(reg.RemoveUiSource); }, () => { reg.Quality.Render3D = true; ui.ForEach(reg.AddUiSource); }),
        };
        if (hold is not null)
        {
            // The name has to match exactly, as in "scale 0.75, no bears"; First throws when none
            // does.
            var v = variants.First(x => x.name == hold);
            v.on();
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed.TotalSeconds < 20) host.RunFrame();
            v.off();
            return;
        }
        // One list per variant, under the same index as in variants.
        var wall = variants.Select(_ => new List<double>()).ToArray();
        var cpu = variants.Select(_ => new List<double>()).ToArray();
        var process = Process.GetCurrentProcess();
        // Every round passes through all the variants, so a busy spell on the machine is spread
        // over them instead of spoiling one.
        for (int round = 0; round < 8; round++)
            for (int v = 0; v < variants.Length; v++)
            {
                variants[v].on();
                // Ten untimed frames let the switch take effect before the 40 that count.
                host.RunFrames(10);
                // Drops what the Process object has cached, so the reading that follows is
                // current.
                process.Refresh();
                var c0 = process.TotalProcessorTime;
                wall[v].Add(Measure.Millis(40, () => host.RunFrame()) / 40);
                process.Refresh();
                // Summed over threads, so it can exceed the wall time: 480 ms of CPU over 40
                // frames is 12 ms a frame, even if each frame took only 8.
                cpu[v].Add((process.TotalProcessorTime - c0).TotalMilliseconds / 40);
                variants[v].off();
            }
        // With eight rounds the median is the mean of the fourth and fifth fastest; the fastest
        // round shows the cost with the least disturbance.
        for (int v = 0; v < variants.Length; v++)
            Console.WriteLine($"{variants[v].name,-26} frame {Measure.Median(wall[v]),6:F2} ms (fastest round {wall[v].Min(),6:F2}), CPU of all threads {Measure.Median(cpu[v]),6:F2} ms");
    }

    private static void PrintDraws(RenderRegistry reg)
    {
        // A batcher of its own groups the registry's renderers afresh for each camera, so the
        // figures need no frame to be drawn.
        var batcher = new RenderBatcher();
        foreach (var cam in Camera.allCameras)
        {
            // Only cameras that are on and draw to the screen are listed; those with a target
            // texture are passed over.
            if (!cam.isActiveAndEnabled || cam.targetTexture is not null) continue;
            batcher.Build(reg.Renderers, CameraView.Of(cam, reg));
            // Three indices make a triangle. The cast comes before the multiplication so that a
            // large mesh with many instances cannot overflow an int.
            long total = batcher.Groups.Sum(g => (long)g.mesh.triangles.Length / 3 * g.count);
            Console.WriteLine($"camera {cam.gameObject.name}: {batcher.Groups.Count} groups, {batcher.InstanceCount} instances, {total} triangles");
            foreach (var g in batcher.Groups.OrderByDescending(g => (long)g.mesh.triangles.Length * g.count).Take(40))
                Console.WriteLine($"  {(long)g.mesh.triangles.Length / 3 * g.count,8} = {g.mesh.triangles.Length / 3,6} x {g.count,3}  {g.mesh.name} / {g.material.name} ({g.mesh.vertexCount} vertices)");
        }
        Console.WriteLine($"3D scale {reg.Quality.Scale:F2}");
    }

    private static void PrintInterface(RenderRegistry reg)
    {
        // Asks every interface source to build into a fresh list, which is then only counted.
        var list = new UiDrawList();
        foreach (var u in reg.UiSources) u.Build(list, Screen.width, Screen.height);
        double area = 0;
        int triangles = 0, texts = 0, characters = 0;
        var v = list.Vertices;
        var biggest = new List<(double area, string what)>();
        foreach (var c in list.Commands)
        {
            if (c.kind == UiCommandKind.Text)
            {
                // Text carries no area here, so the screens figure below leaves it out.
                texts++;
                characters += c.text?.Length ?? 0;
                continue;
            }
            double own = 0;
            // Steps over whole triples of vertices and counts each in the header: 6 vertices give
            // i = 0 and 3, two triangles.
            for (int i = c.firstVertex; i + 2 < c.firstVertex + c.vertexCount; i += 3, triangles++)
            {
                var (p0, p1, p2) = (v[i].position, v[i + 1].position, v[i + 2].position);
                // Half the cross product of two edges; Abs makes the winding irrelevant. Corners
                // (0,0), (100,0) and (0,50) give 2500 square pixels. The clip rectangle is printed
                // but not subtracted.
                own += Math.Abs(((p1.X - p0.X) * (p2.Y - p0.Y)) - ((p2.X - p0.X) * (p1.Y - p0.Y))) / 2;
            }
            area += own;
            biggest.Add((own, $"{c.texture?.name ?? "(plain)"} {c.texture?.width}x{c.texture?.height}, {c.vertexCount / 3} triangles{(c.clip is { } r ? $", clip {r.width:F0}x{r.height:F0}" : "")}"));
        }
        // Area over screen size shows overdraw: 2.00 means as much area as two full screens,
        // overlaps counted each time.
        Console.WriteLine($"interface: {list.Commands.Count} commands, {triangles} triangles over {area / (Screen.width * Screen.height):F2} screens, {texts} texts of {characters} characters");
        foreach (var (a, what) in biggest.OrderByDescending(b => b.area).Take(25))
            Console.WriteLine($"  {a / (Screen.width * Screen.height),5:F3} screens  {what}");
    }

    private static Dictionary<Mesh, (Mesh low, float from)> CoarseVersions(RenderRegistry reg)
    {
        // Keyed by the mesh object itself, so renderers sharing a mesh give one entry. Meshes
        // without a coarse version are left out.
        var levels = new Dictionary<Mesh, (Mesh, float)>(ReferenceEqualityComparer.Instance);
        foreach (var r in reg.Renderers)
            if (r.GetComponent<MeshFilter>()?.sharedMesh is { lowDetail: { } low } m) levels[m] = (low, m.lowDetailDistance);
        return levels;
    }

    private static void StripCoarse(Dictionary<Mesh, (Mesh low, float from)> levels)
    {
        // Changes the shared meshes, so the dictionary must have been filled first; after this it
        // holds the only record that RestoreCoarse can work from.
        foreach (var m in levels.Keys) m.SetLowDetail(null, 0f);
    }

    private static void RestoreCoarse(Dictionary<Mesh, (Mesh low, float from)> levels)
    {
        foreach (var (m, (low, from)) in levels) m.SetLowDetail(low, from);
    }

    public static void Shots(string prefix, int bears)
    {
        using var scene = PlayScene.Open(bears, menu: false);
        if (scene is null) return;
        var host = scene.Host;
        var reg = host.Rendering;
        // Stops game time, so both pictures show the same moment and the bear positions found
        // below hold for both.
        host.Time.timeScale = 0f;
        // The whole resolution, where a coarse version would show most.
        var budget = EngineObject.FindObjectOfType<Dunmorrow.Game.World.FrameBudget>();
        if (budget is not null) budget.enabled = false;
        reg.Quality.Scale = 1f;
        // Lets frames pass at the new scale before positions are read.
        host.RunFrames(3);
        var levels = CoarseVersions(reg);
        // Where the bears are on screen (y down), for the crop.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var cam = Camera.main!;
        foreach (var r in reg.Renderers)
        {
            // Heads serve as the markers for where the bears are.
            if (r.GetComponent<MeshFilter>()?.sharedMesh?.name != "Bear head") continue;
            var p = cam.WorldToScreenPoint(r.transform.position);
            // Heads behind the camera (Z not above 0) or off the screen would stretch the box, so
            // they are skipped.
            if (p.Z <= 0 || p.X < 0 || p.X > Screen.width || p.Y < 0 || p.Y > Screen.height) continue;
            x0 = MathF.Min(x0, p.X);
            x1 = MathF.Max(x1, p.X);
            // Screen points count y from the bottom, images from the top: at a height of 720, a y
            // of 700 becomes 20.
            y0 = MathF.Min(y0, Screen.height - p.Y);
            y1 = MathF.Max(y1, Screen.height - p.Y);
        }
        void Shot(string name)
        {
            var path = prefix + "-" + name + ".png";
            // The request is met by the next frame, so the frame has to run before the file is
            // loaded for the crop.
            scene.Renderer.RequestScreenshot(path);
            host.RunFrame();
            // Still the starting extremes when no head was on screen; then only the whole picture
            // is written.
            if (x0 > x1) return;
            var image = Raylib_cs.Raylib.LoadImage(path);
            int cw = 400, ch = 230;
            // Centres the crop on the bears and keeps it inside: in an image 1280 wide, a centre
            // at 1200 gives 1000, clamped to 880. The image must be at least 400 by 230, or Clamp
            // throws.
            int cx = Math.Clamp((int)((x0 + x1) / 2) - (cw / 2), 0, image.Width - cw), cy = Math.Clamp((int)((y0 + y1) / 2) - (ch / 2), 0, image.Height - ch);
            Raylib_cs.Raylib.ImageCrop(ref image, new Raylib_cs.Rectangle(cx, cy, cw, ch));
            // Nearest neighbour keeps the pixels' hard edges, so differences in detail are not
            // blurred.
            Raylib_cs.Raylib.ImageResizeNN(ref image, cw * 3, ch * 3);
            Raylib_cs.Raylib.ExportImage(image, prefix + "-" + name + "-bears.png");
            Raylib_cs.Raylib.UnloadImage(image);
        }
        Shot("lod");
        StripCoarse(levels);
        Shot("full");
        RestoreCoarse(levels);
        Console.WriteLine($"{levels.Count} meshes with coarse versions; bears on screen in x {x0:F0}-{x1:F0}, y {y0:F0}-{y1:F0}");
    }

    public static void Allocations(bool menu, int bears, int frames)
    {
        using var probe = new AllocationProbe();
        using var scene = PlayScene.Open(bears, menu);
        if (scene is null) return;
        var host = scene.Host;
        // Room for the coming samples is set aside before counting starts, so that growing the
        // statistics is not taken for the game's allocation.
        host.Stats.Reserve(host.Stats.Count + frames + 8);
        long before = GC.GetTotalAllocatedBytes(precise: true);
        probe.On = true;
        // By windows of frames, to tell a steady cost from a passing one.
        var windows = new List<long>();
        // The last window may be shorter: 1000 frames give three of 300 and one of 100, whose
        // smaller sum is no drop in cost.
        for (int done = 0; done < frames; done += 300)
        {
            long start = GC.GetTotalAllocatedBytes(precise: true);
            host.RunFrames(Math.Min(300, frames - done));
            windows.Add(GC.GetTotalAllocatedBytes(precise: true) - start);
        }
        probe.On = false;
        long bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        Console.WriteLine("bytes per window of 300 frames: " + string.Join(" ", windows));
        Console.WriteLine($"{frames} frames, {bytes / (double)frames:F0} bytes per frame; sampled types:");
        probe.Print(frames);
    }
}
