using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>The splash's full-screen tap target: a click anywhere on it is the loader's tap. It is no
/// button, so it takes no keyboard focus from the screen the splash uncovers.</summary>
public class SplashTapTarget : Behaviour
{
    public void OnClick() => Singleton<LoadingScript>.GetInstance?.Tapped();
}
