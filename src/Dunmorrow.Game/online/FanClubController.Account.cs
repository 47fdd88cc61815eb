using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Online;

/// <summary>The logout on an expired token and the internet check.</summary>
public partial class FanClubController
{
    public const string LoggedOutTitle = "Logged out";
    public const string LoggedOutBody = "Hey, you have been logged out of the Orvane.  Request a pin and and restore your save if that was unintended.";

    /// <summary>
    /// The server no longer accepts the member token: the player continues as a guest with the same fan
    /// code. The box shows only while a token was held, so a second 401 arriving after the first only
    /// clears again.
    /// </summary>
    public void AuthenticationExpired()
    {
        if (!string.IsNullOrEmpty(_token)) ShowBox(LoggedOutTitle, LoggedOutBody, "Ok");
        _token = "";
        DeleteStoredToken();
        _name = "";
        KeychainPrefs.DeleteKey(_FAN_NAME_SAVE_KEY);
        KeychainPrefs.Save();
        UpdateUI();
    }

    /// <summary>False, with the "No Internet Connection" box, when the device is offline or no account
    /// server is set; true without a box otherwise.</summary>
    public bool CheckInternet()
    {
        if (URL is not null && Application.internetReachability != NetworkReachability.NotReachable) return true;
        ShowBox("No Internet Connection", "Please connect to the internet and try again.", "OK");
        return false;
    }
}
