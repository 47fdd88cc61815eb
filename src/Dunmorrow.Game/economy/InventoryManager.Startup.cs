/*
 * Claims the shared inventory instance and runs its start-up once the platform name and the
 * key-value store answer. Awake settles which object is the instance and makes sure the registries
 * exist. Start then checks the environment and either initialises at once or hands over to a
 * routine that checks again with growing waits and initialises in the end regardless.
 * Initialisation goes through AddItemCount and InitializeEquipped, with a stored first-run key
 * deciding whether the opening grant is made. Failures in these steps are logged, so one failed
 * step does not keep the later ones from running.
 */
using System.Collections;
using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Economy;

public partial class InventoryManager
{
    public const string FirstRunKeyPrefix = "pRfInit";
    public const string StartupProbeKey = "__startup_test__";

    /// <summary>Environment checks before the start-up runs anyway.</summary>
    public const int StartupChecks = 10;

    protected override void Awake()
    {
        // An instance that is no longer alive does not count as a rival, so a new inventory can
        // take its place.
        if (EngineObject.IsAlive(instance) && !ReferenceEquals(instance, this))
        {
            Log.Warning("InventoryManager: a second inventory in " + name + " removes itself");
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        CheckCollections();
    }

    protected override void Start()
    {
        if (CheckStartupEnvironment())
        {
            RunStartupInitialization(GamePlatform.app_platform);
            return;
        }
        Log.Error("InventoryManager: the start-up checks failed; trying again");
        StartRoutine(RetryStartup());
    }

    protected override void OnDestroy()
    {
        // A duplicate that removes itself also ends up here; without the comparison it would clear
        // the reference to the inventory that stays.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>After the k-th failed check it waits (k + 1) x 0.1 s; after the tenth it starts anyway.</summary>
    private IEnumerator RetryStartup()
    {
        for (int attempt = 1; attempt <= StartupChecks; attempt++)
        {
            // The wait comes before the check: attempt 1 looks again about 0.1 s after the failed
            // check in Start, attempt 10 waits 1 s, and the ten waits add up to about 5.5 s of
            // frame time.
            float wait = attempt * 0.1f;
            while (wait > 0f)
            {
                yield return null;
                wait -= Time.deltaTime;
            }
            if (CheckStartupEnvironment())
            {
                Log.Info("InventoryManager: start-up checks passed at attempt " + attempt.ToString(CultureInfo.InvariantCulture));
                RunStartupInitialization(GamePlatform.app_platform);
                yield break;
            }
        }
        Log.Error("InventoryManager: the start-up checks failed " + StartupChecks.ToString(CultureInfo.InvariantCulture) + " times; starting anyway");
        RunStartupInitialization(GamePlatform.app_platform);
    }

    /// <summary>
    /// An exception counts as a failed check and does not escape, so the caller only has to choose
    /// between starting and retrying.
    /// </summary>
    private bool CheckStartupEnvironment()
    {
        try
        {
            if (string.IsNullOrEmpty(GamePlatform.app_platform))
            {
                Log.Warning("InventoryManager: the platform name is not set");
                return false;
            }
            // The result is dropped on purpose: the key need not exist, and the call only shows
            // whether the store can be read without throwing.
            KeychainPrefs.HasKey(StartupProbeKey);
            CheckCollections();
            return true;
        }
        catch (Exception ex)
        {
            Log.Error("InventoryManager: the start-up check failed: " + ex.Message);
            return false;
        }
    }

    /// <summary>
    /// The first run of an install gets its 100 TNTs (and a coin key at 0); every start fills the
    /// equipment table and tells the coin subscribers the balance.
    /// </summary>
    private void RunStartupInitialization(string? platform)
    {
        try
        {
            // The grant is remembered per platform name; without a name the bare prefix is the
            // key.
            string firstRunKey = FirstRunKeyPrefix + (platform ?? "");
            if (!KeychainPrefs.HasKey(firstRunKey))
            {
                // Adding 0 writes the current balance back, which creates a missing key and leaves
                // an existing balance as it is.
                SafeAddItemCount(ComsumableType.Coins, 0);
                SafeAddItemCount(ComsumableType.TNTs, GameConstants.START_TNT_AMOUNT);
                try
                {
                    KeychainPrefs.SetInt(firstRunKey, 1);
                    // A store this game makes never held the retired power-ups: nothing to refund.
                    KeychainPrefs.SetInt(UI.Menus.UnifiedRefundDialog.PowerupRefundDoneKey, 1);
                }
                catch (Exception ex)
                {
                    Log.Error("InventoryManager: could not record the first-run grant: " + ex.Message);
                }
            }
            try
            {
                // Guarded separately so that a failure here still lets the coin notice below go
                // out.
                InitializeEquipped();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "InventoryManager: filling the equipment table");
            }
            SafeAddItemCount(ComsumableType.Coins, 0);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "InventoryManager: start-up initialisation");
            try
            {
                // Reached when something outside the inner guards throws, such as the first-run
                // key lookup, possibly before the table was filled. If the table is already marked
                // initialised, this call changes nothing.
                InitializeEquipped();
            }
            catch (Exception again)
            {
                Log.Error("InventoryManager: filling the equipment table failed again: " + again.Message);
            }
        }
    }

    private void SafeAddItemCount(ComsumableType type, int count)
    {
        try
        {
            // Booked as Earned, yet a count of 0 reports no earned currency, because AddItemCount
            // requires a count above 0 for that.
            AddItemCount(type, count, TransactionType.Earned);
        }
        catch (Exception ex)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "InventoryManager.SafeAddItemCount failed for {0}: {1}", GetStorageKey(type), ex.Message));
        }
    }

    /// <summary>
    /// Replaces only what is null, so it can run again at each check without losing subscribers
    /// already registered.
    /// </summary>
    private void CheckCollections()
    {
        try
        {
            if (inventoryListeners is null) { Log.Warning("InventoryManager: the listener registry was missing"); inventoryListeners = new(); }
            if (consumableChangeDelegates is null) { Log.Warning("InventoryManager: the change subscribers were missing"); consumableChangeDelegates = new(); }
            if (equipTypeToEquipped is null) { Log.Warning("InventoryManager: the equipment table was missing"); equipTypeToEquipped = new(); }
            if (defaultEquipment is null) { Log.Warning("InventoryManager: the default equipment was missing"); defaultEquipment = new(); }
            if (lastEquipped is null) { Log.Warning("InventoryManager: the last equipment was missing"); lastEquipped = new(); }
        }
        catch (Exception ex)
        {
            Log.Warning("InventoryManager: the registries were made anew after a failed check: " + ex.Message);
            inventoryListeners = new();
            consumableChangeDelegates = new();
            equipTypeToEquipped = new();
            defaultEquipment = new();
            lastEquipped = new();
        }
    }
}
