using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Weapons;

/// <summary>
/// The oil barrel, a special weapon used from its button: a barrel tips out over the tailgate and back,
/// oil is poured on the road one puddle every 0.3 s while the truck drives on, and a slick trigger left
/// on the road ahead of where the pour began (over the stretch the puddles cover) makes the bears that
/// cross it skid (<see cref="OilSlick"/>). The holder rides with the truck; the poured puddles and the
/// slick stay on the road until they are done.
/// </summary>
public class OilBarrel : Behaviour
{
    public const string PourSound = "Sounds/Game/SndGame_oil_pour";

    /// <summary>Where the slick waits under the holder while the barrel is idle.</summary>
    public static readonly Vector3 ParkedSlick = new(0f, 0f, 26f);

    private static readonly WaitForSeconds PuddleWait = new(0.3f);
    private static readonly WaitForSeconds AfterBarrelWait = new(3f);

    public GameObject? barrelObject;
    public TweenPosition? barrelTween;
    public Renderer? barrelRenderer;
    public List<ParticleHelper> oilParticles = new();
    public Transform? myTransform;
    public static OilBarrel? instance;
    public Collider? slickCollider;

    private ParticleHelper.OnFinished[] puddleHomecomings = [];

    protected override void Awake()
    {
        instance = this;
        if (IsAlive(barrelRenderer)) barrelRenderer!.enabled = false;
        myTransform = transform;
        oilParticles.Clear();
        oilParticles.AddRange(GetComponentsInChildren<ParticleHelper>(true));
        // One return-home callback per puddle, made once: each puddle comes back under the holder when it is done.
        puddleHomecomings = new ParticleHelper.OnFinished[oilParticles.Count];
        for (int i = 0; i < oilParticles.Count; i++)
        {
            var puddle = oilParticles[i];
            puddleHomecomings[i] = () => { if (IsAlive(puddle) && IsAlive(this)) puddle.transform.SetParent(myTransform, true); };
        }
        if (IsAlive(slickCollider)) slickCollider!.enabled = false;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The barrel is out (its renderer shown).</summary>
    public bool IsActive() => IsAlive(barrelRenderer) && barrelRenderer!.enabled;

    /// <summary>Uses the weapon: the barrel out, the slick laid on the road where it is, the pour begins.</summary>
    public void Activate()
    {
        if (IsAlive(barrelRenderer)) barrelRenderer!.enabled = true;
        if (IsAlive(slickCollider))
        {
            slickCollider!.enabled = true;
            slickCollider.transform.SetParent(null, true);
        }
        if (IsAlive(barrelTween)) barrelTween!.ResetToBeginning();
        StartRoutine(RollBarrel());
        StartRoutine(Pour());
        var sound = SoundManager.instance;
        if (IsAlive(sound)) sound!.PlaySoundFromResources(PourSound, false, 1f, true);
    }

    /// <summary>The slick is taken off the road and parked under the holder again.</summary>
    public void Deactivate()
    {
        if (!IsAlive(slickCollider)) return;
        slickCollider!.enabled = false;
        slickCollider.transform.SetParent(myTransform, false);
        slickCollider.transform.localPosition = ParkedSlick;
    }

    private IEnumerator RollBarrel()
    {
        float duration = IsAlive(barrelTween) ? barrelTween!.duration : 0f;
        if (IsAlive(barrelTween)) barrelTween!.PlayForward();
        for (float left = duration; left > 0f; left -= Time.deltaTime) yield return null;
        if (IsAlive(barrelTween)) barrelTween!.PlayReverse();
        for (float left = duration; left > 0f; left -= Time.deltaTime) yield return null;
        if (IsAlive(barrelRenderer)) barrelRenderer!.enabled = false;
        yield return AfterBarrelWait;
        Deactivate();
    }

    private IEnumerator Pour()
    {
        for (int i = 0; i < oilParticles.Count; i++)
        {
            yield return PuddleWait;
            var puddle = oilParticles[i];
            if (!IsAlive(puddle)) continue;
            float z = IsAlive(barrelObject) ? barrelObject!.transform.position.Z : myTransform!.position.Z;
            puddle.transform.position = new Vector3(myTransform!.position.X, 0.33f, z);
            puddle.transform.SetParent(null, true);
            puddle.ActivateAndPlay(puddleHomecomings[i]);
        }
    }
}
