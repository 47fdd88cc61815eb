using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.Economy;

/// <summary>
/// One mission goal on an object of its own; the object's name is the mission's key. Only the progress
/// is stored ("Mission_" + key + "_CurAmt"); the rest comes from the catalogue every time it loads.
/// Every kind counts one mission message through a handler named after it; the manager keeps the
/// objects of the missions outside the three slots inactive, so only slot missions count anything.
/// </summary>
public class Mission : Behaviour
{
    public const string M_PREFIX = "Mission_";
    public const string ProgressSuffix = "_CurAmt";

    public enum DifficultyType
    {
        Easy = 0,
        Medium = 1,
        Hard = 2,
        /// <summary>Describes no mission: in a level's slot layout, a slot that stays empty.</summary>
        None = 3,
    }

    [SerializeField] private int curAmount;

    /// <summary>The text of the mission card and of the completion banner.</summary>
    public string Description = "";

    /// <summary>Chooses the pool, the experience (difficulty + 1) and the price in gems.</summary>
    public DifficultyType Difficulty;

    /// <summary>True: progress carries over from run to run; false: it counts within one run.</summary>
    public bool Lifetime;

    /// <summary>The player completed it with gems; read and cleared when the completion is reported.</summary>
    public bool wasBought;

    /// <summary>The amount at which the mission is finished.</summary>
    public int GoalAmount = 1;

    /// <summary>The completion banner was asked for; once per mission object.</summary>
    private bool hasShownBanner;

    private string? progressKey;
    private string? progressKeyName;

    /// <summary>Progress so far; every write is held to 0..<see cref="GoalAmount"/> (0 for a negative goal).</summary>
    public int CurAmount
    {
        get => curAmount;
        set => curAmount = Clamp(value);
    }

    public string Key => name;

    /// <summary>Progress as a share of the goal. A goal of 0 is met from the start, so it reads as full
    /// rather than as 0 / 0.</summary>
    public float Progress => GoalAmount > 0 ? (float)curAmount / GoalAmount : IsFinished() ? 1f : 0f;

    /// <summary>The store key of the progress, built once per name.</summary>
    public string ProgressKey
    {
        get
        {
            var n = name;
            if (progressKey is null || !ReferenceEquals(progressKeyName, n))
            {
                progressKeyName = n;
                progressKey = ProgressKeyOf(n);
            }
            return progressKey;
        }
    }

    /// <summary>The store key of the progress of the mission with that key.</summary>
    public static string ProgressKeyOf(string missionKey) => M_PREFIX + missionKey + ProgressSuffix;

    public bool HasShownBanner => hasShownBanner;

    private int Clamp(int value) => Math.Clamp(value, 0, Math.Max(0, GoalAmount));

    /// <summary>Completed with gems: marked bought and filled, without a banner.</summary>
    public virtual void MakeFinished()
    {
        wasBought = true;
        CurAmount = GoalAmount < 0 ? 0 : GoalAmount;
    }

    public virtual bool IsFinished() => curAmount == GoalAmount;

    /// <summary>The stored progress, held to the goal; without a stored value the progress stays as it is.</summary>
    public virtual void Load()
    {
        var key = ProgressKey;
        if (KeychainPrefs.HasKey(key)) CurAmount = KeychainPrefs.GetInt(key, 0);
    }

    public virtual void Save() => KeychainPrefs.SetInt(ProgressKey, curAmount);

    /// <summary>Back to 0, with the key written again, so it exists afterwards and holds 0.</summary>
    public virtual void Reset()
    {
        var key = ProgressKey;
        if (KeychainPrefs.HasKey(key)) KeychainPrefs.DeleteKey(key);
        CurAmount = 0;
        Save();
    }

    /// <summary>The receiver of "OnGameStart": a mission of one run starts again from 0 (the store is
    /// left alone); a lifetime mission keeps its progress.</summary>
    public virtual void OnGameStart()
    {
        if (!Lifetime) CurAmount = 0;
    }

    public virtual void AddAmount(int toAdd)
    {
        CurAmount = (int)Math.Clamp((long)curAmount + toAdd, int.MinValue, int.MaxValue);
        BannerWhenFinished();
    }

    public virtual void SetAmount(int num)
    {
        CurAmount = num;
        BannerWhenFinished();
    }

    /// <summary>The weapon the player must have unlocked before the mission is offered.</summary>
    public virtual GrenadeManager.GrenadeType GetWeaponRequired() => GrenadeManager.GrenadeType.None;

    /// <summary>The first time the mission is seen finished, the manager's banner announces it.</summary>
    private void BannerWhenFinished()
    {
        if (!IsFinished() || hasShownBanner) return;
        hasShownBanner = true;
        var manager = GetComponentInParent<MissionManager>(true);
        if (IsAlive(manager) && IsAlive(manager!.banner)) manager.banner!.MissionComplete(this);
    }

    /// <summary>The weapon of a weapon mission (its badge on the card and the banner): the target of a
    /// kill or use mission, the weapon whose ammunition a purchase mission counts, the repair kit for
    /// a repair mission; None for any other mission and for none.</summary>
    public static GrenadeManager.GrenadeType WeaponOf(Mission? mission) => mission switch
    {
        DestroyedWithMission m => m.Target,
        ItemUsedMission m => m.Target,
        ItemBoughtMission m => GrenadeManager.ConsumableToGrenade(m.Target),
        RepairedMission => GrenadeManager.GrenadeType.RepairKit,
        _ => GrenadeManager.GrenadeType.None,
    };
}
