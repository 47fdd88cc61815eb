using Dunmorrow.Engine;
using Dunmorrow.Game.UI.Hud;

namespace Dunmorrow.Game.Online;

/// <summary>The message boxes of the account client: a title, a body and one button whose click does
/// nothing more than close the box, always shown with the game paused.</summary>
public interface IFanClubMessageBox
{
    void ShowOk(string title, string body, string button);
}

/// <summary>
/// Hands the account client's boxes to the shared message dialog (<see cref="Dialog.Instance"/>). In a
/// scene without one the box is written to the log instead, so the player's situation is still on record.
/// </summary>
public sealed class DialogMessageBox : IFanClubMessageBox
{
    public static readonly DialogMessageBox Instance = new();

    private static readonly Action DoNothing = static () => { };

    public void ShowOk(string title, string body, string button)
    {
        var dialog = Dialog.Instance;
        if (dialog is null)
        {
            Log.Info("FanClubController: no message dialog for the box \"" + title + "\": " + body);
            return;
        }
        dialog.ShowOk(title, body, button, DoNothing, true);
    }
}
