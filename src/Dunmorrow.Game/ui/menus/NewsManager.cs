using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>The remote news; here the check that runs each time play resumes.</summary>
public class NewsManager : Behaviour
{
    private static NewsManager? instance;

    public static NewsManager? Instance => EngineObject.IsAlive(instance) ? instance : null;

    public int checks;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void CheckAndDisplayNews()
    {
        checks++;
        NeighbourCalls.Record("NewsManager.CheckAndDisplayNews");
    }
}
