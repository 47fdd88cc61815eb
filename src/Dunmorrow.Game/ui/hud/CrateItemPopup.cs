using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;
using Kind = Dunmorrow.Game.Economy.InventoryManager.ComsumableType;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>
/// The reward of a crate or a boss, shown before it is granted: a crate rises over the truck, waits
/// for a tap (at most 4 s), bursts, and the weapon's model (or its icon) flies off toward the toolbox,
/// or the gems toward the gem counter; only then is the reward added. A second reward waits until
/// the first has landed. A reward is never lost: when the run resets, the HUD goes away or the game
/// quits while one is on its way, it (and every waiting one) is granted at once.
/// </summary>
public partial class CrateItemPopup : Behaviour
{
    public const string SeenCrateDropSuffix = "_seenCrateDrop";
    public const string GemSound = "Sounds/Game/SndGame_gem";
    public const string AmmoAddSound = "Sounds/Game/SndGame_ammo_add";

    public const float RiseSeconds = 0.8f;
    public const int TapChecks = 40;
    public const float TapCheckSeconds = 0.1f;
    public const float FlightSeconds = 0.8f;

    /// <summary>The longest a reward takes from its pickup to its grant when nobody taps.</summary>
    public const float RewardSeconds = RiseSeconds + TapChecks * TapCheckSeconds + 0.1f + 0.3f + 1.5f + FlightSeconds + 0.1f + 0.2f;

    private static readonly Vector3 RaisedPosition = new(0f, 1.7f, 0f);
    private static readonly WaitForSeconds TapCheck = new(TapCheckSeconds);
    private static readonly WaitForSeconds Beat = new(0.1f);
    private static readonly WaitForSeconds GemDelay = new(0.3f);
    private static readonly WaitForSeconds CleanUpWait = new(5f);

    public UISprite? crateSprite;
    public UILabel? numLabel;
    public TweenScale? scaleTween;
    public TweenPosition? moveOutTween;
    public Vector3 initPosition;
    public GameObject? spriteVisuals;
    public float timeToShowWeapon = 1.5f;
    public bool isShowing;
    public bool waitingForClick;
    public UISpinner? crateSpin;
    public UIHitArea? tapArea;
    public AudioSource? audioSource;

    private enum Path { Icon, CrateModel, ModelNoCrate }

    private struct Reward
    {
        public Path path;
        public GrenadeType weapon;
        public int count;
        public Kind kind;
        public Vector3 worldPos;
        public Vector3 start;
        public bool rightSide;
    }

    private readonly Queue<Reward> waiting = new();
    private Reward running;
    private bool runningGranted = true;
    private Grenade? model;

    protected override void Awake()
    {
        initPosition = transform.localPosition;
        SetTap(false);
        SetVisualScale(0f);
        if (IsAlive(numLabel)) numLabel!.enabled = false;
        if (IsAlive(moveOutTween)) moveOutTween!.enabled = false;
        if (IsAlive(scaleTween)) scaleTween!.enabled = false;
        if (IsAlive(crateSprite)) crateSprite!.enabled = false;
    }

    protected override void Update()
    {
        if (isShowing) return;
        if (IsAlive(moveOutTween) && moveOutTween!.enabled) moveOutTween.enabled = false;
        if (IsAlive(scaleTween) && scaleTween!.enabled) scaleTween.enabled = false;
    }

    // The animation's routines end with the object: whatever was on its way is granted now.
    protected override void OnDisable() => GrantPendingNow();

    protected override void OnDestroy() => GrantPendingNow();

    protected override void OnApplicationQuit() => GrantPendingNow();

    /// <summary>Hides the icon, rewinds its tweens and disables the tap, unless a reward is on its way
    /// (a later pickup waits for it rather than taking its crate over).</summary>
    public void Reset()
    {
        if (isShowing) return;
        ResetIcon();
    }

    private void ResetIcon()
    {
        SetVisualScale(0f);
        if (IsAlive(crateSprite)) crateSprite!.enabled = false;
        if (IsAlive(scaleTween)) scaleTween!.ResetToBeginning();
        if (IsAlive(moveOutTween)) moveOutTween!.ResetToBeginning();
        SetTap(false);
    }

