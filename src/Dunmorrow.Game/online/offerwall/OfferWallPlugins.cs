using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Online.Native;
using Dunmorrow.Game.Online.Native.Desktop;

namespace Dunmorrow.Game.Online.Offers;

/// <summary>
/// The desktop's stand-ins for the maker's two offer-wall classes. The currency manager keeps the
/// networks' balance in the local ledger and, once asked to check for updates, tells the object and
/// method it was made with (by name) whenever an offer was completed. Making a wall manager opens
/// the offer-wall panel with the networks in the order it was given.
/// </summary>
public static class OfferWallPlugins
{
    /// <summary>The currency manager's target: the object and method that hear of a new balance.</summary>
    public sealed class CurrencySession
    {
        public required string objectName;
        public required string method;
        public required int freeReward;
        public required int paidReward;
        public bool checking;
    }

    /// <summary>The currency manager made last in this process, or none.</summary>
    public static CurrencySession? Session { get; private set; }

    public static void Register()
    {
        NativeBridge.Register(new DesktopClass(NativeClasses.CurrencyManager)
            .Constructor(16, MakeCurrencyManager)
            .Instance("startCheckingForBalanceUpdate", static (self, _) =>
            {
                var session = (CurrencySession)self.State!;
                session.checking = true;
                // Coins earned while the game was away are reported as soon as it asks.
                if (OfferWallLedger.Balance != 0) Tell(session);
                return null;
            })
            .Instance("requestCurrentBalance", static (_, _) => (float)OfferWallLedger.Balance)
            .Instance("consumeCurrency", static (_, args) => OfferWallLedger.Consume(DesktopClass.Arg<float>(args, 0, "consumeCurrency"))));
        NativeBridge.Register(new DesktopClass(NativeClasses.WallManager)
            .Constructor(9, static args =>
            {
                string order = DesktopClass.Arg<string>(args, 0, "WallManager");
                DesktopClass.Arg<string>(args, 1, "WallManager");
                DesktopClass.Arg<DesktopObject>(args, 2, "WallManager");
                int free = Reward(DesktopClass.Arg<string>(args, 3, "WallManager"));
                int paid = Reward(DesktopClass.Arg<string>(args, 4, "WallManager"));
                OfferWallPanel.Open(order.Split(',', StringSplitOptions.RemoveEmptyEntries), free, paid);
                return null;
            }));
    }

    private static CurrencySession MakeCurrencyManager(object?[] args)
    {
        const string who = "CurrencyManager";
        DesktopClass.Arg<DesktopObject>(args, 0, who);
        var session = new CurrencySession
        {
            objectName = DesktopClass.Arg<string>(args, 1, who),
            method = DesktopClass.Arg<string>(args, 2, who),
            freeReward = DesktopClass.Arg<int>(args, 13, who),
            paidReward = DesktopClass.Arg<int>(args, 14, who),
        };
        for (int i = 3; i <= 6; i++) DesktopClass.Arg<bool>(args, i, who);
        for (int i = 7; i <= 12; i++) DesktopClass.Arg<string>(args, i, who);
        DesktopClass.Arg<string>(args, 15, who);
        return Session = session;
    }

    /// <summary>An offer was completed: the currency manager that checks for updates reports the new balance.</summary>
    public static void BalanceChanged()
    {
        if (Session is { checking: true } session) Tell(session);
    }

    private static void Tell(CurrencySession session) => NativeBridge.SendMessage(session.objectName, session.method, null);

    private static int Reward(string text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int coins) ? coins : 0;

    internal static void ResetForTests() => Session = null;
}
