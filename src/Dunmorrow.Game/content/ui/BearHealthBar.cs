using Dunmorrow.Engine;
using Dunmorrow.Game.UI.Hud;

namespace Dunmorrow.Game.Content.UI;

/// <summary>The overhead health bar a bear asks for: a slider whose fill is the bear's health, on the
/// interface layer, registered as the template "UI/BearHealthBar".</summary>
public static class BearHealthBar
{
    public const string Path = "UI/BearHealthBar";
    public const int Width = 86;
    public const int Height = 16;

    public static void Register(ResourceRegistry resources) => resources.Register(Path, Build);

    public static GameObject Build()
    {
        var go = new GameObject("BearHealthBar") { layer = UiKit.Layer };
        go.AddComponent<UnitHUD>();
        var back = UiKit.Sliced(go.transform, "Back", HudSprites.BarBack, Width, Height, 0, 60, Color.white, 20);
        var fill = UiKit.Sliced(back.transform, "Fill", HudSprites.BarFill, Width - 6, Height - 6, -(Width / 2f) + 3f, 0, UiPalette.HealthLow, 21, UIPivot.Left);
        var slider = back.gameObject.AddComponent<UISlider>();
        slider.foregroundWidget = fill;
        slider.backgroundWidget = back;
        slider.value = 1f;
        return go;
    }
}