    /// <summary>A new run: the reward on its way and every waiting one are granted at once, and the
    /// popup is idle again.</summary>
    public void FinishNow()
    {
        GrantPendingNow();
        ResetIcon();
    }

    /// <summary>Grants the running reward (when not granted yet) and every waiting one, stops the
    /// animation and puts the crate and the model away.</summary>
    public void GrantPendingNow()
    {
        if (!runningGranted)
        {
            runningGranted = true;
            AfterWeaponAnimation(running.weapon, running.count, running.kind);
        }
        while (waiting.Count > 0)
        {
            var next = waiting.Dequeue();
            AfterWeaponAnimation(next.weapon, next.count, next.kind);
        }
        if (!isShowing) return;
        isShowing = false;
        waitingForClick = false;
        StopAllRoutines();
        ReturnModel();
        if (IsAlive(PopupCrate.instance)) PopupCrate.instance!.HideNow();
        if (IsAlive(crateSpin)) crateSpin!.enabled = false;
        if (IsAlive(crateSprite)) crateSprite!.enabled = false;
        SetVisualScale(0f);
        SetTap(false);
    }

    /// <summary>An icon reward out of a crate; its flight starts at <paramref name="target1Pos"/>.</summary>
    public void MoveCrateSprite(GrenadeType weapon, int countToAdd, Kind weaponConsumableToAdd, Vector3 worldSpawnPos, Vector3 target1Pos, Vector3 target2Pos = default)
    {
        CallJournal.Record("CrateItemPopup.MoveCrateSprite", GrenadeManager.NameOf(weapon));
        Begin(new Reward { path = Path.Icon, weapon = weapon, count = countToAdd, kind = weaponConsumableToAdd, worldPos = worldSpawnPos, start = target1Pos });
    }

    /// <summary>The weapon's model rising out of a crate.</summary>
    public void MoveCrate3DObj(GrenadeType weapon, int countToAdd, Vector3 worldPos, Kind weaponConsumableToAdd)
    {
        CallJournal.Record("CrateItemPopup.MoveCrate3DObj", GrenadeManager.NameOf(weapon));
        Begin(new Reward { path = Path.CrateModel, weapon = weapon, count = countToAdd, kind = weaponConsumableToAdd, worldPos = worldPos });
    }

    /// <summary>The model without a crate (the bosses' gems).</summary>
    public void Move3DObjNoCrate(GrenadeType weapon, bool isSuperWeapon, int countToAdd, Vector3 worldPos, bool rightSide, Kind weaponConsumableToAdd)
    {
        CallJournal.Record("CrateItemPopup.Move3DObjNoCrate", GrenadeManager.NameOf(weapon));
        Begin(new Reward { path = Path.ModelNoCrate, weapon = weapon, count = countToAdd, kind = weaponConsumableToAdd, worldPos = worldPos, rightSide = rightSide });
    }

    private void Begin(Reward reward)
    {
        if (isShowing)
        {
            waiting.Enqueue(reward);
            return;
        }
        if (!gameObject.activeInHierarchy)
        {
            AfterWeaponAnimation(reward.weapon, reward.count, reward.kind);
            return;
        }
        running = reward;
        runningGranted = false;
        if (reward.path == Path.Icon)
        {
            StartIcon(reward);
            return;
        }
        if (IsAlive(crateSprite)) crateSprite!.enabled = false;
        if (IsAlive(numLabel)) numLabel!.enabled = false;
        var manager = GrenadeManager.instance;
        model = IsAlive(manager) ? manager!.PrepGrenadeForCrateDrop(reward.weapon, reward.worldPos) : null;
        if (model is null)
        {
            // No model free: the icon path instead (straight away: the HUD has made its pickup already).
            var hud = Hud.instance;
            StartIcon(reward with { path = Path.Icon, start = IsAlive(hud) ? hud!.crateSpriteOrigPos : initPosition });
            return;
        }
        SetSpriteScale(0f);
        transform.localPosition = initPosition;
        StartRoutine(reward.path == Path.CrateModel ? CrateModelRoutine(reward) : NoCrateRoutine(reward));
    }

