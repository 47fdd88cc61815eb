using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>
/// The overlay of a run: the truck's health bar, the wave number and the bears-of-this-wave counter,
/// the coin and gem counters, the current weapon's icon and ammunition, the boss health bar, the tip
/// line, the nuke flash, the game-over sign, the toolbox panels and their backdrops, and the entry
/// points of every floating popup and of the crate reward. Other code reaches it through
/// <see cref="instance"/> and tests that for absence; the static wrappers test it themselves. Every
/// widget reference is optional: a missing one is skipped.
/// </summary>
public partial class Hud : Behaviour
{
    public const string SelectSound = "Sounds/GUI/SndGUI_select";

    public static Hud? instance;

    public HeartHealthMeter? healthMeter;
    public UILabel? mileWaveLabel;
    public UISprite? darkBgSprite;
    public UIHitArea? darkBgButton;
    public UISprite? darkBgSprite2;
    public UIHitArea? darkBgButton2;
    public TweenWithAnchors? bottomHudTween;
    public TweenScale? gameOverTween;
    public bool leftToolBoxUp;
    public TweenPosition? leftToolBoxTween;
    public bool rightToolBoxUp;
    public TweenPosition? rightToolBoxTween;
    public UILabel? coinsLabel;
    public UILabel? gemsLabel;
    public UILabel? chooseWeaponTip;
    public WeaponPreviewButton? previewButtonRight;
    public WeaponPreviewButton? previewButtonLeft;
    public CrateItemPopup? cratePopup;
    public Vector3 crateSpriteOrigPos;
    public string? leftToolboxOverride;
    public string? rightToolboxOverride;
    public BuyWeaponPanel? leftBuyWeaponPanel;
    public Transform? leftToolbox;
    public UILabel? waveLabel;
    public List<HudPopup> coinWorldPopups = new();
    public List<HudPopup> coinPopups = new();
    public List<HudPopup> bigCoinPopups = new();
    public List<HudPopup> xpPopups = new();
    public List<HudPopup> textPopups = new();
    public List<ComboPopup> comboPopups = new();
    public UISprite? nukeFlash;
    public TweenAlpha? nukeFlashTween;
    public GameObject? weaponPanelLeft;
    public UIPanel? weaponPanelRight;
    public GrenadeManager.GrenadeType currWeapon;
    public UISprite? currentWeaponSprite;
    public UITexture? currentWeaponTexture;
    public InventoryLabel? remainingLabel;
    public bool hideAmmoCounter = true;
    public GrenadeUpgradeDisplay? currentWeaponUpgradeDisplay;
    public string menuCloseSound = "Sounds/GUI/SndGUI_slide2";
    public UILabel? tipLabel;
    public WidgetTween? tipTween;
    public GameObject? rubyWidget;
    public Camera? hudCamera;
    public UISprite? handSprite;
    public UIProgressBar? bossBearHealthBar;
    public HudWeaponScroller? weaponScroller;
    public int hudPopupIdx;
    public int bigCoinPopupIdx;
    public int xpPopupIdx;
    public int textPopupIdx;
    public int comboPopupIdx;
    public GrenadeManager.GrenadeType lastWeaponType = GrenadeManager.GrenadeType.Haybale;

    private bool currencySubscribed;

    protected override void Awake()
    {
        instance = this;
        try
        {
            SafeInitializeUICollections();
            if (!IsAlive(weaponScroller)) weaponScroller = FindObjectOfType<HudWeaponScroller>();
            if (nukeFlash is not null) nukeFlashTween = nukeFlash.GetComponent<TweenAlpha>();
            if (leftToolBoxTween is not null) leftToolBoxTween.transform.localPosition = leftToolBoxTween.from;
            if (rightToolBoxTween is not null) rightToolBoxTween.transform.localPosition = rightToolBoxTween.from;
            if (coinsLabel is not null) coinsLabel.text = "";
            if (gemsLabel is not null) gemsLabel.text = "";
            if (cratePopup is not null) crateSpriteOrigPos = cratePopup.transform.localPosition;
            SetBackdrop(darkBgSprite, darkBgButton, false);
            SetBackdrop(darkBgSprite2, darkBgButton2, false);
            if (gameOverTween is not null) gameOverTween.SetOnFinished(ShootGameOverSign);
        }
        catch (Exception ex)
        {
            Log.Error("Hud: Awake (creation) failed: " + ex.Message + "\nStack: " + ex.StackTrace);
            instance ??= this;
        }
    }

    protected override void Start()
    {
        var inventory = InventoryManager.instance;
        if (IsAlive(inventory))
        {
            inventory!.AddConsumableChangeDelegate(UpdateCurrencyDisplay);
            currencySubscribed = true;
        }
        UpdateCurrencyDisplay();
        FillPools();
        var manager = GrenadeManager.instance;
        if (IsAlive(manager)) UpdateCurrentWeapon(manager!.currentWeapon);
    }

    // The inventory outlives the game scene; a HUD that goes away stops listening to it.
    protected override void OnDestroy()
    {
        if (currencySubscribed && IsAlive(InventoryManager.instance)) InventoryManager.instance!.RemoveConsumableChangeDelegate(UpdateCurrencyDisplay);
        currencySubscribed = false;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Warns about any registry of the interface toolkit that is missing (the toolkit keeps
    /// them from its start, so this only speaks up when something is badly wrong).</summary>
    public static void SafeInitializeUICollections()
    {
        try
        {
            if (UIPanel.list is null) Log.Warning("Hud: the UI panel list is null, forcing initialization");
            if (UIRoot.list is null) Log.Warning("Hud: the UI camera list is null, forcing initialization");
            if (EngineHost.Current?.Stats is null) Log.Warning("Hud: the active draw call list is null, forcing initialization");
        }
        catch (Exception ex)
        {
            Log.Error("Hud: SafeInitializeUICollections failed: " + ex.Message);
        }
    }

    /// <summary>Every popup on an active object under the HUD joins the pool of its kind (special ones none).</summary>
    private void FillPools()
    {
        foreach (var p in GetComponentsInChildren<HudPopup>())
        {
            switch (p.myType)
            {
                case HudPopup.PopupType.Coin: coinPopups.Add(p); break;
                case HudPopup.PopupType.BigCoin: bigCoinPopups.Add(p); break;
                case HudPopup.PopupType.Text: textPopups.Add(p); break;
                case HudPopup.PopupType.CoinWorld: coinWorldPopups.Add(p); break;
                case HudPopup.PopupType.XP: xpPopups.Add(p); break;
            }
        }
        foreach (var c in GetComponentsInChildren<ComboPopup>()) comboPopups.Add(c);
    }

    private static void SetBackdrop(UISprite? sprite, UIHitArea? blocker, bool on)
    {
        if (sprite is not null) sprite.enabled = on;
        if (blocker is not null) blocker.enabled = on;
    }

    private static void PlaySound(string path)
    {
        var sound = World.SoundManager.instance;
        if (IsAlive(sound)) sound!.PlaySoundFromResources(path, false, 1f, false);
    }
}
