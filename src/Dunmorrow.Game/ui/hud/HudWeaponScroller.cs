using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>
/// The weapon bar: a horizontal scroll view with one <see cref="WeaponButtonNew"/> per weapon, centred
/// on the current weapon. A tap on a button switches to its weapon at once (also before the bar has
/// finished setting itself up); the arrows move the centring and the selection marks only, and the
/// select control switches to the centred button's weapon. Every frame the buttons show how far their
/// weapon has reloaded. The bar sets itself up 0.5 s of game time after it starts.
/// </summary>
public class HudWeaponScroller : Behaviour
{
    public const string ClickSound = "Sounds/GUI/SndGUI_select";

    private static readonly WaitForSeconds InitPoll = new(0.1f);
    private static readonly WaitForSeconds CentreDelay = new(0.3f);
    private static readonly WaitForSeconds ReenableDelay = new(0.1f);

    public UIScrollView? scrollView;
    public UIGrid? weaponGrid;
    public UICenterOnChild? centerOnChild;
    public WeaponButtonNew[] weaponButtons = [];
    public WeaponButtonNew? currentWeaponButton;
    public LaunchBombs? launchBombs;
    public bool initialized;

    protected override void Start() => Invoke(nameof(DirectInitialize), 0.5f);

    protected override void OnEnable()
    {
        if (initialized) StartRoutine(CenterGridAfterReenable());
    }

    private void DirectInitialize()
    {
        InitializeScroller();
        Invoke(nameof(DirectPosition), 0.2f);
    }

    private void DirectPosition() => CenterGridInPanel();

    /// <summary>Runs once: finds the missing references, collects the buttons, makes the view scroll
    /// sideways only, lays the buttons out and marks the current weapon.</summary>
    public void InitializeScroller()
    {
        if (initialized) return;
        if (!EngineObject.IsAlive(scrollView)) scrollView = GetComponent<UIScrollView>();
        if (!EngineObject.IsAlive(weaponGrid)) weaponGrid = GetComponentInChildren<UIGrid>();
        if (!EngineObject.IsAlive(centerOnChild)) centerOnChild = GetComponentInChildren<UICenterOnChild>();
        if (!EngineObject.IsAlive(launchBombs)) launchBombs = LaunchBombs.instance ?? FindObjectOfType<LaunchBombs>();
        weaponButtons = GetComponentsInChildren<WeaponButtonNew>();
        if (scrollView is not null && weaponGrid is not null)
        {
            scrollView.movement = UIScrollView.Movement.Horizontal;
            var gridWidget = weaponGrid.GetComponent<UIWidget>();
            var panel = scrollView.panel;
            if (gridWidget is not null && panel is not null)
            {
                gridWidget.updateAnchors = AnchorUpdate.OnStart;
                gridWidget.SetAnchor(panel.transform, 0.5f, 0, 0.5f, 0, 0.5f, 0, 0.5f, 0);
                gridWidget.UpdateAnchors();
            }
            weaponGrid.Reposition();
        }
        scrollView?.ResetPosition();
        var manager = GrenadeManager.instance;
        if (EngineObject.IsAlive(manager)) UpdateSelectionVisuals(manager!.currentWeapon);
        initialized = true;
    }

    /// <summary>Starts the centring on the current weapon (it waits for the set-up).</summary>
    public void CenterOnCurrentWeaponSafe() => StartRoutine(CenterOnCurrentWeaponDelayed());

    public IEnumerator CenterOnCurrentWeaponDelayed()
    {
        while (!initialized) yield return InitPoll;
        yield return CentreDelay;
        if (EngineObject.IsAlive(GrenadeManager.instance)) ScrollToCurrentWeapon();
    }

    private IEnumerator CenterGridAfterReenable()
    {
        yield return ReenableDelay;
        CenterGridInPanel();
    }

    /// <summary>A button's tap: that weapon becomes the current one; the bar does not re-centre.</summary>
    public void SelectWeapon(WeaponButtonNew? weaponButton)
    {
        var manager = GrenadeManager.instance;
        if (weaponButton is null || !EngineObject.IsAlive(manager)) return;
        SetCurrentWeapon(weaponButton);
        manager!.SwitchWeapon(weaponButton.grenadeType);
        PlayClick();
    }

