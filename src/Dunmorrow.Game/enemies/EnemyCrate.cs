using System.Collections;
using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Online;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;
using Kind = Dunmorrow.Game.Economy.InventoryManager.ComsumableType;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Enemies;

/// <summary>
/// The crate in a crate bear's sidecar. A thrown weapon that strikes it (a bullseye), any damage to the
/// bear that shakes it loose, or a fall to the ground opens it, once: a standard crate gives weapons
/// or gems, a medical crate repairs the truck. A player's first five standard crates follow a fixed
/// sequence; the later ones are rolled.
/// </summary>
public class EnemyCrate : Behaviour
{
    private const string SCRIPTED_CRATE_SEQUENCE_PARAM = "ScriptCrateSeq";

    public const string UnlockDartsKey = "UnlockDarts";
    public const string UnlockPlungerKey = "UnlockPlunger";
    public const string RepairSound = "Sounds/Game/SndGame_truck_repair";

    /// <summary>The contents of a player's first standard crates, in order.</summary>
    public static readonly Kind[] ScriptedSequence = [Kind.Grenades, Kind.Haybale, Kind.Molotovs, Kind.Bombs, Kind.Bucks];

    /// <summary>The crate as a part of its bear; its bear is the carrier.</summary>
    public EnemyPart? cratePart;

    /// <summary>Where the bullseye coins appear.</summary>
    public Transform? coinSpawn;

    /// <summary>Ground contacts after which a falling crate opens.</summary>
    public int explodeOnBounce = 1;

    public int bouncesSoFar;
    public bool crateAlreadyExploded;

    /// <summary>The coins of a bullseye.</summary>
    public const int BullseyeCoins = 5;

