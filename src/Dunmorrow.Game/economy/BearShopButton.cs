using System.Globalization;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Online;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.World;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Economy;

/// <summary>
/// One button of the outfit shop: a small bear head in the outfit's texture and head accessory, the
/// outfit's name and its price in gems, and either the buy control (not owned) or the select control
/// (owned). The random button, placed on its own, chooses the random rotation of owned outfits.
/// </summary>
public class BearShopButton : Behaviour
{
    public const string BuySound = "Sounds/GUI/SndGUI_buy";

    /// <summary>Display layer of a lent accessory while it sits on a preview head, and back in the pool.</summary>
    public const int PreviewLayer = 11;
    public const int PoolLayer = 10;

    public bool isRandomButton;
    public UILabel? myBearNameLabel;
    public UILabel? myBearCostLabel;
    public BearOutfits.OutfitDetails? myOutfit;
    public Renderer? head;
    public Transform? headLocator;
    public GameObject? LockedWidget;
    public GameObject? UnlockedWidget;
    public GameObject? lockSprite;
    public GameObject? checkmarkSprite;

    private int bearCost;
    private Transform? currHat;

    public int BearCost => bearCost;

    public Transform? CurrentHat => currHat;

    protected override void Start()
    {
        if (isRandomButton) SetTeddyOutfit(BearOutfits.GetOutfitByString("Default"));
    }

    private static string CurrentChoice() => KeychainPrefs.GetString(BearOutfits.CurrentOutfitKey, "Default");

    public void SetTeddyOutfit(BearOutfits.OutfitDetails newOutfit)
    {
        string current = CurrentChoice();
        if (isRandomButton)
        {
            Show(UnlockedWidget, true);
            Show(checkmarkSprite, current == BearOutfits.RandomizeOutfits);
            return;
        }
        UnequipHat();
        myOutfit = newOutfit;
        if (myBearNameLabel is not null) myBearNameLabel.text = newOutfit.displayName;
        bearCost = newOutfit.rubyPrice;
        if (myBearCostLabel is not null) myBearCostLabel.text = bearCost.ToString(CultureInfo.InvariantCulture);
        if (IsAlive(head))
        {
            var tex = Resources.Load<Texture2D>("Textures/" + newOutfit.textureName);
            var material = head!.material;
            if (material is not null) material.mainTexture = tex;
        }
        var pool = HatPool.instance;
        currHat = IsAlive(pool) && newOutfit.headAccessory != HatPool.HatType.None ? pool!.GetSpecificHat(newOutfit.headAccessory) : null;
        EquipHat();
        if (IsAlive(head)) head!.gameObject.SetActive(true);
        if (BearOutfits.IsOutfitPurchased(newOutfit)) ShowOwned(current);
        else ShowLocked();
    }

    private void ShowOwned(string current)
    {
        Show(UnlockedWidget, true);
        Show(LockedWidget, false);
        Show(lockSprite, false);
        Show(checkmarkSprite, myOutfit is not null && current == myOutfit.name.ToString());
    }

    private void ShowLocked()
    {
        Show(UnlockedWidget, false);
        Show(LockedWidget, true);
        Show(lockSprite, true);
        Show(checkmarkSprite, false);
    }

    public void EquipHat()
    {
        if (!IsAlive(currHat)) return;
        var hat = currHat!;
        UtilScript.SetLayerRecursively(hat.gameObject, PreviewLayer);
        hat.SetParent(headLocator, false);
        hat.localPosition = new Vector3(0f, 0.3f, 0f);
        hat.localRotation = Quaternion.Identity;
        hat.localScale = new Vector3(0.666f, 0.666f, 0.667f);
        var collider = hat.GetComponent<Collider>();
        if (collider is not null) collider.enabled = false;
        var body = hat.GetComponent<Rigidbody>();
        if (body is not null) body.isKinematic = true;
        hat.gameObject.SetActive(true);
    }

