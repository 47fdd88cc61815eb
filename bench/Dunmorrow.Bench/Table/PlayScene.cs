using System.Diagnostics;
using Dunmorrow.Engine;
using Dunmorrow.Engine.Raylib;
using Dunmorrow.Game.Content.Dev;
using Dunmorrow.Game.Content.Scenes;
using Dunmorrow.Game.World;

namespace Dunmorrow.Bench.Table;

/// <summary>
/// The game as a player sees it, in this process, in a 1280x720 window: from the splash through the
/// main menu with the dev aid's scripted taps, and (unless it stays on the menu) into a run with
/// <c>bears</c> riding behind the truck, which is kept whole so the run goes on. The tier is the one
/// the machine picks (Low on a software renderer); the frame budget runs as in the game.
/// </summary>
internal sealed class PlayScene : IDisposable
{
    private readonly string data;
    private readonly RaylibRenderer renderer;

    private PlayScene(EngineHost host, RaylibRenderer renderer, string data)
    {
        Host = host;
        this.renderer = renderer;
        this.data = data;
    }

    public EngineHost Host { get; }

    public RaylibRenderer Renderer => renderer;

    /// <summary>Keeps the truck going, so that the bears on it do not end the run: its hit points are
    /// put back to full when it is down to half. Not through the game's repair: that is a routine and
    /// a burst of sparks, whose bytes and pixels belong to a player's tap, not to every frame measured.</summary>
    private sealed class KeepTruckWhole : Behaviour
    {
        protected internal override void Update()
        {
            var truck = Truck.instance;
            if (!IsAlive(truck) || truck!.IsRepairing) return;
            int max = truck.GetMaxHealth();
            if (truck.health * 2 >= max) return;
            truck.health = max;
            Dunmorrow.Game.UI.Hud.Hud.UpdateHealthWithValues(max, max);
        }
    }

    /// <summary>The scene after <paramref name="settleSeconds"/> of real time in it (the frame budget
    /// settles at a step a second at most); null when there is no display or the run did not start.</summary>
    public static PlayScene? Open(int bears, bool menu, double settleSeconds = 10)
    {
        if (DisplayCheck.Problem() is { } why)
        {
            Console.Error.WriteLine("play: " + why);
            return null;
        }
        if (!DesktopWindow.Open(new DesktopOptions { Width = 1280, Height = 720, Title = "Dunmorrow bench" })) return null;
        var data = Path.Combine(Path.GetTempPath(), "dunmorrow-bench-play-" + Environment.ProcessId);
        var set = new[] { (DevAids.PlayVariable, menu ? "menu" : "1"), (DevAids.BearsVariable, bears > 0 ? bears.ToString() : null) };
        foreach (var (k, v) in set) Environment.SetEnvironmentVariable(k, v);
        EngineHost? host = null;
        try
        {
            host = new EngineHost(new EngineOptions { Clock = new RealClock(), DataFolder = data, Seed = 3 });
            host.Audio.Muted = true;
            host.AddModule(new InputModule(new RaylibInputSource()));
            var renderer = new RaylibRenderer(host);
            host.AddModule(renderer);
            GameInstaller.Prepare(null);
            GameInstaller.Install(host);
            host.Scenes.LoadSceneNow(GameInstaller.StartScene);
            var watch = Stopwatch.StartNew();
            bool started = menu;
            while (watch.Elapsed.TotalSeconds < 60)
            {
                host.RunFrame();
                var m = Dunmorrow.Game.UI.Menus.Menu.instance;
                if (menu ? EngineObject.IsAlive(m) && m!.mainMenuActive : EngineObject.IsAlive(m) && m!.isInGame) break;
            }
            var live = Dunmorrow.Game.UI.Menus.Menu.instance;
            started = EngineObject.IsAlive(live) && (menu ? live!.mainMenuActive : live!.isInGame);
            if (!started)
            {
                Console.Error.WriteLine(menu ? "play: the main menu did not show in a minute" : "play: no run started in a minute");
                renderer.Dispose();
                host.Dispose();
                DesktopWindow.Close();
                return null;
            }
            if (!menu) new GameObject("KeepTruckWhole").AddComponent<KeepTruckWhole>();
            watch.Restart();
            while (watch.Elapsed.TotalSeconds < settleSeconds) host.RunFrame();
            return new PlayScene(host, renderer, data);
        }
        finally
        {
            foreach (var (k, _) in set) Environment.SetEnvironmentVariable(k, null);
        }
    }

    public void Dispose()
    {
        renderer.Dispose();
        Host.Dispose();
        DesktopWindow.Close();
        try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
