using System.Collections;
using Dunmorrow.Engine;
using Dunmorrow.Game.Online;
using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.Content.Dev;

/// <summary>
/// Development aid for looking at the club: DUNMORROW_DEV_CLUB=open presses the main menu's club
/// button a second after the menu shows; =promo then opens the first promo of the inbox once it has
/// loaded (with an account server set, see README).
/// </summary>
public sealed class DevClub : Behaviour
{
    public const string OpenVariable = "DUNMORROW_DEV_CLUB";

    private static readonly WaitForSecondsRealtime Poll = new(0.1f);
    private static readonly WaitForSecondsRealtime Settle = new(1f);

    public bool openPromo;

    protected override void Start() => StartRoutine(Open());

    private IEnumerator Open()
    {
        while (!MenuShowing()) yield return Poll;
        yield return Settle;
        Menu.instance!.ClubClicked();
        if (!openPromo) yield break;
        float giveUp = Time.realtimeSinceStartup + 15f;
        while (Time.realtimeSinceStartup < giveUp)
        {
            var client = FanClubController.instance;
            var promo = client is null ? null : client._messages.Find(static m => m.promo is not null);
            if (promo?.objectInstance is { } row)
            {
                yield return Settle;
                row.GetComponent<FanClubMessage>()?.RedeemClick();
                yield break;
            }
            yield return Poll;
        }
        Log.Warning("DevClub: no promo arrived to open");
    }

    private static bool MenuShowing()
    {
        var menu = Menu.instance;
        return IsAlive(menu) && IsAlive(menu!.mainMenuRoot) && menu.mainMenuRoot!.activeInHierarchy;
    }

    public static void Create(Func<string, string?>? read = null)
    {
        read ??= Environment.GetEnvironmentVariable;
        string mode = (read(OpenVariable) ?? "").Trim().ToLowerInvariant();
        if (mode is not ("open" or "promo")) return;
        new GameObject("DevClub").AddComponent<DevClub>().openPromo = mode == "promo";
    }
}
