using Dunmorrow.Engine;
using Dunmorrow.Game.Waves;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>Shows the best completed wave of the current world each time its screen opens.</summary>
public class BestWaveLabel : Behaviour
{
    public UILabel? label;

    protected override void OnEnable()
    {
        if (label is null) return;
        var waves = WaveManager.instance;
        int best = IsAlive(waves) ? waves!.GetHighestWaveForCurrentScene() : 0;
        label.text = Menu.BestWavePrefix + best.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
