using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Economy;

/// <summary>
/// The entry for coins won in play. An award is doubled, multiplied while the video bonus runs,
/// counted for the statistics, shown in a popup and credited to the inventory when the popup has
/// played; the coins are shown as a particle burst or as pooled coin objects flying out. The coin
/// objects are decoration: the credit never depends on them.
/// </summary>
public partial class CoinManager : Behaviour
{
    /// <summary>How the coins are shown.</summary>
    public enum DropStyle
    {
        Phys = 0,
        Script = 1,
        Particles = 2,
    }

    /// <summary>The kinds of pooled drop objects.</summary>
    public enum DropItemType
    {
        Coin = 0,
    }

    /// <summary>The text key of the video bonus's end, as 100-nanosecond UTC ticks.</summary>
    public const string MultiExpiresKey = "MultiExpires";

    public const string CoinSound = "Sounds/Game/SndGame_coin";
    public const string CoinMultiSound = "Sounds/Game/SndGame_coin_multi";

    /// <summary>The most coin objects one award throws.</summary>
    public const int MaxObjectsPerDrop = 7;

    public static CoinManager? instance;

    /// <summary>The clock of the video bonus; UTC, so a change of time zone or summer time neither
    /// stretches nor cuts the bonus.</summary>
    public static Func<DateTime> utcNow = static () => DateTime.UtcNow;

    public Dictionary<DropItemType, List<GameDropItem>> coinsAvail = new();
    public Dictionary<DropItemType, List<GameDropItem>> coinsInUse = new();
    public bool inited;

    protected override void Awake() => instance = this;

    protected override void Start() => BuildPools();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The video bonus runs: its stored end lies ahead.</summary>
    public static bool IsMultiplierRunning() => utcNow().Ticks < UtilScript.GetLongPref(MultiExpiresKey);

    /// <summary>Starts (or restarts) the video bonus for the given time from now.</summary>
    public static void StartMultiplier(TimeSpan duration) => UtilScript.SaveLongPref(MultiExpiresKey, (utcNow() + duration).Ticks);

    /// <summary>
    /// The coins an award of <paramref name="amt"/> credits: doubled and, while the video bonus runs,
    /// multiplied. Worked out in 64 bits and held at the largest count, so a large award (or one with
    /// the bonus) can never wrap round into a negative amount, which the inventory would take as a spend.
    /// </summary>
    public static int FinalAmount(int amt, bool bonus)
    {
        long total = (long)amt * 2;
        if (bonus) total *= Math.Max(1, (int)GameParameters.videoCoinMultiplier);
        return total >= int.MaxValue ? int.MaxValue : (int)total;
    }

    /// <summary>
    /// Awards coins won in play at a world position. Nothing for less than 1 coin. The amount is doubled
    /// and, while the video bonus runs, multiplied (<see cref="FinalAmount"/>); the popup and the effect go
    /// by the final amount.
    /// </summary>
    public void DropCoinHelper(Vector3 pos, int amt, DropStyle dropStyle, float scale, AudioSource? audioSrc, float soundDelay)
    {
        if (amt < 1) return;
        CallJournal.Record("CoinManager.DropCoinHelper", amt);
        amt = FinalAmount(amt, IsMultiplierRunning());

        var lifetime = LifetimeStatsTracker.instance;
        if (EngineObject.IsAlive(lifetime)) lifetime!.IncrementEarnedCoins(amt);
        var round = RoundStatsTracker.instance;
        if (EngineObject.IsAlive(round)) round!.IncrementEarnedCoins(amt);

        var hud = HudDisplay.instance;
        if (EngineObject.IsAlive(hud))
        {
            float popup = amt >= 6 ? hud!.ShowBigCoinCountWon(pos, amt) : hud!.ShowCoinCountWon(pos, amt);
            StartRoutine(AddCoinsAfter(amt, popup));
        }
        else
        {
            AddCoins(amt);
        }

        if (dropStyle == DropStyle.Particles)
        {
            var blasts = ExplosionManager.instance;
            string effect = amt >= 11 ? nameof(GrenadeManager.GrenadeType.Coins15) : amt >= 7 ? nameof(GrenadeManager.GrenadeType.Coins10) : nameof(GrenadeManager.GrenadeType.Coins5);
            if (EngineObject.IsAlive(blasts)) blasts!.ExplodeOne(pos, effect, 1f, soundDelay);
            return;
        }
        var sound = SoundManager.instance;
        if (EngineObject.IsAlive(sound))
            sound!.PlaySoundFromResourcesDelayed(amt <= 4 ? CoinSound : CoinMultiSound, audioSrc, soundDelay, true, audioSrc is null ? 0.7f : 1f, false);
        DropItems(pos, DropItemType.Coin, amt, dropStyle, scale);
    }