    private void StartIcon(Reward reward)
    {
        running = reward;
        runningGranted = false;
        if (IsAlive(crateSprite))
        {
            crateSprite!.transform.localScale = Vector3.One;
            crateSprite.spriteName = GrenadeManager.IconFor(reward.weapon);
        }
        if (IsAlive(numLabel)) numLabel!.text = reward.count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        transform.localPosition = initPosition;
        if (IsAlive(moveOutTween)) moveOutTween!.from = reward.start;
        if (IsAlive(scaleTween))
        {
            scaleTween!.from = new Vector3(0.9f, 0.9f, 0.9f);
            scaleTween.ResetToBeginning();
        }
        SetVisualScale(1f);
        StartRoutine(IconRoutine(reward));
    }

    private void SetTap(bool on)
    {
        if (IsAlive(tapArea)) tapArea!.enabled = on;
    }

    private void SetVisualScale(float s)
    {
        if (IsAlive(spriteVisuals)) spriteVisuals!.transform.localScale = new Vector3(s, s, s);
    }

    private void SetSpriteScale(float s)
    {
        if (IsAlive(crateSprite)) crateSprite!.transform.localScale = new Vector3(s, s, s);
    }

    /// <summary>The tap on the waiting crate bursts it at the next check.</summary>
    public void OnClick()
    {
        waitingForClick = false;
        SetTap(false);
    }

    private IEnumerator WaitForTap()
    {
        waitingForClick = true;
        SetTap(true);
        for (int i = 0; waitingForClick && i < TapChecks; i++) yield return TapCheck;
        waitingForClick = false;
        SetTap(false);
    }

    /// <summary>The grant and what follows it; the next waiting reward starts.</summary>
    private void Land(Reward reward)
    {
        if (!runningGranted)
        {
            runningGranted = true;
            int seen = AfterWeaponAnimation(reward.weapon, reward.count, reward.kind);
            PlayOwn(AmmoAddSound);
            AfterGrant(reward.weapon, seen);
        }
        isShowing = false;
        if (waiting.Count > 0) Begin(waiting.Dequeue());
    }

    private void PlayOwn(string path)
    {
        var sound = SoundManager.instance;
        if (IsAlive(sound)) sound!.PlaySoundFromResources(path, audioSource, false, 1f, false, false, 1f);
    }

    /// <summary>
    /// The contents are granted, the drops of that weapon the player has seen are counted (up to 2;
    /// the crates double a weapon's first drop), and gems count in the statistics, the first gems a
    /// player sees queuing the gem announcement for the wave break. Returns how often the weapon had
    /// been seen before.
    /// </summary>
    public static int AfterWeaponAnimation(GrenadeType weapon, int numWeaponsToAdd, Kind weaponConsumableToAdd)
    {
        var inventory = InventoryManager.instance;
        if (EngineObject.IsAlive(inventory) && weaponConsumableToAdd != Kind.None)
            inventory!.AddItemCount(weaponConsumableToAdd, numWeaponsToAdd, InventoryManager.TransactionType.Earned);
        var hud = Hud.instance;
        if (EngineObject.IsAlive(hud) && EngineObject.IsAlive(hud!.cratePopup)) hud.cratePopup!.SetVisualScale(0f);
        string key = GrenadeManager.IconFor(weapon) + SeenCrateDropSuffix;
        int seen = KeychainPrefs.GetInt(key, 0);
        if (seen <= 1) KeychainPrefs.SetInt(key, seen + 1);
        if (weapon != GrenadeType.Bucks) return seen;
        var lifetime = LifetimeStatsTracker.instance;
        if (EngineObject.IsAlive(lifetime)) lifetime!.IncrementEarnedRubies(1);
        var round = RoundStatsTracker.instance;
        if (EngineObject.IsAlive(round)) round!.IncrementEarnedRubies(1);
        var enemies = Waves.EnemyManager.instance;
        if (seen == 0 && EngineObject.IsAlive(enemies)) enemies!.AddPendingUnlock(GrenadeType.Bucks);
        return seen;
    }
}
