using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Online.Native;

namespace Dunmorrow.Game.Online.Offers;

/// <summary>
/// The offer wall over the maker's two plug-in classes: a currency manager that tracks the coins
/// earned on the networks' side and reports a new balance with the message "BalanceCallback" to the
/// object named "MultiWallAndroid", and a wall manager that shows the wall with the networks in the
/// configured order. Nothing in the game starts it; a developer key does. Without internet every
/// operation is skipped silently, and a balance message then stays with the plug-in for the next one.
/// </summary>
public class MultiWallAndroid : OfferwallProvider
{
    public const string GAMEOBJECT_NAME = "MultiWallAndroid";
    public const string GAMEOBJECT_METHOD = "BalanceCallback";

    /// <summary>The largest balance taken in one message: more than a wall ever pays at once, so anything
    /// above it is a fault on the networks' side, not coins.</summary>
    public const double MaxBalance = 1_000_000;

    public static readonly HashSet<string> ValidOfferwallNames = new(StringComparer.Ordinal) { "sponsorpay", "tapjoy", "aarki", "flurry" };
    public static readonly IReadOnlyList<string> DefaultOrder = ["flurry", "tapjoy", "sponsorpay", "aarki"];

    /// <summary>Nothing assigns it.</summary>
    public static MultiWallAndroid? instance;

    public bool initialized;
    public JavaClass? jccxt;
    public JavaObject? jocxt;
    public JavaObject? currencyManager;

    public override bool SupportsPlatform(string platform) => true;

    private static bool Online => Application.internetReachability != NetworkReachability.NotReachable;

    public override void Initialize()
    {
        if (!Online || initialized) return;
        try
        {
            jccxt = new JavaClass(NativeClasses.GamePlayer);
            jocxt = jccxt.GetStatic<JavaObject>("currentActivity");
            int free = OfferWallSettings.FreeReward, paid = OfferWallSettings.PaidReward;
            Log.Info("MultiWallAndroid: Initialize CurrencyManager");
            currencyManager = new JavaObject(NativeClasses.CurrencyManager,
                jocxt, GAMEOBJECT_NAME, GAMEOBJECT_METHOD, true, true, true, true,
                OfferWallSettings.SponsorPaySecret, "", OfferWallSettings.AarkiApp, OfferWallSettings.AarkiSecret,
                OfferWallSettings.TapjoyApp, OfferWallSettings.TapjoySecret, free, paid, "Coins");
        }
        catch (Exception ex) when (!NativeCall.ThrowOnFailure)
        {
            // The wall stays off; the game goes on.
            Log.Warning("MultiWallAndroid: the currency manager could not be made (" + ex.Message + "); the offer wall stays off");
            Release();
            return;
        }
        initialized = true;
        Log.Info("MultiWallAndroid: Check for earned currency");
        CheckForNewCurrency();
    }

    public override bool HasOffers() => OrderList().Count > 0;

    public override void ShowOfferwall()
    {
        if (!Online || !initialized) return;
        var order = string.Join(",", OrderList());
        int free = OfferWallSettings.FreeReward, paid = OfferWallSettings.PaidReward;
        try
        {
            // Making the wall manager is the whole request to show the wall.
            using var wall = new JavaObject(NativeClasses.WallManager,
                order, AndroidUtils.GetUDID(), jocxt, free.ToString(CultureInfo.InvariantCulture), paid.ToString(CultureInfo.InvariantCulture),
                "Coins", "", OfferWallSettings.AarkiApp, OfferWallSettings.TapjoyApp);
        }
        catch (Exception ex) when (!NativeCall.ThrowOnFailure)
        {
            Log.Warning("MultiWallAndroid: the offer wall could not be shown (" + ex.Message + ")");
        }
    }

    public override void CheckForNewCurrency()
    {
        if (!Online || !initialized) return;
        Log.Info("CHECKING FOR CURRENCY");
        try
        {
            currencyManager!.Call("startCheckingForBalanceUpdate");
        }
        catch (Exception ex) when (!NativeCall.ThrowOnFailure)
        {
            Log.Warning("MultiWallAndroid: checking for currency failed (" + ex.Message + ")");
        }
    }

    /// <summary>
    /// The plug-in's message: the whole reported balance is consumed on its side and granted as coins,
    /// taken to the nearest whole coin with halves to even, then the store is written to the device. A
    /// balance that is negative, not a number or above <see cref="MaxBalance"/> is refused with a
    /// warning and left with the plug-in, as is any balance while there is no inventory to take it.
    /// </summary>
    public void BalanceCallback()
    {
        if (!Online || !initialized) return;
        Log.Info("BALANCE CALLBACK");
        try
        {
            float balance = currencyManager!.Call<float>("requestCurrentBalance");
            if (!float.IsFinite(balance) || balance < 0 || balance > MaxBalance)
            {
                Log.Warning("MultiWallAndroid: refused the reported balance " + balance.ToString(CultureInfo.InvariantCulture) + "; nothing is granted");
                return;
            }
            var inventory = InventoryManager.instance;
            if (!IsAlive(inventory))
            {
                Log.Warning("MultiWallAndroid: no inventory to take the coins; the balance stays with the wall");
                return;
            }
            bool ok = currencyManager.Call<bool>("consumeCurrency", balance);
            if (ok)
            {
                int amount = (int)Math.Round((double)balance, MidpointRounding.ToEven);
                inventory!.AddItemCount(InventoryManager.ComsumableType.Coins, amount, InventoryManager.TransactionType.Earned);
                KeychainPrefs.SaveEvenIfInBatch();
            }
            Log.Info("BALANCE CALLBACK balance = " + balance.ToString(CultureInfo.InvariantCulture) + ",  result = " + (ok ? "True" : "False"));
        }
        catch (Exception ex) when (!NativeCall.ThrowOnFailure)
        {
            Log.Warning("MultiWallAndroid: the balance message failed (" + ex.Message + ")");
        }
    }

    /// <summary>The networks in the remote order (the default order when it is empty), names outside
    /// <see cref="ValidOfferwallNames"/> dropped, duplicates kept.</summary>
    public static List<string> OrderList() => OrderList(GameParameters.offerWallOrder.Value);

    public static List<string> OrderList(IReadOnlyList<string>? remote)
    {
        var source = remote is null || remote.Count == 0 ? DefaultOrder : remote;
        var order = new List<string>(source.Count);
        foreach (var name in source)
            if (name is not null && ValidOfferwallNames.Contains(name)) order.Add(name);
        return order;
    }

    protected override void OnDestroy() => Release();

    private void Release()
    {
        currencyManager?.Dispose();
        jocxt?.Dispose();
        jccxt?.Dispose();
        (currencyManager, jocxt, jccxt) = (null, null, null);
    }
}
