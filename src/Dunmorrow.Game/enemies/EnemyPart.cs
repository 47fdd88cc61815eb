using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Enemies;

/// <summary>
/// The common base of the pieces of a bear that can come loose (figure, vehicle, extra riders, the
/// crate): where the piece sits in the bear's tree, switching its colliders and renderers, putting it
/// back after it was flung away, and the physics of being blown off, tumbling and exploding. Bears are
/// pooled, so every piece goes through spawn, play, loosen and pool many times in a run.
/// </summary>
public partial class EnemyPart : Behaviour
{
    /// <summary>The burnt look, for callers that only scorch.</summary>
    public const Enemy.DamageState TOAST = Enemy.DamageState.TOAST;

    private Vector3 origLoc;
    private Quaternion origRot = Quaternion.Identity;
    public Transform? useParent;
    public Transform? startWithParent;
    public List<Collider> myColliders = new();
    public List<Renderer> myRenderers = new();
    public Transform? myTransform;
    public Animation? anim;

    /// <summary>The bear this part belongs to, or none.</summary>
    public Enemy? enemyObject;

    public ModelExploder? modelExploder;
    public ModelExploder? modelExploder2;
    public Renderer? partRenderer;
    public int minYImpulse = 700;
    public int maxYImpulse = 1100;
    public int maxImpulse = 400;
    public float[] xTorquesExplosion = [10f];
    public float[] yTorquesExplosion = [-3500f, -6000f, 3500f, 6000f];
    public float[] zTorquesExplosion = [-2000f, -4000f, -7000f];
    public float[] xTorques = [-2000f, -1500f, 1500f, 2000f];
    public float[] yTorques = [700f, -700f];
    public float[] zTorques = [-3000f, -4000f];
    public Vector3 tumbleImpulse = new(900f, 20f, 0f);
    public string[] explodeSounds = [];
    public bool alreadyExploded;
    public EnemyCrate? crate;
    public bool inited;

    /// <summary>The damage look shown last (kept for callers that check a scorch).</summary>
    public Enemy.DamageState damageState;

    private Rigidbody? body;

    /// <summary>The piece's own rigid body, if it has one.</summary>
    public Rigidbody? Body => body ??= GetComponent<Rigidbody>();

    protected override void Awake() => Gather();

    /// <summary>What the piece is made of: its colliders, the renderers that are not shadows, its
    /// first animation component and a crate on the same object.</summary>
    protected void Gather()
    {
        myTransform = transform;
        myColliders.Clear();
        gameObject.GetComponentsInChildren(true, myColliders);
        myRenderers.Clear();
        foreach (var r in GetComponentsInChildren<Renderer>(true))
        {
            if (!IsShadow(r.gameObject.name)) myRenderers.Add(r);
        }
        anim = GetComponentInChildren<Animation>(true);
        crate = GetComponent<EnemyCrate>();
    }

    /// <summary>Shadows keep their own switch: a renderer whose object's name holds "shadow" in any case.</summary>
    public static bool IsShadow(string objectName) => objectName.Contains("SHADOW", StringComparison.OrdinalIgnoreCase);

    /// <summary>The subclass's part of spawning.</summary>
    public virtual void ChildSpawnStuff() { }

    public virtual bool IsEnemyCharacter() => false;

    /// <summary>Shows a damage look; the base only remembers it.</summary>
    public virtual void UpdateDamageState(Enemy.DamageState state) => damageState = state;

    /// <summary>Takes the home parent and pose, once, at the first spawn.</summary>
    public void Init()
    {
        inited = true;
        var t = transform;
        useParent = EngineObject.IsAlive(startWithParent) ? startWithParent : t.parent;
        t.SetParent(useParent, true);
        origLoc = t.localPosition;
        origRot = t.localRotation;
    }

    /// <summary>Brings the piece back home, shown and kinematic, its models rebuilt.</summary>
    public void OnSpawn()
    {
        if (!inited) Init();
        var t = transform;
        t.SetParent(useParent, false);
        t.localPosition = origLoc;
        t.localRotation = origRot;
        if (EngineObject.IsAlive(anim)) anim!.Rewind();
        SetEnabled(true);
        if (EngineObject.IsAlive(modelExploder)) modelExploder!.Reconstruct();
        if (EngineObject.IsAlive(modelExploder2)) modelExploder2!.Reconstruct();
        var rb = Body;
        if (rb is not null)
        {
            rb.isKinematic = true;
            rb.interpolation = RigidbodyInterpolation.None;
        }
        ChildSpawnStuff();
        alreadyExploded = false;
        if (EngineObject.IsAlive(crate)) ActivateAll(crate!.gameObject);
    }

    /// <summary>Colliders and renderers on or off; the rigid body kinematic while off.</summary>
    public void SetEnabled(bool on)
    {
        foreach (var c in myColliders)
            if (EngineObject.IsAlive(c)) c.enabled = on;
        var rb = Body;
        if (rb is not null) rb.isKinematic = !on;
        foreach (var r in myRenderers)
            if (EngineObject.IsAlive(r)) r.enabled = on;
    }

    /// <summary>Every collider solid (a dying bear's pieces bounce instead of passing through).</summary>
    public void UntriggerColliders()
    {
        foreach (var c in myColliders)
            if (EngineObject.IsAlive(c)) c.isTrigger = false;
    }

    /// <summary>The base reset before pooling: models rebuilt, hidden, home again.</summary>
    public virtual void OnPutInPool()
    {
        if (EngineObject.IsAlive(modelExploder)) modelExploder!.Reconstruct();
        if (EngineObject.IsAlive(modelExploder2)) modelExploder2!.Reconstruct();
        SetEnabled(false);
        var t = transform;
        t.SetParent(useParent, false);
        t.localPosition = origLoc;
        t.localRotation = origRot;
    }

    private static void ActivateAll(GameObject go)
    {
        go.SetActive(true);
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) ActivateAll(t.GetChild(i).gameObject);
    }
}
