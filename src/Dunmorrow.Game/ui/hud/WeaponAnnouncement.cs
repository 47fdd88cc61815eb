using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>
/// What the two weapon announcements share. They keep the run going behind them (the time scale is
/// put straight back after the dialog's pause) while the bears neither move nor spawn and the 3D view
/// is not drawn; closing releases the bears and brings the view back. Without an enemy manager or a
/// quality manager an announcement still opens and closes.
/// </summary>
public abstract class WeaponAnnouncement : Dialog
{
    public const string RubyTitle = "Ruby";
    public const string RubyBody = "Rubies can be used to unlock new zones and zany weapons! They can also be used to skip missions and unlock new bears!";
    public const string LevelUpSoundPath = "Sounds/GUI/SndGUI_level_up";
    public const string CheckmarkSoundPath = "Sounds/GUI/SndGUI_check_mark";

    public UILabel? subTitle;
    public UISprite? weaponIcon;
    public AudioSource? audioSource;

    /// <summary>Up from a successful show until the announcement closes or its object goes away.</summary>
    public bool isActive;

    public string weaponName = "";
    public GrenadeType weaponShown = GrenadeType.None;
    public float timeScaleOnOpen = 1f;

    protected override void OnDisable() => isActive = false;

    protected override void OnDestroy()
    {
        isActive = false;
        base.OnDestroy();
    }

    /// <summary>The back key's route: the click sound, then the OK click (which waits while the
    /// dialog may not close yet).</summary>
    public void CloseOnBack()
    {
        PlayClick();
        OkClicked();
    }

    /// <summary>The icon, the weapon shown and the subtitle; the title and body of the ruby or of the
    /// weapon's upgrade record. False without a record (the ruby has none).</summary>
    protected bool Describe(GrenadeType weaponType, string subtitle, float iconScale, out string title, out string body, out GrenadeUpgrade? upgrade)
    {
        SetIcon(weaponType, iconScale);
        weaponShown = weaponType;
        SetText(subTitle, subtitle);
        upgrade = null;
        if (weaponType == GrenadeType.Bucks)
        {
            SetText(subTitle, "Ruby Found!");
            title = RubyTitle;
            body = RubyBody;
            weaponName = RubyTitle;
            return true;
        }
        var manager = GrenadeUpgradeManager.instance;
        upgrade = IsAlive(manager) ? manager!.GetGrenadeUpgrade(weaponType) : null;
        title = upgrade?.grenadeName ?? "";
        body = upgrade?.grenadeDescription ?? "";
        weaponName = title;
        return upgrade is not null;
    }

    private void SetIcon(GrenadeType weaponType, float scale)
    {
        if (!IsAlive(weaponIcon)) return;
        weaponIcon!.spriteName = GrenadeManager.IconFor(weaponType);
        weaponIcon.MakePixelPerfect();
        weaponIcon.SetDimensions((int)MathF.Round(weaponIcon.width * scale), (int)MathF.Round(weaponIcon.height * scale));
    }

    /// <summary>Bears hold still, no new ones come, and the 3D view goes dark behind the dialog.</summary>
    protected void HoldTheRun()
    {
        var enemies = EnemyManager.instance;
        if (IsAlive(enemies))
        {
            enemies!.pauseBearMovement = true;
            enemies.pauseBearSpawning = true;
        }
        isActive = true;
        var quality = QualitySet.instance;
        if (IsAlive(quality)) quality!.SetRenderNull();
    }

    /// <summary>The OK callback: the selection from before the show comes back, then the close.</summary>
    protected void DoNoClick()
    {
        if (IsAlive(focusHistory)) UICamera.selectedObject = focusHistory;
        DialogClosed();
    }

    /// <summary>The bears are released, game time runs at its pace from before the show and the 3D
    /// view is drawn again.</summary>
    protected virtual void DialogClosed()
    {
        var enemies = EnemyManager.instance;
        if (IsAlive(enemies))
        {
            enemies!.pauseBearMovement = false;
            enemies.pauseBearSpawning = false;
        }
        isActive = false;
        Time.timeScale = timeScaleOnOpen;
        var quality = QualitySet.instance;
        if (IsAlive(quality)) quality!.ResetQuality();
    }

    /// <summary>The equip path: the weapon shown goes into the hand, an open weapon selection closes
    /// and play resumes at the game's speed. No control of this game's dialogs calls it.</summary>
    protected void DoYesClick()
    {
        var manager = GrenadeManager.instance;
        if (IsAlive(manager)) manager!.SwitchWeapon(weaponShown);
        var select = WeaponSelectDialog.currInstance;
        if (IsAlive(select) && select!.IsShowing()) select.Dismiss();
        DialogClosed();
        GameController.ResetTimeScale();
    }

    public void PlayWeaponLevelUpSound() => PlayOwn(LevelUpSoundPath);

    public void PlayCheckmarkStamp() => PlayOwn(CheckmarkSoundPath);

    private void PlayOwn(string path)
    {
        var sound = SoundManager.instance;
        if (IsAlive(sound)) sound!.PlaySoundFromResources(path, audioSource, false, 1f, false);
    }

    protected static void SetText(UILabel? label, string text)
    {
        if (IsAlive(label)) label!.text = text;
    }

    protected static void SetActive(GameObject? go, bool on)
    {
        if (IsAlive(go) && go!.activeSelf != on) go.SetActive(on);
    }
}