    public void UnequipHat()
    {
        if (!IsAlive(currHat)) return;
        var hat = currHat!;
        var pool = HatPool.instance;
        UtilScript.SetLayerRecursively(hat.gameObject, PoolLayer);
        if (IsAlive(pool))
        {
            hat.SetParent(pool!.transform, false);
            hat.localPosition = Vector3.Zero;
            hat.localScale = Vector3.One;
            var body = hat.GetComponent<Rigidbody>();
            if (body is not null) body.isKinematic = true;
            pool.ReturnHat(hat);
        }
        currHat = null;
    }

    public static bool CanAfford(int cost) => InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.Bucks) >= cost;

    public bool CanBuyBear() => CanAfford(bearCost);

    /// <summary>
    /// The buy control. Short of gems: nothing is bought and the shop closes. Owned already: nothing.
    /// Otherwise the gems are taken and only then is the outfit marked owned; the spend and the mark are
    /// one unit: a spend that did not go through owns nothing, and a mark the storage refuses gives the
    /// gems back (logged, nothing thrown at the button). The event, the sound and the select control
    /// follow a purchase that went through. Buying does not choose the outfit.
    /// </summary>
    public void PurchaseBear()
    {
        if (myOutfit is null) return;
        if (!CanBuyBear())
        {
            var shop = BearShopDialog.instance;
            if (IsAlive(shop)) shop!.OnCloseClicked();
            return;
        }
        if (BearOutfits.IsOutfitPurchased(myOutfit)) return;
        var inventory = InventoryManager.instance;
        if (!IsAlive(inventory)) return;
        string what = myOutfit.name.ToString();
        if (!inventory!.TrySpend(InventoryManager.ComsumableType.Bucks, bearCost, "BearShopButton", what)) return;
        try
        {
            BearOutfits.PurchaseOutfit(myOutfit);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "BearShopButton: while " + what + " was marked owned");
            inventory.GiveBack(InventoryManager.ComsumableType.Bucks, bearCost, "BearShopButton", what);
            return;
        }
        KeychainPrefs.Save();
        FanClubController.CloudSaveInBackground();
        StatsTracking.logEvent("PurchaseBear", "outfit", myOutfit.name.ToString());
        var sound = SoundManager.instance;
        if (IsAlive(sound)) sound!.PlaySoundFromResources(BuySound, false, 1f, false);
        Show(UnlockedWidget, true);
        Show(checkmarkSprite, false);
        Show(LockedWidget, false);
        Show(lockSprite, false);
    }

    /// <summary>The select control: the choice is stored, the wave label refreshed and this button marked.
    /// The bears in play keep the wave's outfit; the next wave's choice takes it.</summary>
    public void SetBearActive()
    {
        BearShopDialog.PlaySelect();
        string choice = isRandomButton ? BearOutfits.RandomizeOutfits : myOutfit?.name.ToString() ?? "Default";
        KeychainPrefs.SetString(BearOutfits.CurrentOutfitKey, choice);
        var hud = HudDisplay.instance;
        var enemies = EnemyManager.instance;
        if (IsAlive(hud) && IsAlive(enemies) && enemies!.currentBearOutfit is { } outfit) hud!.UpdateWaveLabel(outfit);
        var shop = BearShopDialog.instance;
        if (IsAlive(shop)) shop!.SetCheckMarks(this);
        Show(checkmarkSprite, true);
    }

    public void UpdateUnlocked()
    {
        string current = CurrentChoice();
        if (isRandomButton)
        {
            if (current == BearOutfits.RandomizeOutfits) Show(checkmarkSprite, true);
            return;
        }
        if (myOutfit is null || !BearOutfits.IsOutfitPurchased(myOutfit)) return;
        ShowOwned(current);
    }

    public void RefreshPrice()
    {
        if (isRandomButton || myOutfit is null) return;
        bearCost = myOutfit.rubyPrice;
        if (myBearCostLabel is not null) myBearCostLabel.text = bearCost.ToString(CultureInfo.InvariantCulture);
    }

    private static void Show(GameObject? go, bool on)
    {
        if (IsAlive(go) && go!.activeSelf != on) go.SetActive(on);
    }
}
