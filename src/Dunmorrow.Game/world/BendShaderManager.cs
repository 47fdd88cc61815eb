using Dunmorrow.Engine;

namespace Dunmorrow.Game.World;

/// <summary>A fixed bend for scenes without a world bend driver: its materials get "_ZBend" 0 and a
/// gentle fall-away "_YBend" of −0.0005 before the first frame, and lie flat again when the app quits.</summary>
public class BendShaderManager : Behaviour
{
    public const float FixedYBend = -0.0005f;

    public static BendShaderManager? instance;

    public Material?[] bendyMats = [];

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        foreach (var m in bendyMats)
        {
            if (m is null) continue;
            m.SetFloat(WorldBend.ZBend, 0f);
            m.SetFloat(WorldBend.YBend, FixedYBend);
        }
    }

    protected override void OnApplicationQuit()
    {
        foreach (var m in bendyMats)
        {
            if (m is null) continue;
            m.SetFloat(WorldBend.XBend, 0f);
            m.SetFloat(WorldBend.YBend, 0f);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