    public void SetCurrentWeapon(WeaponButtonNew newWeaponButton)
    {
        if (currentWeaponButton is not null) currentWeaponButton.SetSelected(false);
        currentWeaponButton = newWeaponButton;
        newWeaponButton.SetSelected(true);
    }

    public void ScrollToWeaponButton(WeaponButtonNew? weaponButton)
    {
        if (weaponButton is null || !EngineObject.IsAlive(centerOnChild)) return;
        centerOnChild!.CenterOn(weaponButton.transform);
        currentWeaponButton = weaponButton;
        OnWeaponChanged(weaponButton.grenadeType);
    }

    public void ScrollToWeaponType(GrenadeManager.GrenadeType weaponType)
    {
        if (weaponButtons.Length == 0) weaponButtons = GetComponentsInChildren<WeaponButtonNew>();
        foreach (var b in weaponButtons)
        {
            if (b.grenadeType != weaponType) continue;
            ScrollToWeaponButton(b);
            return;
        }
    }

    public void ScrollToCurrentWeapon()
    {
        var manager = GrenadeManager.instance;
        if (EngineObject.IsAlive(manager)) ScrollToWeaponType(manager!.currentWeapon);
    }

    /// <summary>The left arrow: centres the button before the current one (none before the first).</summary>
    public void ScrollLeft() => Step(-1);

    /// <summary>The right arrow: centres the button after the current one (none after the last).</summary>
    public void ScrollRight() => Step(1);

    private void Step(int by)
    {
        if (weaponGrid is null || currentWeaponButton is null) return;
        int index = Math.Max(0, Array.IndexOf(weaponButtons, currentWeaponButton));
        int next = index + by;
        if (next < 0 || next >= weaponButtons.Length) return;
        ScrollToWeaponButton(weaponButtons[next]);
    }

    /// <summary>The select control: switches to the centred button's weapon.</summary>
    public void SelectCurrentWeapon()
    {
        var manager = GrenadeManager.instance;
        if (currentWeaponButton is null || !EngineObject.IsAlive(manager)) return;
        manager!.SwitchWeapon(currentWeaponButton.grenadeType);
        PlayClick();
    }

    public void ForceResetPosition()
    {
        if (scrollView is null) return;
        scrollView.ResetPosition();
        if (weaponGrid is not null)
        {
            weaponGrid.transform.localPosition = Vector3.Zero;
            weaponGrid.Reposition();
        }
        if (!EngineObject.IsAlive(centerOnChild)) return;
        var centred = centerOnChild!.centeredObject;
        if (centred is not null) centerOnChild.CenterOn(centred.transform);
        else centerOnChild.Recenter();
    }

    /// <summary>Puts the grid at the centre of the view's clip region (its depth kept).</summary>
    public void CenterGridInPanel()
    {
        var panel = scrollView?.panel;
        if (scrollView is null || weaponGrid is null || panel is null) return;
        var c = panel.finalClipRegion;
        var p = weaponGrid.transform.localPosition;
        weaponGrid.transform.localPosition = new Vector3(c.X, c.Y, p.Z);
    }

    protected virtual void OnWeaponChanged(GrenadeManager.GrenadeType newWeaponType) => UpdateSelectionVisuals(newWeaponType);

    /// <summary>Marks the buttons of that weapon selected (and the others not); the first of them becomes current.</summary>
    public void UpdateSelectionVisuals(GrenadeManager.GrenadeType type)
    {
        WeaponButtonNew? first = null;
        foreach (var b in weaponButtons)
        {
            bool mine = b.grenadeType == type;
            b.SetSelected(mine);
            if (mine) first ??= b;
        }
        if (first is not null) currentWeaponButton = first;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.R)) ForceResetPosition();
        if (Input.GetKeyDown(KeyCode.C)) CenterGridInPanel();
        if (weaponButtons.Length == 0 || !EngineObject.IsAlive(launchBombs)) return;
        foreach (var b in weaponButtons) b.UpdateReloadRadial(launchBombs!.GetWeaponReloadProgress(b.grenadeType));
    }

    private static void PlayClick()
    {
        var sound = SoundManager.instance;
        if (EngineObject.IsAlive(sound)) sound!.PlaySoundFromResources(ClickSound, false, 1f, false);
    }
}
