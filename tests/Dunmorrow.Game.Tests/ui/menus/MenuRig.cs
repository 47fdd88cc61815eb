using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Scenes;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.Tests.UI.Menus;

/// <summary>
/// The whole game launched headless as a player launches it: the boot scene "LoadScene" with its
/// splash, which loads "ChaseScene" underneath; scripted taps and keys on a 1280 x 720 screen (or another size), a
/// manual 60 Hz clock and a private data folder. Steps go through the screens as a player would.
/// </summary>
internal sealed class MenuRig : IDisposable
{
    public readonly GameTestHost Test;
    public readonly ScriptedInputSource Input;
    public readonly LogCapture Log = new();
    public readonly string DataFolder;

    /// <param name="dataFolder">A folder to launch with (its contents are the device's); a fresh one when null.</param>
    /// <param name="beforeBoot">Store set-up before the game starts (the preference store is the host's).</param>
    /// <param name="screenWidth">The window's width in pixels (and <paramref name="screenHeight"/> its height).</param>
    public MenuRig(string? dataFolder = null, Action? beforeBoot = null, int screenWidth = 1280, int screenHeight = 720)
    {
        Input = new ScriptedInputSource(screenWidth, screenHeight);
        CoreHost.ResetStatics();
        Menu.ResetEventsForTests();
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "dunmorrow-menu-" + Guid.NewGuid().ToString("N")[..8]);
        Test = new GameTestHost(dataFolder: DataFolder);
        Host.AddModule(new InputModule(Input));
        // Not an install's first start: no start coins mix into the coin counts.
        KeychainPrefs.SetInt(Dunmorrow.Game.World.Truck.GaveStartCoinsKey, 1);
        beforeBoot?.Invoke();
        GameInstaller.Install(Host, fixedSeed: true);
        Host.Scenes.LoadSceneNow(GameInstaller.BootScene);
    }

    public EngineHost Host => Test.Host;

    public Menu Menu => Menu.instance ?? throw new InvalidOperationException("no menu yet");

    public LoadingScript Loader => Singleton<LoadingScript>.GetInstance ?? throw new InvalidOperationException("no loader");

    public void Frames(int n = 1) => Test.Frames(n);

    public void Seconds(double s) => Test.Seconds(s);

    /// <summary>A tap on the middle of a control, then a few frames for the click to land.</summary>
    public void Tap(GameObject? go)
    {
        Assert.NotNull(go);
        Assert.True(go!.activeInHierarchy, go.name + " is not on screen");
        var widget = go.GetComponent<UIWidget>() ?? throw new InvalidOperationException(go.name + " has no widget");
        var r = widget.GetScreenRect();
        Input.Tap(new Vector2(r.x + (r.width / 2f), r.y + (r.height / 2f)));
        Frames(4);
    }

    public void Tap(Component? c) => Tap(c?.gameObject);

    /// <summary>One press of the back key (Escape), then enough frames for the menu to take the next one.</summary>
    public void Back()
    {
        Input.PressKey(KeyCode.Escape, 1);
        Frames(Menu.BackKeyPause + 3);
    }

    /// <summary>Boot to "Tap to Continue", tap, and wait for the main menu.</summary>
    public void ToMainMenu()
    {
        Seconds(1.5);
        Assert.Equal(LoadingScript.TapText, Loader.tapToContinue!.text);
        Tap(Loader.transform.Find("TapTarget"));
        Assert.True(Loader.continueLoading, "the tap on the splash did not land");
        Seconds(1.5);
        Assert.True(Menu.mainMenuActive && Menu.mainMenuRoot!.activeInHierarchy, "the main menu did not open");
    }

    /// <summary>The main menu's play button, then the spin and the leaving fade.</summary>
    public void PlayFromMainMenu()
    {
        Tap(Menu.bigPlayButton);
        Seconds(3);
        Assert.True(Menu.isInGame, "play did not start");
    }

    /// <summary>The shared message box's Yes button.</summary>
    public void Yes() => Tap(Dialog.Instance!.yesButton);

    public void Dispose()
    {
        Log.Dispose();
        CoreHost.DestroyCameras();
        Test.Dispose();
        Menu.ResetEventsForTests();
        CoreHost.ResetStatics();
    }
}
