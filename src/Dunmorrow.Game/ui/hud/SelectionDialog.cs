using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>
/// What the weapon and power-up selections share: a panel that slides up from below the screen while
/// game time stands still, a sideways list of weapon buttons that snaps one weapon into the centre,
/// the centred weapon's name, description, ammunition row and upgrade panel, and SELECT (when the
/// centred weapon can be used) or cancel. The first snap after the scene starts is pulled back once
/// to the weapon the dialog was opened on; after that a drag chooses the weapon.
/// </summary>
public abstract class SelectionDialog : Dialog
{
    public const string SlideSound = "Sounds/GUI/SndGUI_slide2";
    public const string BuySound = "Sounds/GUI/SndGUI_buy";
    public const string LevelUpSound = "Sounds/GUI/SndGUI_crate_award";
    public const string NotImplementedText = "Not yet implemented";

    /// <summary>Where the panel waits below the screen before it slides in.</summary>
    public static readonly Vector3 HiddenPanelPosition = new(0f, -1000f, 0f);

    private const string ClickResetName = "ClickReset";

    private static readonly WaitForEndOfFrame EndOfFrame = WaitForEndOfFrame.Instance;

    public UILabel? currentWeaponLabel;
    public UILabel? currentWeaponDescLabel;
    public GameObject? selectButton;
    public GameObject? cancelButton;
    public TweenPosition? tweenPanel;
    public UICenterOnChild? centerOnChild;
    public BuyWeaponPanelNew? weaponBuyPanel;
    public GrenadeUpgradeDisplay? upgradeDisplay;
    public GameObject? infoButton;
    public GameObject? unlockWeaponButton;
    public UILabel? unlockWeaponPrice;
    public AudioSource? audioSource;

    public GrenadeType currentCenterWeapon = GrenadeType.None;
    public bool fixCenterWeapon = true;
    public WeaponButtonNew? currentWeaponButton;
    public WeaponButtonNew[] weaponButtons = [];
    public GrenadeType lastBoughtWeapon = GrenadeType.None;
    public bool blockFirstOnCenterFinish;
    public bool canPlayClick;
    public bool isUpgrading;

    private Action? inventoryHandler;
    private Action? snapHandler;

    /// <summary>The title the shared dialog frame shows.</summary>
    protected abstract string Title { get; }

    protected override void Awake()
    {
        base.Awake();
        fixCenterWeapon = true;
        blockFirstOnCenterFinish = true;
        inventoryHandler = OnInventoryUpdate;
        snapHandler = checkCorrectCenter;
    }

    protected override void Start()
    {
        if (IsAlive(cancelButton)) cancelButton!.SetActive(false);
        FillButtons();
    }

    /// <summary>The back key closes the selection on every frame it is held, when the selection is the
    /// top of the screen; the press is then the selection's, and the menu behind does not act on it.</summary>
    protected override void Update()
    {
        if (!IsShowing() || !LoadingScript.BackKeyHeld()) return;
        var menu = Menu.instance;
        if (IsAlive(menu) && !menu!.SelectionMayTakeBackKey()) return;
        CloseOnBack();
        if (IsAlive(menu)) menu!.BackKeyTakenBySelection();
    }

    /// <summary>Opens the selection centred on <paramref name="currentWeapon"/>, with game time frozen.</summary>
    protected void Open(GrenadeType currentWeapon)
    {
        lastBoughtWeapon = GrenadeType.None;
        if (IsAlive(tweenPanel))
        {
            tweenPanel!.transform.localPosition = HiddenPanelPosition;
            tweenPanel.callWhenFinished = "";
            tweenPanel.eventReceiver = gameObject;
        }
        ShowOk(Title, "", "SELECT", null, true);
        PlaySlideSound();
        if (IsAlive(centerOnChild))
        {
            // A list shown for the first time is laid out now, so the centring measures its rows where they will be.
            centerOnChild!.GetComponent<UIGrid>()?.Reposition();
            centerOnChild.Recenter();
            centerOnChild.onFinished.Set(snapHandler);
        }
        FillButtons();
        if (IsAlive(tweenPanel))
        {
            tweenPanel!.ResetToBeginning();
            tweenPanel.PlayForward();
        }
        foreach (var button in weaponButtons)
        {
            if (!IsAlive(button) || button.grenadeType != currentWeapon) continue;
            currentCenterWeapon = currentWeapon;
            CenterOn(button);
            OnCenterFinished(button.gameObject);
        }
        GameController.PauseTimeScale();
        canPlayClick = false;
        StopRoutine(ClickResetName);
        StartRoutine(ClickResetName, ClickReset());
    }

    private void FillButtons() => weaponButtons = GetComponentsInChildren<WeaponButtonNew>(true);