    /// <summary>The credit: the missions hear of the coins, the inventory gets them, the coin rate counts them.</summary>
    public void AddCoins(int coins)
    {
        Content.Scenes.RunSummary.CoinsEarned += coins;
        var missions = MissionManager.Singleton;
        if (EngineObject.IsAlive(missions)) missions!.gameObject.BroadcastMessage("OnCollected", coins, SendMessageOptions.DontRequireReceiver);
        var inventory = InventoryManager.instance;
        if (EngineObject.IsAlive(inventory)) inventory!.AddItemCount(InventoryManager.ComsumableType.Coins, coins, InventoryManager.TransactionType.Earned);
        var rate = CoinsStatTracker.instance;
        if (EngineObject.IsAlive(rate)) rate!.AddCoins(coins);
    }

    /// <summary>Credits the coins once the popup has played (game time); a failure is logged and goes no
    /// further. Until then the credit is on record as pending, so a quit can credit it at once
    /// (<see cref="CreditPendingNow"/>); a credit made that way is not made again here.</summary>
    public IEnumerator AddCoinsAfter(int amt, float wait)
    {
        int ticket = HoldCredit(amt);
        while (wait > 0f)
        {
            yield return null;
            wait -= Time.deltaTime;
        }
        if (!ReleaseCredit(ticket)) yield break;
        Credit(amt);
    }

    /// <summary>
    /// Credits every award still waiting for its popup, at once, in the order they were made. Everything
    /// that saves the run or the store on the way out calls this first (the run snapshot, the quit), as
    /// a pending credit is never cancelled: the popup showed the coins and the statistics counted them.
    /// </summary>
    public void CreditPendingNow()
    {
        while (pendingCredits.Count > 0)
        {
            var credit = pendingCredits[0];
            pendingCredits.RemoveAt(0);
            Credit(credit.coins);
        }
    }

    /// <summary><see cref="CreditPendingNow"/> on the coin manager of the scene, when there is one.</summary>
    public static void CreditAllPending()
    {
        var manager = instance;
        if (EngineObject.IsAlive(manager)) manager!.CreditPendingNow();
    }

    // The host calls this before it saves the store for the last time, whichever way the game ends.
    protected override void OnApplicationQuit() => CreditPendingNow();

    private readonly record struct PendingCredit(int ticket, int coins);

    /// <summary>Credits on their popup, oldest first; a plain list, reused, so an award allocates nothing here.</summary>
    private readonly List<PendingCredit> pendingCredits = new();
    private int nextTicket;

    private int HoldCredit(int coins)
    {
        int ticket = ++nextTicket;
        pendingCredits.Add(new PendingCredit(ticket, coins));
        return ticket;
    }

    /// <summary>Takes the credit off the record; false when it was credited already.</summary>
    private bool ReleaseCredit(int ticket)
    {
        for (int i = 0; i < pendingCredits.Count; i++)
        {
            if (pendingCredits[i].ticket != ticket) continue;
            pendingCredits.RemoveAt(i);
            return true;
        }
        return false;
    }

    private void Credit(int amt)
    {
        try
        {
            AddCoins(amt);
        }
        catch (Exception ex)
        {
            Log.Error("CoinManager.AddCoinsAfter() failed: " + ex.Message + "\nStack: " + ex.StackTrace);
        }
    }
}
