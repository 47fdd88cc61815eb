/*
 * Checks the inventory's stored counts, its first start and the way it reports changes. Two kinds
 * of subscriber are covered: listeners, which belong to one consumable and receive its count, and
 * change delegates, which get no argument. Start adds an inventory and runs the frame in which it
 * starts up; on empty storage that is a first start, with its gift of TNTs. Cases then change
 * counts through AddItemCount and compare the return value, the stored value and what CountProbe
 * recorded.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Tests.Core;
using Kind = Dunmorrow.Game.Economy.InventoryManager.ComsumableType;
using Txn = Dunmorrow.Game.Economy.InventoryManager.TransactionType;

namespace Dunmorrow.Game.Tests.Economy;

/// <summary>A display that remembers what it was told, and can be made to fail.</summary>
public sealed class CountProbe : InventoryListener
{
    public readonly List<int> told = new();
    public bool fail;

    /// <summary>
    /// The count is recorded before the throw, so a failing display still shows that it was told.
    /// </summary>
    public override void UpdateInventory(int count)
    {
        told.Add(count);
        if (fail) throw new InvalidOperationException("display broke");
    }
}

public sealed class InventoryTests : IDisposable
{
    private readonly CoreHost t = new();

    public void Dispose() => t.Dispose();

    private InventoryManager Start()
    {
        var inventory = CoreHost.Add<InventoryManager>("InventoryManager");
        t.Frames(1);
        return inventory;
    }

    [Fact]
    public void AFirstStartGivesTheTntsAndASecondStartOnlyTellsTheCoinSubscribers()
    {
        var first = Start();
        Assert.Equal(100, KeychainPrefs.GetInt("TNTs"));
        Assert.True(KeychainPrefs.HasKey("Coins"));
        Assert.Equal(1, KeychainPrefs.GetInt("pRfInitGoogle"));
        // Removed at once, because a second inventory destroys itself while the first is still the
        // instance.
        EngineObject.DestroyImmediate(first.gameObject);

        KeychainPrefs.SetInt("Coins", 40);
        var coins = CoreHost.Add<CountProbe>("CoinLabel");
        var inventory = CoreHost.Add<InventoryManager>("InventoryManager");
        // Registered before the frame runs, so the listener is already there when the start makes
        // its zero grant.
        inventory.RegisterInventoryListener(Kind.Coins, coins);
        t.Frames(1);
        Assert.Equal(100, KeychainPrefs.GetInt("TNTs"));
        Assert.Equal([40, 40], coins.told); // at registration, then the start's zero grant
    }

    [Fact]
    public void WhenEveryStartUpCheckFailsTheInitialisationRunsAfterTheTenthWithThePlainKey()
    {
        // An empty platform name makes the start-up checks fail. The fallback must come after 5.4
        // and by about 5.6 seconds, and it marks the first start under the key without a platform
        // suffix.
        GamePlatform.app_platform = "";
        Start();
        t.Seconds(5.4);
        Assert.False(KeychainPrefs.HasKey("TNTs"));
        t.Seconds(0.2);
        Assert.Equal(100, KeychainPrefs.GetInt("TNTs"));
        Assert.Equal(1, KeychainPrefs.GetInt("pRfInit"));
        Assert.True(t.Log.HasError("InventoryManager: the start-up checks failed 10 times; starting anyway"));
    }

    /// <summary>
    /// The top of the range is covered too: int.MaxValue - 1 plus 5 is held at int.MaxValue instead
    /// of wrapping to a negative count.
    /// </summary>
    [Theory]
    [InlineData(0, 30, Txn.Earned, 30)]
    [InlineData(30, -30, Txn.Spent, 0)]   // spends the whole balance
    [InlineData(3, -5, Txn.Spent, 3)]     // refused: nothing changes
    [InlineData(0, -1, Txn.Spent, 0)]     // refused on an empty balance
    [InlineData(10, 0, Txn.Earned, 10)]   // notify only
    [InlineData(5, 10, Txn.IAP, 15)]
    [InlineData(int.MaxValue - 1, 5, Txn.Earned, int.MaxValue)] // stops at the largest count
    public void AChangeAddsToTheStoredCountAndASpendBeyondTheBalanceIsRefused(int balance, int count, Txn txn, int stored)
    {
        var inventory = Start();
        // Written behind the inventory's back, so no subscriber hears of it; the probe first
        // learns the balance when it registers.
        KeychainPrefs.SetInt("Bucks", balance);
        var probe = CoreHost.Add<CountProbe>("BucksLabel");
        inventory.RegisterInventoryListener(Kind.Bucks, probe);
        int told = 0;
        inventory.AddConsumableChangeDelegate(() => told++);

        Assert.Equal(stored, inventory.AddItemCount(Kind.Bucks, count, txn));
        Assert.Equal(stored, InventoryManager.GetConsumableCount(Kind.Bucks));
        // The sum is done in 64 bits. In 32 bits the int.MaxValue - 1 case would wrap below zero
        // and be taken for a refusal.
        bool refused = balance + (long)count < 0;
        Assert.Equal(refused ? 0 : 1, told);
        // Registration itself reports the balance once, so a refusal leaves that single entry. A
        // change of zero adds a second, equal one: 10, 10.
        Assert.Equal(refused ? [balance] : [balance, stored], probe.told);
        Assert.Equal(refused, t.Log.HasWarning("InventoryManager: refused to take " + (-count) + " Bucks from a balance of " + balance));
    }

    [Fact]
    public void AFailingSubscriberIsLoggedAndTheOthersAndTheCountStillGetTheChange()
    {
        var inventory = Start();
        var broken = CoreHost.Add<CountProbe>("Broken");
        var fine = CoreHost.Add<CountProbe>("Fine");
        inventory.RegisterInventoryListener(Kind.TNTs, broken);
        inventory.RegisterInventoryListener(Kind.TNTs, fine);
        // Switched on only after registering, because registering already calls the display. The
        // failing listener and delegate are both added ahead of the working ones, so the change
        // has to get past a failure to reach those.
        broken.fail = true;
        int later = 0;
        inventory.AddConsumableChangeDelegate(() => throw new InvalidOperationException("counter broke"));
        inventory.AddConsumableChangeDelegate(() => later++);

        Assert.Equal(105, inventory.AddItemCount(Kind.TNTs, 5, Txn.Earned));
        Assert.Equal(105, KeychainPrefs.GetInt("TNTs"));
        Assert.Equal(1, later);
        Assert.Equal([100, 105], fine.told);
        Assert.True(t.Log.HasError("InventoryManager: a change subscriber failed after TNTs changed"));
        Assert.True(t.Log.HasError("InventoryManager: the TNTs display on Broken failed"));
    }

    [Fact]
    public void ListenersAreRegisteredOnceAndAResetTellsOnlyTheListeners()
    {
        var inventory = Start();
        var probe = CoreHost.Add<CountProbe>("Label");
        inventory.RegisterInventoryListener(Kind.Coins, probe);
        inventory.RegisterInventoryListener(Kind.Coins, probe);
        int delegates = 0;
        // Kept in a variable because the same delegate is added twice and later removed.
        InventoryManager.OnConsumableChanged counter = () => delegates++;
        inventory.AddConsumableChangeDelegate(counter);
        inventory.AddConsumableChangeDelegate(counter);

        inventory.AddItemCount(Kind.Coins, 7, Txn.Earned);
        inventory.ResetInventory(Kind.Coins);
        // 0 at the first registration, 7 from the grant, 0 from the reset; the repeated
        // registration adds nothing. The delegate count stays at 1 because the reset does not call
        // delegates.
        Assert.Equal([0, 7, 0], probe.told);
        Assert.Equal(1, delegates);
        Assert.Equal(0, KeychainPrefs.GetInt("Coins"));

        inventory.UnregisterInventoryListener(Kind.Coins, probe);
        inventory.RemoveConsumableChangeDelegate(counter);
        inventory.AddItemCount(Kind.Coins, 1, Txn.Earned);
        Assert.Equal(3, probe.told.Count);
        Assert.Equal(1, delegates);
        // The key is checked before and after the read: asking for a count that was never stored
        // gives 0 and must not create an entry.
        Assert.False(KeychainPrefs.HasKey("Honey"));
        Assert.Equal(0, InventoryManager.GetConsumableCount(Kind.Honey));
        Assert.False(KeychainPrefs.HasKey("Honey"));
    }

    [Fact]
    public void ASecondInventoryRemovesItselfAndTheFirstKeepsItsSubscribers()
    {
        var inventory = Start();
        var probe = CoreHost.Add<CountProbe>("Label");
        inventory.RegisterInventoryListener(Kind.Coins, probe);
        var second = CoreHost.Add<InventoryManager>("Second");
        // The surplus inventory is gone after this frame, and the grant below still reaches the
        // listener held by the first.
        t.Frames(1);
        Assert.False(EngineObject.IsAlive(second));
        Assert.Same(inventory, InventoryManager.instance);
        inventory.AddItemCount(Kind.Coins, 2, Txn.Earned);
        Assert.Equal(2, probe.told[^1]);
    }
}
