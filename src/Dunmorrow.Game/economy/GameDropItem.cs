using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Economy;

/// <summary>
/// One pooled coin object that an award throws out to show the coins won: it flies for a fixed time,
/// plays its despawn effect, disappears and hands itself back to the coin manager. Decoration only:
/// the player never touches it and the coins are credited whatever happens to it.
/// </summary>
public class GameDropItem : Behaviour
{
    public CoinManager.DropItemType key = CoinManager.DropItemType.Coin;

    /// <summary>Seconds from a physics throw to the start of the despawn effect, plus 0.3 s.</summary>
    public float dropPlayTime = 2f;

    /// <summary>The same for a scripted flight, and the length of its rise.</summary>
    public float nonGravityDropPlayTime = 1f;

    public float[] yForces = [5f, 6f, 7f, 8f, 9f];
    public float[] zForces = [-0.5f, -0.2f, 0f, 0.2f, 0.5f];
    public float xForce = 20f;

    public Renderer? mainObjRenderer;
    public ParticleSystem? despawnParticles;
    public Transform? myTransform;

    /// <summary>The despawn effect's settings.</summary>
    public MainModule? pMain;

    private const float DespawnLead = 0.3f;
    private const float AfterDespawn = 0.2f;
    private const float MaxLaunchDelay = 0.3f;

    private Rigidbody? body;
    private Collider? hitBox;

    protected override void Awake()
    {
        myTransform = transform;
        body = GetComponent<Rigidbody>();
        hitBox = GetComponent<Collider>();
        if (despawnParticles is not null) pMain = despawnParticles.main;
    }

    /// <summary>Places the coin on the truck at a world position, shown, at the given size.</summary>
    public void Spawn(float scale, Vector3 pos)
    {
        var truck = Truck.instance;
        if (EngineObject.IsAlive(truck)) transform.SetParent(truck!.transform, true);
        transform.localScale = new Vector3(scale, scale, scale);
        transform.position = pos;
        transform.localRotation = Quaternion.Identity;
        gameObject.SetActive(true);
        if (mainObjRenderer is not null) mainObjRenderer.enabled = true;
    }

    /// <summary>Throws the coin with the physics engine; it is left behind by the truck.</summary>
    public void DropWithForces()
    {
        if (pMain is not null) pMain.startSizeMultiplier = 0.8f;
        StartRoutine(PlayDropWithForce());
    }

    /// <summary>Raises the coin on the truck with a tween; it rides along with the truck.</summary>
    public void DropWithScript()
    {
        if (pMain is not null) pMain.startSizeMultiplier = 0.4f;
        StartRoutine(PlayDropWithScript());
    }

    /// <summary>Back to the pool's state: still, hidden, under the coin manager, switched off.</summary>
    public void Inactivate()
    {
        if (body is not null) body.isKinematic = true;
        if (hitBox is not null) hitBox.enabled = false;
        if (mainObjRenderer is not null) mainObjRenderer.enabled = false;
        var manager = CoinManager.instance;
        if (EngineObject.IsAlive(manager)) transform.SetParent(manager!.transform, true);
        gameObject.SetActive(false);
    }

    private IEnumerator PlayDropWithForce()
    {
        ApplyDropForce();
        yield return Wait(dropPlayTime - DespawnLead);
        yield return Despawn();
    }

    private IEnumerator PlayDropWithScript()
    {
        Tweens.MoveLocal(transform, transform.localPosition + new Vector3(0f, 2.2f, 0f), nonGravityDropPlayTime);
        Tweens.RotateLocal(transform, new Vector3(0f, 270f, 0f), nonGravityDropPlayTime);
        yield return Wait(nonGravityDropPlayTime - DespawnLead);
        yield return Despawn();
    }

    private IEnumerator Despawn()
    {
        float effect = 0f;
        if (despawnParticles is not null)
        {
            despawnParticles.Play();
            effect = despawnParticles.main.duration;
        }
        yield return Wait(DespawnLead);
        if (mainObjRenderer is not null) mainObjRenderer.enabled = false;
        yield return Wait(effect);
        yield return Wait(AfterDespawn);
        Tweens.Kill(transform);
        var manager = CoinManager.instance;
        if (EngineObject.IsAlive(manager)) manager!.CollectDropItem(this);
        else Inactivate();
    }

    /// <summary>Off the truck and onto the physics: a random upward and sideways impulse after a short
    /// random delay, a spin one frame later.</summary>
    private void ApplyDropForce()
    {
        transform.SetParent(null, true);
        if (hitBox is not null) hitBox.enabled = true;
        if (body is not null) body.isKinematic = false;
        var impulse = new Vector3(xForce, RandomUtil.Rnd(yForces), RandomUtil.Rnd(zForces));
        float delay = EngineRandom.Range(0f, MaxLaunchDelay);
        StartRoutine(PushAfter(delay, impulse));
        StartRoutine(SpinAfter(delay));
    }

    private IEnumerator PushAfter(float delay, Vector3 impulse)
    {
        yield return Wait(delay);
        body?.AddForce(impulse, ForceMode.Impulse);
    }

    private IEnumerator SpinAfter(float delay)
    {
        yield return Wait(delay);
        yield return null;
        body?.AddTorque(new Vector3(EngineRandom.Range(-5, 5), EngineRandom.Range(-5, 5), 5f));
    }

    /// <summary>Game seconds counted down frame by frame, so no wait object is made per throw.</summary>
    private static IEnumerator Wait(float seconds)
    {
        while (seconds > 0f)
        {
            yield return null;
            seconds -= Time.deltaTime;
        }
    }
}
