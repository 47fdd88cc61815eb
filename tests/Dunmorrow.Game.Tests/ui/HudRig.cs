using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Audio;
using Dunmorrow.Game.Content.UI;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.World;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Tests.UI;

/// <summary>
/// A headless host with the game's interface built as the game scene builds it (the HUD, its popups
/// and the message dialogs), a game camera looking down the road from behind, the inventory, the
/// sound service and scripted touches on a 1280 x 720 screen (one interface pixel per screen pixel).
/// </summary>
internal sealed class HudRig : IDisposable
{
    public readonly GameTestHost Test;
    public readonly LogCapture Log = new();
    public readonly ScriptedInputSource Input = new(1280, 720);
    public readonly Camera GameCamera;
    public readonly InventoryManager Inventory;
    public readonly HudDisplay Hud;

    public HudRig(Action? beforeHud = null)
    {
        CoreHost.ResetStatics();
        MenuModalDialog.ResetForTests();
        Test = new GameTestHost();
        Host.AddModule(new InputModule(Input));
        GameAudio.Register(Host.Resources);
        UiContent.Register(Host.Resources);
        var cam = new GameObject("Main Camera") { tag = Tags.MainCamera };
        cam.transform.position = new Vector3(10f, 6f, 0f);
        cam.transform.rotation = QuaternionExt.LookRotation(Vector3.Normalize(new Vector3(-1f, -0.4f, 0f)));
        GameCamera = cam.AddComponent<Camera>();
        CoreHost.Add<SoundManager>("SoundManager");
        // Not an install's first start: the inventory holds what each test puts in it.
        KeychainPrefs.SetInt(InventoryManager.FirstRunKeyPrefix + GamePlatform.app_platform, 1);
        Inventory = CoreHost.Add<InventoryManager>("InventoryManager");
        beforeHud?.Invoke();
        Hud = HudContent.Build();
        Frames(2);
    }

    public EngineHost Host => Test.Host;

    public void Frames(int n = 1) => Test.Frames(n);

    public void Seconds(double s) => Test.Seconds(s);

    public void Dispose()
    {
        Log.Dispose();
        CoreHost.DestroyCameras();
        Test.Dispose();
        MenuModalDialog.ResetForTests();
        CoreHost.ResetStatics();
    }
}
