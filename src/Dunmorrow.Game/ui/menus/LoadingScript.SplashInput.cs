using Dunmorrow.Engine;
using Dunmorrow.Game.UI.Hud;

namespace Dunmorrow.Game.UI.Menus;

public partial class LoadingScript
{
    public const string QuitTitle = "Quit Game?";
    public const string QuitBody = "Do you really want to quit to home screen?";

    /// <summary>The desktop's back key: Escape, or the gamepad's B or back button, held.</summary>
    public static bool BackKeyHeld() => Input.GetKey(KeyCode.Escape) || Input.GetKey(Gamepad.B) || Input.GetKey(Gamepad.Back);

    /// <summary>While the splash is up the back key asks whether to quit (shown again every frame the key
    /// is held), and Return taps (on the desktop so do a gamepad's A and Start, which have no mouse).</summary>
    private void CheckSplashInput()
    {
        var registered = GetInstance;
        bool waiting = registered is not null && !registered.continueLoading;
        if (BackKeyHeld() && waiting)
        {
            Log.Info("LOADING SCRIPT - BACK BUTTON - STILL ON SPLASH");
            if (IsAlive(quitDialog)) quitDialog!.ShowYesNo(QuitTitle, QuitBody, "Quit", "Cancel", Application.Quit, null, pause: false);
        }
        bool tapKey = Input.GetKey(KeyCode.Return) || Input.GetKey(Gamepad.A) || Input.GetKey(Gamepad.Start);
        if (tapKey && !continueLoading) Tapped();
    }
}
