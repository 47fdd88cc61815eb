using System.Globalization;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Content.Dev;

/// <summary>
/// Dev aid: a practice target for trying out weapons without bears. It takes blasts, molotov hits and
/// the hits of weapons that do not explode the way a bear on the road does, logs every hit with its
/// damage and band, shows what is left on a bar above it and flashes when hit. Empty, it stands up
/// again after a while. It can keep a fixed place behind the truck, as a chasing bear would.
/// </summary>
public class DevTestTarget : Behaviour
{
    public int maxHealth = 100;
    public int health = 100;
    public int damageTaken;
    public int hits;

    /// <summary>Keep this offset from the truck (none: stand still).</summary>
    public Vector3? followTruckOffset;

    /// <summary>The bar that shows the health left (its z scale: it runs across the road), and the
    /// target's face that flashes.</summary>
    public Transform? healthBar;
    public MeshRenderer? face;

    public float standUpAfter = 3f;

    private Material? faceMaterial;
    private Color faceColour;
    private float flashUntil;
    private float downSince = -1f;

    protected override void Start()
    {
        if (EngineObject.IsAlive(face))
        {
            faceMaterial = face!.material;
            faceColour = faceMaterial?.color ?? Color.white;
        }
        ShowHealth();
    }

    protected override void Update()
    {
        if (followTruckOffset is { } offset && EngineObject.IsAlive(Truck.instance))
            transform.position = Truck.instance!.transform.position + offset;
        if (faceMaterial is not null && flashUntil > 0f && Time.time >= flashUntil)
        {
            faceMaterial.color = faceColour;
            flashUntil = 0f;
        }
        if (downSince >= 0f && Time.time - downSince >= standUpAfter)
        {
            downSince = -1f;
            health = maxHealth;
            ShowHealth();
            Log.Info("DevTestTarget " + name + ": up again");
        }
    }

    /// <summary>A blast: the damage of the band the target stands in, measured like a bear's.</summary>
    public void ApplyDamageFromExplosion(Grenade.ExplosionInfo info)
    {
        var p = transform.position;
        float distance = new Vector2(p.X - info.x, p.Z - info.z).Length() - BlastBands.BearEdge;
        var band = BlastBands.BandAt(info, distance);
        Take(BlastBands.DamageAt(info, distance), GrenadeManager.NameOf(info.grenadeType), band.ToString());
    }

    public void EnemyHitByNonExploding(Grenade.NonExplosionInfo info)
        => Take((int)MathF.Round(info.damageValue), GrenadeManager.NameOf(info.grenadeType), "hit");

    public void ApplyMolotovHit(float dmg)
    {
        var manager = GrenadeManager.instance;
        var record = EngineObject.IsAlive(manager) ? manager!.GetExplosionInfoForType(GrenadeManager.GrenadeType.Molotov) : null;
        Take((int)(record?.power ?? dmg), "Molotov", "splash");
    }

    public void OnNapalm(BurnNearObjects.BurnData burnData)
        => Log.Info("DevTestTarget " + name + ": set on fire, " + Text(burnData.DPS) + " per second for " + Text(burnData.BurnTime) + " s");

    private void Take(int damage, string weapon, string band)
    {
        hits++;
        damageTaken += damage;
        if (downSince < 0f) health = Math.Max(0, health - damage);
        Log.Info("DevTestTarget " + name + ": " + damage.ToString(CultureInfo.InvariantCulture) + " damage from " + weapon
            + " (" + band + "), " + health.ToString(CultureInfo.InvariantCulture) + " left");
        if (health == 0 && downSince < 0f) downSince = Time.time;
        ShowHealth();
        if (damage > 0 && faceMaterial is not null)
        {
            faceMaterial.color = new Color(1f, 1f, 1f);
            flashUntil = Time.time + 0.25f;
        }
    }

    private void ShowHealth()
    {
        if (!EngineObject.IsAlive(healthBar)) return;
        float left = maxHealth > 0 ? (float)health / maxHealth : 0f;
        healthBar!.localScale = new Vector3(1f, 1f, Math.Max(0.02f, left));
    }

    private static string Text(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);
}
