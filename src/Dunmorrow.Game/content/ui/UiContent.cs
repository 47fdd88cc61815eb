using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.UI;

/// <summary>The interface's content: its pictures and templates by resource path.</summary>
public static class UiContent
{
    public static void Register(ResourceRegistry resources)
    {
        HudAtlas.PaintInBackground();
        ComboPictures.Register(resources);
        BearHealthBar.Register(resources);
    }
}
