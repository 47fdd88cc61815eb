using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Models.Pickups;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.Tests.Weapons;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Tests.Economy;

/// <summary>
/// The coin award with everything it talks to: a HUD, the inventory (not a first start), the three
/// statistics trackers, a sound service whose two coin clips count their loads, the three coin blast
/// pools and a coin manager over a pool of the game's coin objects.
/// </summary>
internal sealed class CoinRig : IDisposable
{
    public readonly CoreHost T = new();
    public readonly Dictionary<string, int> SoundLoads = new(StringComparer.Ordinal);
    public readonly HudDisplay Hud;
    public readonly InventoryManager Inventory;
    public readonly LifetimeStatsTracker Lifetime;
    public readonly RoundStatsTracker Round;
    public readonly CoinsStatTracker Rate;
    public readonly ExplosionManager Blasts;
    public readonly CoinManager Coins;

    public CoinRig(int poolSize = 10)
    {
        TappedLoader.Make();
        foreach (var path in new[] { CoinManager.CoinSound, CoinManager.CoinMultiSound })
        {
            SoundLoads[path] = 0;
            T.Host.Resources.Register(path, () =>
            {
                SoundLoads[path]++;
                return AudioClip.Create(path, 441, 1, AudioMixer.OutputSampleRate, new float[441]);
            });
        }
        CoreHost.Add<SoundManager>("SoundManager");
        Dunmorrow.Game.Content.UI.UiContent.Register(T.Host.Resources);
        Hud = Dunmorrow.Game.Content.UI.HudContent.Build();
        KeychainPrefs.SetInt("pRfInitGoogle", 1);
        Inventory = CoreHost.Add<InventoryManager>("InventoryManager");
        Lifetime = CoreHost.Add<LifetimeStatsTracker>("Lifetime");
        Round = CoreHost.Add<RoundStatsTracker>("Round");
        Rate = CoreHost.Add<CoinsStatTracker>("Rate");
        CoreHost.Add<MissionManager>("MissionManager");
        Blasts = BlastRig.Manager((GrenadeManager.GrenadeType.Coins5, 2), (GrenadeManager.GrenadeType.Coins10, 2), (GrenadeManager.GrenadeType.Coins15, 2));
        var manager = new GameObject("CoinManager");
        CoinPickups.BuildPool(manager.transform, poolSize);
        Coins = manager.AddComponent<CoinManager>();
        T.Frames(1);
    }

    public static int Wallet => InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.Coins);

    public int Loads(string path) => SoundLoads[path];

    public int InUse => Coins.CoinsInFlight;

    /// <summary>The coin popup of the small or the big pool that shows now, or none.</summary>
    public Dunmorrow.Game.UI.Hud.HudPopup? Showing(bool big) => (big ? Hud.bigCoinPopups : Hud.coinPopups).Find(p => p.showing);

    public int Free => Coins.coinsAvail.TryGetValue(CoinManager.DropItemType.Coin, out var l) ? l.Count : 0;

    public void Dispose() => T.Dispose();
}
