using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Data;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Tests.Core;
using D = Dunmorrow.Game.Economy.Mission.DifficultyType;

namespace Dunmorrow.Game.Tests.Economy;

/// <summary>One mission of a test catalogue.</summary>
internal sealed record MissionSpec(string Key, Type Kind, D Difficulty = D.Easy, int Goal = 5, bool Lifetime = false, object? Target = null)
{
    public Mission AddTo(GameObject holder)
    {
        var go = new GameObject(Key, holder.transform);
        var mission = (Mission)go.AddComponent(Kind);
        mission.Difficulty = Difficulty;
        mission.GoalAmount = Goal;
        mission.Lifetime = Lifetime;
        mission.Description = "Do " + Key;
        if (Target is not null) Kind.GetField("Target")!.SetValue(mission, Target);
        return mission;
    }
}

/// <summary>
/// A headless host with a mission catalogue registered under the manager's resource path (the game's
/// own catalogue, or a test one), a level table, the inventory, and the manager built as the game
/// scene builds it (inactive until its table is set).
/// </summary>
internal sealed class MissionRig : IDisposable
{
    public readonly CoreHost T = new();
    public MissionManager Manager = null!;
    public InventoryManager? Inventory;

    /// <summary>A level with its three slot difficulties.</summary>
    public static MissionManager.Level Level(int reqXp, D s1 = D.Easy, D s2 = D.Easy, D s3 = D.Easy, int reward = 1,
        InventoryManager.ComsumableType type = InventoryManager.ComsumableType.Coins)
        => new() { ReqXP = reqXp, Slot1 = s1, Slot2 = s2, Slot3 = s3, RewardAmount = reward, RewardType = type };

    public MissionRig(IEnumerable<MissionSpec>? catalogue = null, MissionManager.Level[]? levels = null, bool inventory = true, bool build = true)
    {
        if (catalogue is null) MissionCatalogue.Register(T.Host.Resources);
        else
        {
            var entries = catalogue.ToList();
            T.Host.Resources.Register(MissionManager.CataloguePath, () =>
            {
                var holder = new GameObject("MissionHolder");
                foreach (var entry in entries) entry.AddTo(holder);
                return holder;
            });
        }
        Levels = levels ?? [Level(3)];
        if (inventory)
        {
            KeychainPrefs.SetInt(InventoryManager.FirstRunKeyPrefix + GamePlatform.app_platform, 1);
            Inventory = CoreHost.Add<InventoryManager>("InventoryManager");
        }
        if (build) Build();
    }

    public MissionManager.Level[] Levels;

    /// <summary>Builds (or builds again, as a new scene would) the manager over the current store.</summary>
    public MissionManager Build()
    {
        var go = new GameObject("MissionManager");
        go.SetActive(false);
        Manager = go.AddComponent<MissionManager>();
        Manager.PlayerLevels = Levels;
        go.SetActive(true);
        return Manager;
    }

    /// <summary>Marks every configured starter as handed out, so the next build draws at random.</summary>
    public static void NoStarters()
    {
        foreach (var key in GameParameters.starterMissions.Value) KeychainPrefs.SetInt(MissionManager.HardcodedCompletePrefix + key, 1);
    }

    public Mission Slot(int i) => Manager.ActiveMissions[i]!;

    public string?[] SlotKeys() => Manager.ActiveMissions.Select(m => m is null ? null : m.Key).ToArray();

    public Mission Find(string key) => Manager.AllMissions.Single(m => m.Key == key);

    /// <summary>Sends a mission message as the game's senders do: broadcast on the manager's object.</summary>
    public void Send(string message, object? argument = null) => Manager.gameObject.BroadcastMessage(message, argument);

    public void Frames(int n = 1) => T.Frames(n);

    public void Seconds(double s) => T.Seconds(s);

    public void Dispose() => T.Dispose();
}