    protected override void Awake() => cratePart ??= GetComponent<EnemyPart>();

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision is null || crateAlreadyExploded || collision.collider is null) return;
        var other = collision.gameObject;
        if (IsThrownWeapon(other))
        {
            HandleDirectHit();
            return;
        }
        if (!other.CompareTag(ContactTags.Ground)) return;
        if (bouncesSoFar == 0) BlowUpCrateDelayed(1f);
        bouncesSoFar++;
        if (bouncesSoFar >= explodeOnBounce) DropWeapon();
    }

    /// <summary>A thrown weapon: tagged "Grenade", or carrying the weapon's own component.</summary>
    public static bool IsThrownWeapon(GameObject other)
        => other.CompareTag("Grenade") || other.GetComponentInParent<Grenade>(true) is not null;

    /// <summary>A bullseye: a popup, five coins, the crate opens and the carrier loses it.</summary>
    public void HandleDirectHit()
    {
        if (crateAlreadyExploded || !EngineObject.IsAlive(this)) return;
        var at = transform.position;
        var hud = HudDisplay.instance;
        if (EngineObject.IsAlive(hud) && at != System.Numerics.Vector3.Zero) hud!.ShowTextPopup(at + new System.Numerics.Vector3(0f, 0.5f, 0f), "Bullseye!");
        var coins = CoinManager.instance;
        if (EngineObject.IsAlive(coins) && coinSpawn is not null && coinSpawn.position != System.Numerics.Vector3.Zero)
            coins!.DropCoinHelper(coinSpawn.position, BullseyeCoins, CoinManager.DropStyle.Particles, 1f, GetComponent<AudioSource>(), 0.8f);
        DropWeapon();
        var carrier = Carrier();
        if (EngineObject.IsAlive(carrier)) carrier!.LostCrate();
    }

    /// <summary>Opens the crate after the wait, blowing its part off (damage to the carrier, swerves, deaths, crashes).</summary>
    public void BlowUpCrateDelayed(float wait)
    {
        if (!gameObject.activeInHierarchy) return;
        StartRoutine(BlowUpAfter(wait));
    }

    private IEnumerator BlowUpAfter(float wait)
    {
        while (wait > 0f)
        {
            yield return null;
            wait -= Time.deltaTime;
        }
        if (crateAlreadyExploded) yield break;
        if (EngineObject.IsAlive(cratePart)) cratePart!.AlwaysExplode(cratePart.transform.position);
        DropWeapon();
    }

    /// <summary>Opens the crate, once: it disappears, the missions and analytics hear of it, the contents go out.</summary>
    public void DropWeapon()
    {
        if (crateAlreadyExploded || !EngineObject.IsAlive(this)) return;
        crateAlreadyExploded = true;
        if (cratePart?.partRenderer is { } look && EngineObject.IsAlive(look)) look.gameObject.SetActive(false);
        var missions = MissionManager.Singleton;
        if (EngineObject.IsAlive(missions))
            missions!.gameObject.BroadcastMessage("OnDestroyed", DestroyedMission.EnemyType.Crate, SendMessageOptions.DontRequireReceiver);
        StatsTracking.logEvent("motorcycle_courier", "Got Crate", "Yes");
        AddWeapon();
    }

    /// <summary>Hands out the contents: a repair from a medical crate, weapons or gems from a standard one.</summary>
    public void AddWeapon()
    {
        var carrier = Carrier();
        if (!EngineObject.IsAlive(carrier)) Log.Warning("EnemyCrate: the crate on " + name + " has no carrier; it opens as a standard crate");
        else if (carrier!.crateType == Enemy.CrateType.Medical)
        {
            Repair();
            return;
        }

        var roll = InitLockedWeapons();
        int seq = KeychainPrefs.GetInt(SCRIPTED_CRATE_SEQUENCE_PARAM, 0);
        Kind contents;
        if (seq >= 0 && seq < ScriptedSequence.Length)
        {
            contents = ScriptedSequence[seq];
            KeychainPrefs.SetInt(SCRIPTED_CRATE_SEQUENCE_PARAM, seq + 1);
        }
        else
        {
            contents = roll.Roll();
            KeychainPrefs.SetInt(SCRIPTED_CRATE_SEQUENCE_PARAM, seq);
        }

        var weapon = WeaponFor(contents);
        int count = GameParameters.weaponsInCrate.TryGetValue(weapon, out var inCrate) ? inCrate.Value : 1;
        if (weapon == GrenadeType.Bucks)
        {
            var lifetime = LifetimeStatsTracker.instance;
            int games = EngineObject.IsAlive(lifetime) ? lifetime!.GetGamesPlayed() : KeychainPrefs.GetInt(LifetimeStatsTracker.GamesPlayedKey, 0) + 1;
            int meters = EngineObject.IsAlive(lifetime) ? lifetime!.GetMetersPlayed() : KeychainPrefs.GetInt(LifetimeStatsTracker.MetersPlayedKey, 0) + 1;
            StatsTracking.logEvent("GemDropFix", new Dictionary<string, string>
            {
                ["GamesPlayed"] = StatsTracking.ToRange(games, StatsTracking.gamesPlayedBuckets),
                ["MetersToDate"] = StatsTracking.ToRange(meters, StatsTracking.metersPlayedBuckets),
            });
        }
        else if (KeychainPrefs.GetInt(GrenadeManager.IconFor(weapon) + UI.Hud.CrateItemPopup.SeenCrateDropSuffix, 0) == 0)
        {
            count *= 2;
        }

        var hud = HudDisplay.instance;
        var at = transform.position;
        if (EngineObject.IsAlive(hud)) hud!.SetCrateSprite(weapon, at, count, contents, false);
    }

    /// <summary>
    /// The roll for this crate: a copy of the shared crate roll, with darts and the plunger added once
    /// the player has unlocked them. The shared roll itself is never changed (it is read-only), so the
    /// first crate after an unlock rolls as any other, and a roll refreshed from the remote
    /// configuration is taken up by the next crate.
    /// </summary>
    public static DiceRoll<Kind> InitLockedWeapons()
    {
        var roll = GameParameters.crateContentRoll.Copy();
        if (KeychainPrefs.GetInt(UnlockDartsKey, 0) != 0 && !Has(roll, Kind.Darts)) roll.AddOutcome(GameParameters.crateWeightDart, Kind.Darts);
        if (KeychainPrefs.GetInt(UnlockPlungerKey, 0) != 0 && !Has(roll, Kind.Plunger)) roll.AddOutcome(GameParameters.crateWeightPlunger, Kind.Plunger);
        return roll;
    }

    /// <summary>The weapon a crate's contents are shown and counted as.</summary>
    public static GrenadeType WeaponFor(Kind contents) => contents switch
    {
        Kind.Bucks => GrenadeType.Bucks,
        Kind.Molotovs => GrenadeType.Molotov,
        Kind.Bombs => GrenadeType.Bomb,
        Kind.TNTs => GrenadeType.TNT,
        Kind.Grenades => GrenadeType.Grenade,
        Kind.FlameBale => GrenadeType.FlameBale,
        Kind.Haybale => GrenadeType.Haybale,
        Kind.Plunger => GrenadeType.Plunger,
        Kind.Darts => GrenadeType.Darts,
        Kind.NinjaStar => GrenadeType.NinjaStar,
        Kind.MedicalKits => GrenadeType.MedicalKit,
        _ => GrenadeType.Wrench,
    };

    /// <summary>A medical crate heals 30 % of the truck's maximum, and only a hurt truck.</summary>
    private void Repair()
    {
        var truck = Truck.instance;
        if (!EngineObject.IsAlive(truck)) return;
        int max = truck!.GetMaxHealth();
        int heal = (int)MathF.Round(0.3f * max, MidpointRounding.ToEven);
        if (truck.health >= max) return;
        truck.SetHealth(Math.Min(truck.health + heal, max));
        var at = transform.position;
        var hud = HudDisplay.instance;
        if (EngineObject.IsAlive(hud) && at != System.Numerics.Vector3.Zero)
            hud!.ShowTextPopup(at + new System.Numerics.Vector3(0f, 0.5f, 0f), "+" + heal.ToString(CultureInfo.InvariantCulture) + " Health!");
        if (truck.repairParticles is { } repair && EngineObject.IsAlive(repair)) repair.ActivateAndPlay(null);
        var sound = SoundManager.instance;
        if (EngineObject.IsAlive(sound)) sound!.PlaySoundFromResources(RepairSound, false, 1f, false);
    }

    private Enemy? Carrier() => cratePart?.enemyObject;

    private static bool Has(DiceRoll<Kind> roll, Kind outcome)
    {
        foreach (var o in roll.Outcomes)
            if (o == outcome) return true;
        return false;
    }
}
