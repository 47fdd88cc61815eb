using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Enemies;

/// <summary>
/// The visible bear: its textured body with outfit accessories, its face, its jump onto the truck,
/// how a blast throws it, its burning, rock throwing, and a per-frame check that removes a bear that
/// fell through the world or was left far behind. The extra riders are figures too.
/// </summary>
public partial class EnemyCharacter : EnemyPart
{
    /// <summary>Face expressions; each is drawn by a face mesh of its own.</summary>
    public enum FaceExpression { Default = 0, Hit = 1, Left = 2, Right = 3 }

    /// <summary>The shader every bear look is drawn with (the lit world shader, bent with the world).</summary>
    public const string BearShader = "Lit";

    public float[] xForces = [400f, 500f, 600f];
    public float[] yForces = [600f, 800f, 1000f, 1100f];
    public float[] zForces = [200f, 400f, 600f, 800f];
    public Vector3 bearToTruckOffset = new(0f, -0.7f, -1.93f);
    public Vector3 flyBearToTruckOffset = new(0f, 0f, -2.25f);
    private Dictionary<FaceExpression, Vector2> expressionToOffset = new();
    public Transform? plungerLocator;
    public Transform? bearHeadLocater;
    public Transform? neckLocator;
    public Transform? rightShoulderLocator;
    public Transform? leftShoulderLocator;
    public Transform? rightHandLocator;
    public Transform? leftHandLocator;
    private HatPool? hatPool;
    private Transform? myHat, myNeck, myRightShoulder, myLeftShoulder, myRightHand, myLeftHand;
    public Transform? rockSpawn;
    public GameObject? bearRockPrefab;
    public SphereCollider? bodyCollider;
    public Texture2D? scorchLightmap;
    private FaceExpression currentDefault;
    private Routine? blinkCoroutine;
    private Routine? throwAnimationCoroutine;
    private bool stopJump;
    private TweenHandle jumpTween;
    private float zImpulse;
    public bool isBurning;
    private bool burnFromNapalm;
    private float burnTime;
    private float chance = 0.0033333334f;
    private BearOutfits.OutfitDetails? myOutfit;
    private GameObject? activeRock;
    private bool rockHasBeenThrown;
    private bool rockLerpStopped;

    /// <summary>Every renderer that shows the fur: they share the figure's one look material, so the
    /// outfit texture and the scorch reach the whole body at once.</summary>
    public List<Renderer> skinRenderers = new();

    /// <summary>The face: its filter and one mesh per expression, in the enumeration's order.</summary>
    public MeshFilter? faceFilter;
    public Mesh[] faceMeshes = [];

    /// <summary>The expression on show now (standing, or a temporary one).</summary>
    public FaceExpression shownExpression;

    private int faceVersion;

    public BearOutfits.OutfitDetails? Outfit => myOutfit;

    public FaceExpression StandingExpression => currentDefault;

    public Transform? WornHat => myHat;

    public GameObject? ActiveRock => activeRock;

    public bool RockHasBeenThrown => rockHasBeenThrown;

    public override void ChildSpawnStuff() => isBurning = false;

    public override bool IsEnemyCharacter() => true;

    protected override void Start()
    {
        currentDefault = FaceExpression.Default;
        expressionToOffset = new Dictionary<FaceExpression, Vector2>
        {
            [FaceExpression.Default] = new(0f, 0f),
            [FaceExpression.Hit] = new(0f, -0.238f),
            [FaceExpression.Left] = new(0.333333f, 0f),
            [FaceExpression.Right] = new(0.666666f, 0f),
        };
        UpdateFaceAndStay(FaceExpression.Default);
        ShowFace(FaceExpression.Default);
        hatPool ??= HatPool.instance;
        blinkCoroutine = StartRoutine(BlinkCoroutine(Pick(BlinkDelays), Pick(BlinkIntervals)));
    }

    private static readonly float[] BlinkDelays = [0.5f, 1.3f, 0.7f];
    private static readonly float[] BlinkIntervals = [2.5f, 2.8f, 3.1f];

    /// <summary>The face-texture offset of an expression (kept for looks that draw faces by offset).</summary>
    public Vector2 OffsetOf(FaceExpression e) => expressionToOffset.TryGetValue(e, out var v) ? v : Vector2.Zero;

    protected override void Update()
    {
        TickFace();
        DropCheck();
    }

    /// <summary>Removes the bear whose figure fell below -10, is more than 100 m behind the truck, or
    /// (a crate bear) rode more than 2 m ahead of it.</summary>
    protected virtual void DropCheck()
    {
        var bear = enemyObject;
        if (!EngineObject.IsAlive(bear) || !bear!.isActive) return;
        var p = transform.position;
        bool drop = p.Y < -10f;
        var truck = Truck.instance;
        if (!drop && EngineObject.IsAlive(truck))
        {
            float tx = truck!.transform.position.X;
            if (!bear.isCrateBear && p.X < tx - 100f) drop = true;
            else if (bear.isCrateBear && p.X > tx + 2f)
            {
                UtilScript.Log("CRATE KILL bear at " + p);
                UtilScript.Log("CRATE KILL truck at " + truck.transform.position);
                UtilScript.Log("CRATE KILL y test " + (p.Y < -10f));
                drop = true;
            }
        }
        if (drop) bear.KillImmediately();
    }

    public override void UpdateDamageState(Enemy.DamageState state)
    {
        base.UpdateDamageState(state);
        if (!EngineObject.IsAlive(partRenderer)) return;
        var mat = LookMaterial();
        if (mat is null) return;
        mat.SetTexture("_LightmapTex", state is Enemy.DamageState.DAMAGED or Enemy.DamageState.TOAST ? scorchLightmap : null);
        mat.shader = BearShader;
    }

    public override void OnPutInPool()
    {
        if (blinkCoroutine is not null) StopRoutine(blinkCoroutine);
        blinkCoroutine = null;
        if (throwAnimationCoroutine is not null) StopRoutine(throwAnimationCoroutine);
        throwAnimationCoroutine = null;
        CleanupRock();
        base.OnPutInPool();
    }

    /// <summary>The figure's own look material, shared by all its skin renderers.</summary>
    private Material? LookMaterial()
    {
        if (!EngineObject.IsAlive(partRenderer)) return null;
        var mat = partRenderer!.material;
        if (mat is null) return null;
        foreach (var r in skinRenderers)
            if (EngineObject.IsAlive(r) && !ReferenceEquals(r.sharedMaterial, mat)) r.sharedMaterial = mat;
        return mat;
    }
}
