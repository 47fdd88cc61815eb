using Dunmorrow.Engine;

namespace Dunmorrow.Game.Online;

/// <summary>The message boxes of the account client: a title, a body and one button whose click does
/// nothing more than close the box, always shown with the game paused.</summary>
public interface IFanClubMessageBox
{
    void ShowOk(string title, string body, string button);
}

/// <summary>
/// Hands the account client's boxes to the shared message dialog. Until the scene has one, the box
/// is written to the log instead, so the player's situation is still on record.
/// </summary>
public sealed class DialogMessageBox : IFanClubMessageBox
{
    public static readonly DialogMessageBox Instance = new();

    public void ShowOk(string title, string body, string button)
    {
        Log.Info("FanClubController: message box \"" + title + "\": " + body);
    }
}
