using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.World;

/// <summary>
/// The bending world. The road is straight in the scene; it winds and climbs on screen because every
/// registered material carries "_XBend" (sideways) and "_YBend" (up or down), which the world shaders
/// apply with the square of the distance from the camera. Every so often a bend allowed by the newest
/// tile's terrain eases in over 2 s, holds, eases out over 6 s and pauses 2 s; turning bends are
/// framed by <see cref="OnStartCurve"/> and <see cref="OnEndCurve"/>. The same amounts go to the global
/// shader properties, so what is drawn without a registered material (the truck, thrown weapons,
/// particles) and the widgets placed over the world bend with the road.
/// </summary>
public partial class TurningManager : Behaviour
{
    /// <summary>What the last write to the materials bent.</summary>
    public enum CurrentAction
    {
        Turn = 0,
        Hill = 1,
        TurnAndHill = 2,
    }

    /// <summary>The curve events' callback: the sender is a boxed int, +1 for a bend to the left and −1
    /// for a bend to the right or a forced hill; the arguments are always none.</summary>
    public delegate void GenericDelegate(object sender, EventArgs? e);

    /// <summary>The shader that materials of devices matched by "NeedSurfaceShader" take.</summary>
    public const string SurfaceShaderName = "Mobile/Unlit Lightmaped DOF";

    /// <summary>Settings-file key of the device models that need the surface shader.</summary>
    public const string NeedSurfaceShaderKey = "NeedSurfaceShader";

    /// <summary>Materials bent from the start (set in the scene).</summary>
    public Material?[] BendMaterials = [];

    /// <summary>Materials that get the extra hill offset from the start (set in the scene).</summary>
    public Material?[] ExtraOffsetHill = [];

    /// <summary>The bent materials, each once.</summary>
    public List<Material?> BendList = new();

    /// <summary>The materials with the extra hill offset, each once.</summary>
    public List<Material?> OfferList = new();

    /// <summary>A new bend may start.</summary>
    public bool canBend;

    /// <summary>(minimum, maximum) of the pause after the hold before the next bend may start, in seconds.</summary>
    public Vector2 ResetInterval = new(3f, 6f);

    /// <summary>(minimum, maximum) of the hold at full strength, in seconds.</summary>
    public Vector2 CornerInterval = new(4f, 8f);

    /// <summary>(minimum, maximum) strength of sideways bends.</summary>
    public Vector2 CornerStrength = new(0.0008f, 0.0016f);

    /// <summary>(minimum, maximum) strength of every other bend.</summary>
    public Vector2 HillHeight = new(0.0003f, 0.0007f);

    /// <summary>Added to "_YBend" of the extra-offset materials while the sign is 1.</summary>
    public float extraOffset;

    /// <summary>The downhill counterpart of <see cref="extraOffset"/>, subtracted from "_YBend" of the
    /// extra-offset materials while the sign is 0 (a bend to the right or down).</summary>
    public float extraOffsetDowngill;

    /// <summary>The bear shader unless a device rule replaces it (set in the scene).</summary>
    public Shader? defaultTeddyShader;

    /// <summary>The device-rule log line has been written.</summary>
    public bool blacklistReported;

    /// <summary>Raised when a turning bend starts.</summary>
    public static event GenericDelegate? OnStartCurve;

    /// <summary>Raised when a turning bend has eased out.</summary>
    public static event GenericDelegate? OnEndCurve;

    /// <summary>The kind of the bend in force: 0 none, 1 sideways, 2 or 3 up/down, 4 to 6 both.</summary>
    public static int type = 4;

    /// <summary>A bend or forced hill is in progress.</summary>
    public static bool isBending;

    /// <summary>The strength ordinary bends write; the bend followers read it.</summary>
    public static float cStr;

    /// <summary>The kind last written to the materials.</summary>
    public static CurrentAction action;

    /// <summary>1 bends left (positive strength), 0 right (negative strength).</summary>
    public static float sign;

    /// <summary>A terrain switch's forced hill is pending: no bend starts.</summary>
    public static bool isWaitingToForceHill;

    /// <summary>The shader bear materials use.</summary>
    public static Shader? teddyShader;

    private static readonly object LeftSender = 1;
    private static readonly object RightSender = -1;

    private readonly FetchSettings.SettingsChangedDelegate onSettingsChanged;

    public TurningManager() => onSettingsChanged = () => UpdateShader(null);

    /// <summary>The first bend can come this many game seconds after the component starts.</summary>
    public const float FirstBendDelay = 15f;

    /// <summary>Game seconds of the ease-in of a bend (it moves half its strength a second).</summary>
    public const float EaseInSeconds = 2f;

    /// <summary>Game seconds of the ease-out of a bend (a sixth of its strength a second).</summary>
    public const float EaseOutSeconds = 6f;

    /// <summary>Game seconds between the end of the ease-out and the end of the bend.</summary>
    public const float SettleSeconds = 2f;

    protected override void Awake()
    {
        BendList = new List<Material?>(BendMaterials);
        OfferList = new List<Material?>(ExtraOffsetHill);
        teddyShader ??= defaultTeddyShader;
    }

    protected override void Start()
    {
        type = 4;
        SetMatBend(0f);
        StartRoutine(ResetBend(FirstBendDelay));
        FetchSettings.SettingsChangedEvent += onSettingsChanged;
        UpdateShader(null);
    }

    protected override void OnDestroy()
    {
        FetchSettings.SettingsChangedEvent -= onSettingsChanged;
        // The materials are shared content: a world that goes away leaves them flat.
        Flatten();
    }

    protected override void OnApplicationQuit() => Flatten();

    private void Flatten()
    {
        type = 4;
        foreach (var m in BendList)
        {
            if (m is null) continue;
            m.SetFloat(WorldBend.XBend, 0f);
            m.SetFloat(WorldBend.YBend, 0f);
        }
        foreach (var m in OfferList) m?.SetFloat(WorldBend.YBend, 0f);
        Shader.SetGlobalFloat(WorldBend.XBend, 0f);
        Shader.SetGlobalFloat(WorldBend.YBend, 0f);
    }

    /// <summary>Forgets the events' subscribers and the shared state, as a fresh process has them.</summary>
    public static void ResetStatics()
    {
        OnStartCurve = null;
        OnEndCurve = null;
        type = 4;
        isBending = false;
        cStr = 0f;
        action = CurrentAction.Turn;
        sign = 0f;
        isWaitingToForceHill = false;
        teddyShader = null;
    }

    private static void Raise(GenericDelegate? handlers, object sender)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((GenericDelegate)d)(sender, null);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "TurningManager: a curve event handler");
            }
        }
    }
}
