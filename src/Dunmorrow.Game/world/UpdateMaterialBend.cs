using Dunmorrow.Engine;

namespace Dunmorrow.Game.World;

/// <summary>Copies the current bend into its own renderer's material every frame, for objects whose
/// material is not registered with the world bend: by <see cref="TurningManager.type"/>, 1 writes
/// "_XBend", 2 or 3 "_YBend" (and 0 into "_XBend"), 4 and above both; 0 writes nothing.</summary>
public class UpdateMaterialBend : Behaviour
{
    private Renderer? own;

    protected override void Awake() => own = GetComponent<Renderer>();

    protected override void Update()
    {
        if (!EngineObject.IsAlive(own)) return;
        int type = TurningManager.type;
        if (type <= 0) return;
        var m = own!.material;
        if (m is null) return;
        float s = TurningManager.cStr;
        if (type == 1)
        {
            m.SetFloat(WorldBend.XBend, s);
            m.SetFloat(WorldBend.YBend, 0f);
        }
        else if (type <= 3)
        {
            m.SetFloat(WorldBend.XBend, 0f);
            m.SetFloat(WorldBend.YBend, s);
        }
        else
        {
            m.SetFloat(WorldBend.XBend, s);
            m.SetFloat(WorldBend.YBend, s);
        }
    }
}
