/*
 * Follows coins from OfferWallLedger through MultiWallAndroid into the inventory's coin count.
 * Apart from the network order test, each test builds a Rig, which registers the desktop plug-ins
 * and adds the inventory and the wall. Initialize has to succeed before the wall opens or accepts
 * a balance. A balance then reaches the wall as a plug-in message, which takes a frame to arrive,
 * or by a direct call of BalanceCallback. The ledger and the NativeBridge are static, so tests
 * alter them directly, beside the rig.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Online.Native;
using Dunmorrow.Game.Online.Native.Desktop;
using Dunmorrow.Game.Online.Offers;

namespace Dunmorrow.Game.Tests.Online;

/// <summary>The offer wall over the local ledger: network order, the panel, balance messages and coins.</summary>
public sealed class OfferWallTests
{
    private sealed class Rig : IDisposable
    {
        public readonly ServicesRig Online = new();
        public readonly MultiWallAndroid Wall;

        public Rig()
        {
            // Registration comes first so that Initialize finds the native classes. A test can
            // afterwards replace or remove one on the NativeBridge.
            DesktopPlugins.Register();
            ServicesRig.Add<InventoryManager>("InventoryManager");
            // The currency manager is handed an object name and a method name to report to, so the
            // wall's object takes its name from the constant.
            Wall = ServicesRig.Add<MultiWallAndroid>(MultiWallAndroid.GAMEOBJECT_NAME);
            Online.Frames(1);
        }

        public int Coins => InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.Coins);

        public void Dispose() => Online.Dispose();
    }

    /// <summary>
    /// A null or empty list gives the four default networks, but a list of unknown names gives an
    /// empty order and not the default. In the first row "foo" is dropped while the other two keep
    /// their order.
    /// </summary>
    public static TheoryData<string[]?, string> Orders => new()
    {
        { ["tapjoy", "foo", "aarki"], "tapjoy,aarki" },
        { [], "flurry,tapjoy,sponsorpay,aarki" },
        { null, "flurry,tapjoy,sponsorpay,aarki" },
        { ["aarki", "aarki", "flurry"], "aarki,aarki,flurry" },    // duplicates stay
        { ["Tapjoy", "FLURRY"], "" },                               // names are exact
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void The_network_order_keeps_the_known_names_in_their_order(string[]? remote, string order)
        => Assert.Equal(order, string.Join(",", MultiWallAndroid.OrderList(remote)));

    [Fact]
    public void The_wall_opens_with_the_order_and_a_completed_offer_arrives_as_coins_once()
    {
        using var r = new Rig();
        r.Wall.ShowOfferwall();                             // not started: nothing
        Assert.Null(OfferWallPanel.Current);

        r.Wall.Initialize();
        r.Wall.ShowOfferwall();
        var panel = OfferWallPanel.Current!;
        // Four networks with two rows each make eight. Row 0 is flurry's free offer and row 1 its
        // paid one, which the steps below complete by index.
        Assert.Equal(["flurry", "flurry", "tapjoy", "tapjoy", "sponsorpay", "sponsorpay", "aarki", "aarki"], panel.rows.Select(x => x.offer.network));
        Assert.Contains("OfferWallPanel: open with flurry,tapjoy,sponsorpay,aarki", r.Online.Log.Messages(LogLevel.Info));

        panel.Complete(0);                                   // a free offer: 250 coins to the ledger
        // Complete credits the ledger straight away, while the coins wait for the message. That is
        // why the ledger is read before the frame runs.
        Assert.Equal(250, OfferWallLedger.Balance);
        r.Online.Frames(1);                                  // the plug-in's message arrives
        Assert.Equal(250, r.Coins);
        Assert.Equal(0, OfferWallLedger.Balance);
        Assert.Contains("BALANCE CALLBACK balance = 250,  result = True", r.Online.Log.Messages(LogLevel.Info));
        Assert.Matches("\"Coins\":\\s*250", File.ReadAllText(r.Online.PathOf("prefs.json")));   // on the device at once

        // A second payment for row 0 would bring the total to 1000. The expected 750 is 250 + 500,
        // both delivered by one frame.
        panel.Complete(0);                                   // paid once only
        panel.Complete(1);                                   // a paid offer: 500
        r.Online.Frames(1);
        Assert.Equal(750, r.Coins);
        Assert.False(panel.rows[0].button.isEnabled);
        Assert.Equal("Done", panel.rows[1].caption.text);
        Assert.Equal(3, NativeBridge.LiveObjects);           // the wall holds its player class, activity and currency manager
    }

    /// <summary>
    /// 2.5 goes down to 2 and 3.5 up to 4, the even neighbour each time. For 0.4 no coin is
    /// granted, yet the ledger still ends at 0: the fraction is consumed and not carried over.
    /// </summary>
    [Theory]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    [InlineData(0.4, 0)]
    [InlineData(250, 250)]
    public void A_reported_balance_is_consumed_and_granted_to_the_nearest_coin_with_halves_to_even(double balance, int coins)
    {
        using var r = new Rig();
        r.Wall.Initialize();
        OfferWallLedger.SetBalance(balance);
        r.Wall.BalanceCallback();
        Assert.Equal(coins, r.Coins);
        Assert.Equal(0, OfferWallLedger.Balance);
    }

    [Theory]
    [InlineData(-5.0)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(2_000_000.0)]
    public void A_balance_that_is_negative_not_a_number_or_too_large_is_refused_and_left_with_the_wall(double balance)
    {
        using var r = new Rig();
        r.Wall.Initialize();
        OfferWallLedger.SetBalance(balance);
        r.Wall.BalanceCallback();
        Assert.Equal(0, r.Coins);
        Assert.Contains(r.Online.Log.Messages(LogLevel.Warning), m => m.StartsWith("MultiWallAndroid: refused the reported balance", StringComparison.Ordinal));
        // Assert.Equal compares by Equals, under which NaN equals NaN, so this also holds for the
        // NaN row; the == operator would not.
        Assert.Equal(balance, OfferWallLedger.Balance);
    }

    /// <summary>
    /// Each value blocks the grant in one way while the other conditions stay met, so a failing
    /// case points to its own check.
    /// </summary>
    public enum Blocker { NotStarted, NoInternet, ConsumeRefused, NoInventory }

    [Theory]
    [InlineData(Blocker.NotStarted)]
    [InlineData(Blocker.NoInternet)]
    [InlineData(Blocker.ConsumeRefused)]
    [InlineData(Blocker.NoInventory)]
    public void A_balance_message_grants_nothing_before_the_start_offline_when_refused_or_without_an_inventory(Blocker blocker)
    {
        using var r = new Rig();
        if (blocker != Blocker.NotStarted) r.Wall.Initialize();
        // The connection is cut after Initialize, because a wall that is offline at that point
        // does not start and the case would repeat NotStarted.
        if (blocker == Blocker.NoInternet) r.Online.Host.Application.InternetReachability = NetworkReachability.NotReachable;
        OfferWallLedger.RefuseConsume = blocker == Blocker.ConsumeRefused;
        // Destroyed immediately, since no frame runs before the callback that must find the
        // inventory gone.
        if (blocker == Blocker.NoInventory) EngineObject.DestroyImmediate(InventoryManager.instance!.gameObject);
        OfferWallLedger.SetBalance(300);

        r.Wall.BalanceCallback();

        Assert.Equal(0, r.Coins);
        // A refused consume is the one case that gets as far as logging "result = False". The
        // other three stop before that line, so its absence is checked too.
        bool consumeAsked = blocker == Blocker.ConsumeRefused;
        Assert.Equal(300, OfferWallLedger.Balance);              // the balance stays with the wall
        Assert.Equal(consumeAsked, r.Online.Log.Messages(LogLevel.Info).Contains("BALANCE CALLBACK balance = 300,  result = False"));
    }

    [Fact]
    public void Offline_the_wall_does_not_start_and_coins_earned_meanwhile_arrive_when_it_checks()
    {
        using var r = new Rig();
        r.Online.Host.Application.InternetReachability = NetworkReachability.NotReachable;
        r.Wall.Initialize();
        Assert.False(r.Wall.initialized);
        Assert.Equal(0, NativeBridge.LiveObjects);

        OfferWallLedger.Complete("flurry-trailer", 250);    // earned on another device, say
        r.Online.Host.Application.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // The failed start left initialized false and no native objects, so calling Initialize
        // again makes a full start.
        r.Wall.Initialize();                                 // asks for updates: the waiting balance is reported
        r.Online.Frames(1);
        Assert.Equal(250, r.Coins);
        Assert.Contains("CHECKING FOR CURRENCY", r.Online.Log.Messages(LogLevel.Info));
    }

    /// <summary>
    /// Takes the place of the currency manager's handler and keeps the constructor arguments. It
    /// answers the one method the wall needs to start and throws for other names, so an unexpected
    /// call does not pass as a null result.
    /// </summary>
    private sealed class RecordingCurrencyManager : NativeClassHandler
    {
        public object?[]? args;

        public RecordingCurrencyManager() : base(NativeClasses.CurrencyManager) { }

        public override NativeInstance Construct(object?[] args)
        {
            this.args = args;
            return new Manager(this);
        }

        private sealed class Manager(NativeClassHandler h) : NativeInstance(h)
        {
            public override object? Call(string method, object?[] args) => method == "startCheckingForBalanceUpdate" ? null : throw Handler.Missing(method);
        }
    }

    [Fact]
    public void The_currency_manager_gets_its_sixteen_arguments_with_the_credentials_from_the_settings()
    {
        using var r = new Rig();
        var recorder = new RecordingCurrencyManager();
        // Registered after the rig's plug-ins and before Initialize, which constructs the manager;
        // later than that, args would stay null.
        NativeBridge.Register(recorder);
        r.Wall.Initialize();

        var a = recorder.args!;
        Assert.Equal(16, a.Length);
        Assert.IsType<DesktopObject>(a[0]);
        // The slices cover the whole array: 1 object, 6 values from index 1 and 9 from index 7
        // make 16.
        Assert.Equal(["MultiWallAndroid", "BalanceCallback", true, true, true, true], a[1..7]);
        Assert.Equal([OfferWallSettings.DefaultSponsorPaySecret, "", OfferWallSettings.DefaultAarkiApp, OfferWallSettings.DefaultAarkiSecret,
            OfferWallSettings.DefaultTapjoyApp, OfferWallSettings.DefaultTapjoySecret, 250, 500, "Coins"], a[7..]);
        // The comparison above reads the same constants it expects, so it cannot notice a damaged
        // one. These patterns hold each default to its length and alphabet.
        Assert.Matches("^[0-9a-f]{32}$", OfferWallSettings.DefaultSponsorPaySecret);
        Assert.Matches("^[0-9A-F]{18}$", OfferWallSettings.DefaultAarkiApp);
        Assert.Matches("^[A-Za-z0-9]{28}$", OfferWallSettings.DefaultAarkiSecret);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", OfferWallSettings.DefaultTapjoyApp);
        Assert.Matches("^[A-Za-z0-9]{20}$", OfferWallSettings.DefaultTapjoySecret);
    }

    [Fact]
    public void A_ledger_that_cannot_be_read_is_set_aside_and_a_missing_plugin_leaves_the_wall_off()
    {
        using var r = new Rig();
        File.WriteAllText(r.Online.PathOf(OfferWallLedger.FileName), "[1, 2");
        // Reading Balance is what loads the unclosed JSON: the result is 0 and the file turns up
        // under the ".bad" name.
        Assert.Equal(0, OfferWallLedger.Balance);
        Assert.True(File.Exists(r.Online.PathOf(OfferWallLedger.FileName + ".bad")));

        NativeBridge.Unregister(NativeClasses.CurrencyManager);
        r.Wall.Initialize();
        Assert.False(r.Wall.initialized);
        // A started wall holds three native objects; a start that fails must leave none behind.
        Assert.Equal(0, NativeBridge.LiveObjects);
        Assert.Contains(r.Online.Log.Messages(LogLevel.Warning), m => m.StartsWith("MultiWallAndroid: the currency manager could not be made", StringComparison.Ordinal));
    }
}
