using Dunmorrow.Engine;

namespace Dunmorrow.Game.World;

/// <summary>Marks its object to vanish on the Low tier: detail that costs more than it adds there.</summary>
public class RemoveForLowQty : Behaviour
{
    protected override void Start()
    {
        var quality = QualitySet.instance;
        if (EngineObject.IsAlive(quality)) quality!.AddToDisableOnLow(gameObject);
    }
}
