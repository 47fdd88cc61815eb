using Dunmorrow.Engine;
using Dunmorrow.Game.Tests.UI.Menus;

namespace Dunmorrow.Game.Tests.UI;

/// <summary>
/// A software renderer pays for every pixel the interface blends, seen or not: a sliced sprite whose
/// centre is clear in its atlas (a frame, a vignette) must leave that centre out rather than blend
/// nothing over the screen.
/// </summary>
public class ClearCentreTests
{
    [Fact]
    public void No_sliced_sprite_of_the_hud_or_the_main_menu_blends_a_clear_centre()
    {
        using (var hud = new HudRig()) Assert.Empty(ClearCentres());
        using var menu = new MenuRig();
        menu.ToMainMenu();
        Assert.Empty(ClearCentres());
    }

    /// <summary>The sliced sprites (inactive ones too) that fill a centre whose atlas pixels are all clear.</summary>
    private static List<string> ClearCentres()
    {
        var found = new List<string>();
        foreach (var s in EngineObject.FindObjectsOfType<UISprite>(includeInactive: true))
        {
            if (s.type != UISpriteType.Sliced || !s.fillCenter || s.atlas is null || s.GetSprite() is not { } sd) continue;
            var tex = s.atlas.texture;
            var px = tex.GetPixels32();
            bool clear = sd.width - sd.borderLeft - sd.borderRight > 0 && sd.height - sd.borderBottom - sd.borderTop > 0;
            for (int y = sd.y + sd.borderBottom; clear && y < sd.y + sd.height - sd.borderTop; y++)
                for (int x = sd.x + sd.borderLeft; clear && x < sd.x + sd.width - sd.borderRight; x++)
                    clear = px[(y * tex.width) + x].a == 0;
            if (clear) found.Add(s.name + " (" + sd.name + ")");
        }
        return found;
    }
}
