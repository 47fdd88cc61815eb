using Dunmorrow.Engine;
using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.Tests.Core;

/// <summary>
/// The boot loader as it is once the splash has been tapped, for rigs that build a few managers and no
/// scenes: registered, its gate open, and switched off so that its boot (which would load the game
/// scene over the rig) and its splash keys never run.
/// </summary>
internal static class TappedLoader
{
    public static LoadingScript Make()
    {
        var loader = new GameObject("LoadingScript").AddComponent<LoadingScript>();
        loader.continueLoading = true;
        loader.startSplashActive = false;
        loader.enabled = false;
        return loader;
    }
}
