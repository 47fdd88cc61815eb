using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>Shows "v" and the application's version on the label of its object.</summary>
public class VersionNo : Behaviour
{
    private static VersionNo? myInstance;

    public static VersionNo? GetInstance => EngineObject.IsAlive(myInstance) ? myInstance : null;

    protected override void Awake()
    {
        myInstance = this;
        var label = GetComponent<UILabel>();
        if (label is not null) label.text = "v" + Application.version;
    }
}