    private void CenterOn(WeaponButtonNew button)
    {
        if (IsAlive(centerOnChild)) centerOnChild!.CenterOn(button.transform);
    }

    /// <summary>The SELECT control: switches to the centred weapon when it can be thrown (the rock
    /// always), else to the weapon whose ammunition was bought here, and slides the panel away.</summary>
    public void SelectClicked()
    {
        if (isUpgrading) return;
        PlayClick();
        var weapon = GrenadeType.None;
        var manager = GrenadeManager.instance;
        if (IsAlive(currentWeaponButton))
        {
            var type = currentWeaponButton!.grenadeType;
            if (type == GrenadeType.Rock) weapon = GrenadeType.Rock;
            else if (IsAlive(manager) && manager!.grenadeToConsumable.TryGetValue(type, out var kind) && InventoryManager.GetConsumableCount(kind) > 0) weapon = type;
        }
        if (weapon == GrenadeType.None && lastBoughtWeapon != GrenadeType.None) weapon = lastBoughtWeapon;
        if (weapon != GrenadeType.None && IsAlive(manager)) manager!.SwitchWeapon(weapon);
        SlideOut();
    }

    /// <summary>The back key's route: the sounds, and the panel slides away; the weapon stays.</summary>
    public void CloseOnBack()
    {
        PlayClick();
        SlideOut();
    }

    private void SlideOut()
    {
        PlaySlideSound();
        if (!IsAlive(tweenPanel))
        {
            Hide();
            return;
        }
        tweenPanel!.callWhenFinished = nameof(Hide);
        tweenPanel.eventReceiver = gameObject;
        tweenPanel.PlayReverse();
    }

    /// <summary>Closes the selection: game time and the selection from before it come back.</summary>
    public virtual void Hide() => Dismiss();

    /// <summary>A tap on a button of the list: it becomes the weapon to centre.</summary>
    public void ScrollToObject(GameObject go)
    {
        var button = go.GetComponent<WeaponButtonNew>();
        if (button is null) return;
        currentCenterWeapon = button.grenadeType;
        CenterOn(button);
        OnCenterFinished(go);
    }

    public void ScrollToType(GrenadeType scrollToWeapon)
    {
        if (weaponButtons.Length == 0) FillButtons();
        foreach (var button in weaponButtons)
            if (IsAlive(button) && button.grenadeType == scrollToWeapon) ScrollToObject(button.gameObject);
    }

    public void OnCenterFinished(GameObject centeredOn)
    {
        if (blockFirstOnCenterFinish && IsAlive(currentWeaponButton))
        {
            blockFirstOnCenterFinish = false;
            return;
        }
        blockFirstOnCenterFinish = false;
        if (gameObject.activeInHierarchy) StartRoutine(UpdateCentered(centeredOn));
    }

    /// <summary>The list's snap has ended: once in the scene's life a snap away from the weapon the
    /// dialog opened on is pulled back; otherwise the snapped weapon becomes the chosen one.</summary>
    public void checkCorrectCenter()
    {
        var snapped = IsAlive(centerOnChild) ? centerOnChild!.centeredObject : null;
        var button = snapped is null ? null : snapped.GetComponent<WeaponButtonNew>();
        if (button is null) return;
        if (button.grenadeType == currentCenterWeapon)
        {
            fixCenterWeapon = false;
            return;
        }
        if (fixCenterWeapon)
        {
            ScrollToType(currentCenterWeapon);
            fixCenterWeapon = false;
            return;
        }
        currentCenterWeapon = button.grenadeType;
        OnCenterFinished(snapped!);
    }

    private IEnumerator UpdateCentered(GameObject centeredOn)
    {
        yield return EndOfFrame;
        if (IsAlive(currentWeaponButton)) currentWeaponButton!.onInventoryUpdate -= inventoryHandler;
        currentWeaponButton = IsAlive(centeredOn) ? centeredOn.GetComponent<WeaponButtonNew>() : null;
        if (currentWeaponButton is null)
        {
            SetActive(selectButton, false);
            SetActive(cancelButton, true);
            SetActive(unlockWeaponButton, false);
            yield break;
        }
        PlayCentredClick();
        currentWeaponButton.onInventoryUpdate -= inventoryHandler;
        currentWeaponButton.onInventoryUpdate += inventoryHandler;
        OnInventoryUpdate();
        ShowWeaponDetails(currentWeaponButton);
        if (IsAlive(upgradeDisplay))
        {
            upgradeDisplay!.showUpgradeButton = true;
            upgradeDisplay.SwitchGrenadeType(currentWeaponButton.grenadeType);
            upgradeDisplay.UpdateDisplay();
            if (currentWeaponButton.grenadeType == GrenadeType.Rock) upgradeDisplay.HideUpgradeButton();
        }
        if (IsAlive(currentWeaponButton.newSprite) && currentWeaponButton.newSprite!.gameObject.activeSelf)
        {
            KeychainPrefs.SetInt(WeaponButtonNew.SeenInStoreKeyPrefix + GrenadeManager.NameOf(currentWeaponButton.grenadeType), 1);
            currentWeaponButton.UpdateNewBanner();
        }
    }

