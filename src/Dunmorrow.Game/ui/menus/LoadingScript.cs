using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>
/// The boot loader: the one registered single instance, kept across scenes. Until the player taps the
/// splash, <see cref="continueLoading"/> holds back sound effects, bear spawning and waves.
/// </summary>
public class LoadingScript : Singleton<LoadingScript>
{
    /// <summary>False until the splash is tapped; the menu and the enemy manager set it again later.</summary>
    public bool continueLoading;

    protected override void Awake()
    {
        if (SingletonFailure()) return;
    }

    /// <summary>The player tapped the splash: the game may go on.</summary>
    public void Tapped() => continueLoading = true;
}
