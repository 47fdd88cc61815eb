using System.Globalization;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>The in-game display: here the wave label, the new-run reset and the combo popups.</summary>
public class Hud : Behaviour
{
    public static Hud? instance;

    /// <summary>Text of the wave label (1-based).</summary>
    public string waveLabelText = "1";

    public int resetCount;

    /// <summary>The weapon the weapon bar shows and its icon sprite.</summary>
    public GrenadeManager.GrenadeType currentWeapon = GrenadeManager.GrenadeType.None;
    public string currentWeaponIcon = "";

    public int nukeFlashes;
    public int toolboxHides;

    /// <summary>What the truck health bar shows: current and maximum hit points.</summary>
    public int healthShown;
    public int maxHealthShown;

    /// <summary>The game-over sign is up.</summary>
    public bool gameOverTextShown;
    public int comboPopupsShown;
    public Vector3 lastComboPopupPosition;
    public int lastComboPopupLevel;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Shows the 0-based wave index as a 1-based wave number; nothing without a HUD.</summary>
    public static void UpdateMiles(int newMile)
    {
        NeighbourCalls.Record("Hud.UpdateMiles", newMile);
        if (!EngineObject.IsAlive(instance)) return;
        instance!.waveLabelText = (newMile + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the new current weapon with its icon.</summary>
    public void UpdateCurrentWeapon(GrenadeManager.GrenadeType weaponType)
    {
        currentWeapon = weaponType;
        currentWeaponIcon = GrenadeManager.IconFor(weaponType);
    }

    /// <summary>The full-screen flash of a nuke.</summary>
    public void NukeFlash() => nukeFlashes++;

    /// <summary>Closes whichever toolbox is open.</summary>
    public void HideAllToolboxes() => toolboxHides++;

    /// <summary>Sets the truck health bar and its label; nothing without a HUD.</summary>
    public static void UpdateHealthWithValues(int currentHealth, int maxHealth)
    {
        if (!EngineObject.IsAlive(instance)) return;
        instance!.healthShown = currentHealth;
        instance.maxHealthShown = maxHealth;
    }

    /// <summary>Shows the game-over sign.</summary>
    public void ShowGameOverText()
    {
        gameOverTextShown = true;
        NeighbourCalls.Record("Hud.ShowGameOverText");
    }

    /// <summary>New run: game-over sign and flashes hidden, health display refilled, weapon bar recentred.</summary>
    public void Reset()
    {
        resetCount++;
        gameOverTextShown = false;
        NeighbourCalls.Record("Hud.Reset");
    }

    /// <summary>Shows the combo popup for that level at a world position.</summary>
    public void ShowComboPopup(Vector3 position, int combo)
    {
        comboPopupsShown++;
        lastComboPopupPosition = position;
        lastComboPopupLevel = combo;
        NeighbourCalls.Record("Hud.ShowComboPopup", combo);
    }

    public const string CriticalHitSound = "Sounds/Game/SndGame_critical_hit";

    /// <summary>The popups shown over the world, newest last (kept for the display to draw).</summary>
    public int criticalPopupsShown;
    public Vector3 lastCriticalPopupPosition;
    public string lastTapMeText = "";
    public int tapMePopupsShown;

    /// <summary>"Critical!" over a hit with its sound; the missions hear of it.</summary>
    public void ShowCriticalPopup(Vector3 pos)
    {
        var missions = Economy.MissionManager.Singleton;
        if (EngineObject.IsAlive(missions)) missions!.BroadcastMessage("OnCriticallyHit");
        criticalPopupsShown++;
        lastCriticalPopupPosition = pos;
        var sound = World.SoundManager.instance;
        if (EngineObject.IsAlive(sound)) sound!.PlaySoundFromResources(CriticalHitSound, true, 1f, true);
    }

    /// <summary>The "TAP!" hint over a bear at the truck: white, twice the size, 3 seconds.</summary>
    public void ShowTapMePopup(Vector3 pos, string s)
    {
        tapMePopupsShown++;
        lastTapMeText = s;
    }
}