    private void ShowWeaponDetails(WeaponButtonNew button)
    {
        var upgrade = Facade(button.grenadeType);
        if (upgrade is null)
        {
            SetText(currentWeaponLabel, NotImplementedText);
            SetText(currentWeaponDescLabel, NotImplementedText);
            SetActive(weaponBuyPanel?.gameObject, false);
            return;
        }
        SetText(currentWeaponLabel, upgrade.grenadeName);
        SetText(currentWeaponDescLabel, upgrade.grenadeDescription);
        if (IsUnlocked(upgrade))
        {
            if (button.grenadeType != GrenadeType.Rock && IsAlive(weaponBuyPanel))
            {
                weaponBuyPanel!.UpdateWeapon(button.grenadeType, button.consumableType, null);
                weaponBuyPanel.gameObject.SetActive(true);
            }
            else SetActive(weaponBuyPanel?.gameObject, false);
            SetActive(unlockWeaponButton, false);
        }
        else
        {
            SetActive(weaponBuyPanel?.gameObject, false);
            SetActive(unlockWeaponButton, true);
            SetText(unlockWeaponPrice, upgrade.unlockPrice.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Free weapons and those whose unlock key (of the upgrade record's type) is stored.</summary>
    public static bool IsUnlocked(GrenadeUpgrade upgrade)
        => upgrade.unlockPrice <= 0 || KeychainPrefs.HasKey(UnlockKey(upgrade));

    public static string UnlockKey(GrenadeUpgrade upgrade) => WeaponButtonNew.UnlockKeyPrefix + GrenadeManager.NameOf(upgrade.grenadeType);

    protected static GrenadeUpgrade? Facade(GrenadeType type)
    {
        var manager = GrenadeUpgradeManager.instance;
        return IsAlive(manager) ? manager!.GetGrenadeUpgrade(type) : null;
    }

    /// <summary>SELECT when the centred weapon can be thrown (the rock always), else cancel; also the
    /// centred button's ammunition callback, so a bought bundle shows SELECT at once.</summary>
    public void OnInventoryUpdate()
    {
        bool usable = IsAlive(currentWeaponButton)
            && (currentWeaponButton!.grenadeType == GrenadeType.Rock || InventoryManager.GetConsumableCount(currentWeaponButton.consumableType) > 0);
        SetActive(selectButton, usable);
        SetActive(cancelButton, !usable);
    }

    /// <summary>The info control: the weapon's level dialog when it has levels, else the plain one.</summary>
    public void ShowWeaponInfo()
    {
        Log.Info("ShowWeaponInfo, currentWeaponButton null? " + (IsAlive(currentWeaponButton) ? "False" : "True"));
        if (!IsAlive(currentWeaponButton)) return;
        PlayClick();
        var type = currentWeaponButton!.grenadeType;
        var upgrade = Facade(type);
        ShowInfo(type, upgrade is not null && upgrade.hasUpgradeLevels);
    }

    protected virtual void ShowInfo(GrenadeType type, bool hasLevels)
    {
        var menu = Menu.instance;
        if (!IsAlive(menu)) return;
        if (hasLevels) menu!.ShowWeaponLevelDialog(type, false, true);
        else menu!.ShowEarnDialog(type, true);
    }

    public GameObject? GetInitialFocusObject() => selectButton;

    public void PlayLevelUpSound() => PlayOwn(LevelUpSound);

    public void PlaySlideSound() => PlayOwn(SlideSound);

    /// <summary>The click of a newly centred weapon: at most one every four frames.</summary>
    private void PlayCentredClick()
    {
        if (!canPlayClick) return;
        var sound = SoundManager.instance;
        if (IsAlive(sound)) sound!.PlaySoundFromResources(ClickSound, true, 1f, false);
        canPlayClick = false;
        StopRoutine(ClickResetName);
        StartRoutine(ClickResetName, ClickReset());
    }

    private IEnumerator ClickReset()
    {
        for (int i = 0; i < 4; i++) yield return EndOfFrame;
        canPlayClick = true;
    }

    protected void PlayOwn(string path)
    {
        var sound = SoundManager.instance;
        if (IsAlive(sound)) sound!.PlaySoundFromResources(path, audioSource, false, 1f, false);
    }

    protected static void SetActive(GameObject? go, bool on)
    {
        if (IsAlive(go) && go!.activeSelf != on) go.SetActive(on);
    }

    protected static void SetText(UILabel? label, string text)
    {
        if (IsAlive(label)) label!.text = text;
    }
}
