using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Economy;

public partial class InventoryManager
{
    /// <summary>
    /// Takes a price as one guarded step, for a purchase whose grant must follow a spend that was
    /// booked and only that. True when the balance fell by exactly the price (a price of 0 or less
    /// takes nothing and is true). A spend the storage refuses, or one the balance does not cover, is
    /// logged and false, with nothing taken. A display that fails while it is told of the new balance
    /// does not undo the spend (<see cref="AddItemCount(ComsumableType, int, TransactionType)"/> logs it).
    /// </summary>
    /// <param name="owner">The buyer's name for the log ("StoreManager").</param>
    /// <param name="what">What the price pays for, for the log.</param>
    public bool TrySpend(ComsumableType kind, int price, string owner, string what)
    {
        if (price <= 0) return true;
        int before = GetConsumableCount(kind);
        try
        {
            AddItemCount(kind, -price, TransactionType.Spent);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, owner + ": while " + what + " was paid for");
        }
        if (GetConsumableCount(kind) == before - price) return true;
        Log.Error(owner + ": the " + Amount(price, kind) + " for " + what + " were not taken; not bought");
        return false;
    }

    /// <summary>Gives a price back when what it paid for could not be granted. Should the storage refuse
    /// even that, the amount is logged as lost, so it can be made good by hand.</summary>
    public void GiveBack(ComsumableType kind, int price, string owner, string what)
    {
        if (price <= 0) return;
        try
        {
            AddItemCount(kind, price, TransactionType.Earned);
            Log.Warning(owner + ": " + what + " was not granted; the " + Amount(price, kind) + " went back");
        }
        catch (Exception ex)
        {
            Log.Exception(ex, owner + ": " + what + " was not granted and the " + Amount(price, kind) + " paid for it could not be given back");
        }
    }

    private static string Amount(int price, ComsumableType kind) => price.ToString(CultureInfo.InvariantCulture) + " " + GetStorageKey(kind);

    /// <summary>
    /// What a grant of one catalogue item may change, as it was before the grant: the two counts of a
    /// consumable item, the level and boost of an upgrade item, the ownership key of any other. A grant
    /// that fails half-way puts these back, so it leaves nothing of itself behind.
    /// </summary>
    private readonly struct GrantBefore
    {
        private readonly StoreItem item;
        private readonly int count1, count2, level;
        private readonly bool hadBoost, hadKey;
        private readonly float boost;
        private readonly int keyValue;

        public GrantBefore(InventoryManager inventory, StoreItem item)
        {
            this.item = item;
            count1 = count2 = level = keyValue = 0;
            hadBoost = false;
            boost = 0f;
            if (item is ConsumableItem consumable)
            {
                count1 = GetConsumableCount(consumable.consumableType);
                count2 = GetConsumableCount(consumable.consumableType2);
            }
            if (item is UpgradeItem upgrade)
            {
                level = inventory.GetItemCount(upgrade.upgradableType);
                string boostKey = UpgradeKey(upgrade.upgradableType) + "Value";
                hadBoost = KeychainPrefs.HasKey(boostKey);
                boost = KeychainPrefs.GetFloat(boostKey, 0f);
            }
            hadKey = KeychainPrefs.HasKey(item.productKey);
            keyValue = KeychainPrefs.GetInt(item.productKey, 0);
        }

        /// <summary>Writes back what differs from before; a write that fails here too is logged and the others still run.</summary>
        public void Restore(InventoryManager inventory)
        {
            if (item is ConsumableItem consumable)
            {
                PutBack(inventory, consumable.consumableType, count1);
                PutBack(inventory, consumable.consumableType2, count2);
            }
            if (item is UpgradeItem upgrade)
            {
                var type = upgrade.upgradableType;
                int stored = level;
                Undo(() =>
                {
                    int now = inventory.GetItemCount(type);
                    if (now != stored) inventory.AddItemCount(type, stored - now);
                });
                string boostKey = UpgradeKey(type) + "Value";
                bool had = hadBoost;
                float value = boost;
                Undo(() =>
                {
                    if (had) KeychainPrefs.SetFloat(boostKey, value);
                    else if (KeychainPrefs.HasKey(boostKey)) KeychainPrefs.DeleteKey(boostKey);
                });
            }
            string key = item.productKey;
            bool hadOwnership = hadKey;
            int owned = keyValue;
            Undo(() =>
            {
                if (hadOwnership && KeychainPrefs.GetInt(key, 0) != owned) KeychainPrefs.SetInt(key, owned);
                else if (!hadOwnership && KeychainPrefs.HasKey(key)) KeychainPrefs.DeleteKey(key);
            });
        }

        private static void PutBack(InventoryManager inventory, ComsumableType kind, int count)
            => Undo(() =>
            {
                int now = GetConsumableCount(kind);
                if (now != count) inventory.AddItemCount(kind, count - now, TransactionType.Spent);
            });

        private static void Undo(Action step)
        {
            try
            {
                step();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "InventoryManager: taking back a grant that failed");
            }
        }
    }
}
