using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Data;
using Dunmorrow.Game.Content.UI;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Online;

namespace Dunmorrow.AccountServer.Tests;

/// <summary>
/// One device: a headless game host with its own data folder and a scene holding what the club's
/// flows reach: the inventory with a coin counter, the missions with the game's catalogue and levels,
/// the game's achievements,
/// the account client and the club and promo dialogs. The client's own first initialisation runs
/// when the first frame does, as in the game.
/// </summary>
public sealed class ClubRig : IDisposable
{
    public readonly EngineHost Host;
    public readonly RecordingBoxes Boxes = new();
    public readonly LogCapture Log = new();
    public FanClubController Client = null!;
    public FanClubDialog Dialog = null!;
    public InventoryLabel CoinCounter = null!;
    public MissionManager Missions = null!;

    /// <param name="prepare">Runs on the fresh store before the scene is built (a device's earlier progress).</param>
    public ClubRig(string? serverBaseUrl, Action? prepare = null, float timeoutSeconds = 10f)
    {
        KeychainPrefs.ResetForTests();
        FanClubController.ResetServerForTests();
        FanClubController.ServerBaseUrl = serverBaseUrl;
        FanClubController.RequestTimeout = timeoutSeconds;
        FanClubController.MessageBox = Boxes;
        Host = new EngineHost(new EngineOptions { Seed = 1, CheckMainThread = true });
        MissionCatalogue.Register(Host.Resources);
        // The achievements (and the store packs they reward) that the cloud save carries.
        StoreProducts.Register(Host.Resources);
        AchievementCatalogue.Register(Host.Resources);
        Host.Scenes.Register("Club", () =>
        {
            prepare?.Invoke();
            KeychainPrefs.SetInt(InventoryManager.FirstRunKeyPrefix + GamePlatform.app_platform, 1);
            new GameObject("InventoryManager").AddComponent<InventoryManager>();
            var missions = new GameObject("MissionManager");
            missions.SetActive(false);
            Missions = missions.AddComponent<MissionManager>();
            Missions.PlayerLevels = PlayerLevelTable.Build();
            missions.SetActive(true);
            Client = new GameObject("FanClubController").AddComponent<FanClubController>();
            var root = new GameObject("UIRoot");
            var counter = new GameObject("CoinCounter", root.transform);
            counter.AddComponent<UILabel>();
            CoinCounter = counter.AddComponent<InventoryLabel>();
            CoinCounter.consumableType = InventoryManager.ComsumableType.Coins;
            Dialog = FanClubContent.Build(root.transform, Client, null);
        });
        try
        {
            Host.Scenes.LoadSceneNow("Club");
        }
        catch
        {
            // A half-built device must not leave its host (and its main-thread context) behind.
            Dispose();
            throw;
        }
    }

    public UILabel CodeLabel => Dialog.codeLabel!;

    public bool Shown(GameObject? section) => section is not null && section.activeSelf;

    /// <summary>Opens the club as the menu's club button does.</summary>
    public void OpenClub()
    {
        Dialog.Show(true);
        Client.Toggle(true);
    }

    public void Await(Task task, double realSeconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!task.IsCompleted)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the client's task did not end");
            Host.RunFrame();
            Thread.Sleep(1);
        }
        task.GetAwaiter().GetResult();
    }

    public T Await<T>(Task<T> task, double realSeconds = 20)
    {
        Await((Task)task, realSeconds);
        return task.Result;
    }

    /// <summary>Runs frames until the condition holds (fire-and-forget flows end on their own).</summary>
    public void Until(Func<bool> condition, double realSeconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the condition never held");
            Host.RunFrame();
            Thread.Sleep(1);
        }
    }

    public void Frames(int n) => Host.RunFrames(n);

    public int Coins => InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.Coins);

    public int Gems => InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.Bucks);

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        try { Directory.Delete(Host.DataFolder, true); } catch (IOException) { }
        FanClubController.MessageBox = null!;
        FanClubController.ResetServerForTests();
        KeychainPrefs.ResetForTests();
    }
}
