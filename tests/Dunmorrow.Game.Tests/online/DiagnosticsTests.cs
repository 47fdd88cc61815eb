using Dunmorrow.Engine;
using Dunmorrow.Game.Online.Diagnostics;

namespace Dunmorrow.Game.Tests.Online;

/// <summary>The developer diagnostics: screenshot numbering and sizes, the shots, the memory lists.</summary>
public sealed class DiagnosticsTests
{
    private sealed class FakeCapture : IScreenCapture
    {
        public readonly List<(string path, int w, int h)> shots = new();
        public readonly List<(int w, int h)> sizes = new();

        public void Capture(string path, int width, int height, Action<bool>? done = null)
        {
            shots.Add((path, width, height));
            File.WriteAllText(path, "png");
            done?.Invoke(true);
        }

        public bool SetWindowSize(int width, int height)
        {
            sizes.Add((width, height));
            return true;
        }
    }

    [Theory]
    [InlineData(new[] { "1242x2208_9.png", "1242x2208_10.png" }, 11)]
    [InlineData(new string[0], 0)]
    [InlineData(new[] { "1242x2208_0.png" }, 1)]
    [InlineData(new[] { "1242x2208_final.png", "1242x2208.png" }, 0)]          // no number behind the last "_"
    [InlineData(new[] { "2208x1242_40.png", "1242x2208_2.png" }, 3)]           // other sizes do not count
    public void The_next_shot_is_numbered_one_past_the_highest_of_its_size(string[] present, int next)
    {
        var folder = Directory.CreateTempSubdirectory("dunmorrow-shots-").FullName;
        try
        {
            foreach (var f in present) File.WriteAllText(Path.Combine(folder, f), "");
            Assert.Equal(next, ScreenshotHelper.GetFileNum("1242x2208", folder));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Theory]
    [InlineData(1242, 2208, 607, 1080)]
    [InlineData(2208, 1242, 1920, 1080)]
    [InlineData(1920, 1080, 1920, 1080)]
    public void A_size_taller_than_1080_is_scaled_down_to_it(int x, int y, int fx, int fy)
    {
        var fitted = ScreenshotHelper.Fitted(new ScreenshotHelper.IntVector2(x, y));
        Assert.Equal((fx, fy), (fitted.x, fitted.y));
    }

    [Fact]
    public void S_does_nothing_while_the_game_runs_and_after_Space_takes_the_shots_into_the_data_folder()
    {
        using var rig = new ServicesRig();
        var input = new ScriptedInputSource(1280, 720);
        rig.Host.AddModule(new InputModule(input));
        var capture = new FakeCapture();
        rig.Host.Application.ScreenCapture = capture;
        File.WriteAllText(rig.PathOf("2208x1242_4.png"), "");
        var helper = ServicesRig.Add<ScreenshotHelper>("ScreenshotHelper");
        Assert.Equal(2208, helper.shotInfo[0].x);                  // landscape: the portrait size turned

        input.PressKey(KeyCode.S);
        rig.Frames(5);
        Assert.Empty(capture.shots);

        input.PressKey(KeyCode.Space);
        rig.Frames(2);
        Assert.Equal((0f, true), (Time.timeScale, helper.isPaused));
        input.PressKey(KeyCode.S);
        rig.Frames(2);
        Assert.True(helper.isTakingShots);
        Assert.Equal(0f, Time.timeScale);                          // still frozen while the shots are taken
        rig.Frames(10);

        var shot = Assert.Single(capture.shots);
        Assert.Equal((rig.PathOf("2208x1242_5.png"), 1920, 1080), shot);
        Assert.Equal([(1920, 1080), (1280, 720)], capture.sizes);  // resized for the shot, then back
        Assert.Equal((false, 1f), (helper.isTakingShots, Time.timeScale));
        Assert.Contains("Saving screenshot to " + shot.path, rig.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void The_file_browser_gets_the_folder_as_one_argument_and_no_shell()
    {
        var start = ScreenshotHelper.RevealCommand("/home/player/My Games/x; rm -rf ~/1242x2208_1.png");
        Assert.Equal("xdg-open", start.FileName);
        Assert.False(start.UseShellExecute);
        Assert.Equal(["/home/player/My Games/x; rm -rf ~"], start.ArgumentList);
    }

    private static GameObject MeshObject(string name, string mesh)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilders.Box(System.Numerics.Vector3.One, name: mesh);
        return go;
    }

    [Fact]
    public void Holding_M_lists_the_meshes_every_30_frames_and_the_second_list_reports_what_changed()
    {
        using var rig = new ServicesRig();
        var input = new ScriptedInputSource(1280, 720);
        rig.Host.AddModule(new InputModule(input));
        var profiler = ServicesRig.Add<MemoryProfiler>("Diagnostics");
        MeshObject("Crate A", "Crate");
        MeshObject("Crate B", "Crate");
        input.KeyDown(KeyCode.M);
        rig.Frames(30);                                            // the first look at the keys
        Assert.Contains("Meshes found: 2, total kb:0", rig.Log.Messages(LogLevel.Info));

        MeshObject("Crate C", "Crate");
        MeshObject("Ball", "Ball");
        rig.Frames(30);
        input.KeyUp(KeyCode.M);
        rig.Frames(40);

        var info = rig.Log.Messages(LogLevel.Info);
        Assert.Equal(2, info.Count(m => m.StartsWith("Meshes found:", StringComparison.Ordinal)));
        Assert.Contains("Mesh count change for Crate, was 2, is now 3", info);
        Assert.Contains("New mesh from last snapshot Ball", info);
        Assert.Equal(3, profiler.lastMeshes["Crate"]);
    }

    [Fact]
    public void The_texture_list_names_each_texture_once_and_the_active_list_leaves_out_hidden_objects()
    {
        using var rig = new ServicesRig();
        var texture = new Texture2D(64, 32, "Bark");
        for (int i = 0; i < 3; i++)
        {
            var go = MeshObject("Tree " + i, "Tree");
            go.AddComponent<MeshRenderer>().sharedMaterial = new Material("Lit", "Bark material") { mainTexture = texture };
            if (i == 2) go.SetActive(false);
        }
        var hidden = MeshObject("Sign", "Sign");
        hidden.AddComponent<MeshRenderer>().sharedMaterial = new Material("Unlit", "Paint") { mainTexture = new Texture2D(16, 16, "Paint") };
        hidden.SetActive(false);
        rig.Frames(1);

        var profiler = ServicesRig.Add<MemoryProfiler>("Diagnostics");
        var all = profiler.PrintTextures(false);
        Assert.Equal("0kb, 64x32 - Bark, mat = Bark material (visible=True), shader: Lit", all[0]);
        Assert.Equal("count = 2, total kb:0, total pixels = 2,304   (2304)", all[^2]);
        var active = profiler.PrintTextures(true);
        Assert.Equal("count = 1, total kb:0, total pixels = 2,048   (2048)", active[^2]);
    }

    [Fact]
    public void The_activity_tracer_says_when_its_object_goes_off_and_the_heap_label_and_log_run_on_real_time()
    {
        using var rig = new ServicesRig();
        var traced = ServicesRig.Add<WhoDeactivatedMe>("Hud panel");
        traced.gameObject.SetActive(false);
        Assert.Contains("Hud panel Disabled", rig.Log.Messages(LogLevel.Info));

        var info = ServicesRig.Add<ProfilerInfo>("Diagnostics");
        rig.Seconds(2.5);
        Assert.StartsWith("Profiler Heap Size:", info.Shown);
        var lines = File.ReadAllLines(rig.PathOf(ProfilerInfo.LogFileName));
        Assert.Equal("t,frames,frameMs,heapBytes", lines[0]);
        Assert.True(lines.Length >= 3);
    }

    [Fact]
    public void Release_builds_have_the_diagnostics_only_with_the_developer_option_and_the_gizmo_follows_it()
    {
        using var rig = new ServicesRig();
#if DEBUG
        Assert.NotNull(DevDiagnostics.AddToScene(_ => null)); // a debug build always has them
#else
        Assert.Null(DevDiagnostics.AddToScene(_ => null));
#endif
        var made = DevDiagnostics.AddToScene(name => name == DevDiagnostics.Variable ? "1" : null);
        Assert.NotNull(made!.GetComponent<MemoryProfiler>());
        Assert.NotNull(ScreenshotHelper.instance);

        var gizmo = ServicesRig.Add<DrawSphereGizmo>("Spawn point");
        Assert.Equal(DevDiagnostics.Enabled(), gizmo.Marker is not null);
    }
}
