using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Waves;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>
/// The small pop-up weapon button beside the toolboxes. This game never shows it: its activations do
/// nothing and it stays hidden. It still drops a weapon's queued announcement when an equip offer
/// for that weapon is made, and hides on request.
/// </summary>
public class WeaponPreviewButton : Behaviour
{
    /// <summary>Every preview button created, for <see cref="DeactivateAll"/>.</summary>
    public static readonly List<WeaponPreviewButton> previewButtons = new();

    public bool isForLevelup;
    public bool isForEquip;
    private readonly GrenadeType equipType = GrenadeType.Wrench;

    protected override void Awake()
    {
        previewButtons.Add(this);
        gameObject.SetActive(false);
    }

    protected override void OnDestroy() => previewButtons.Remove(this);

    /// <summary>Hides this button, stops its routines and puts its scale back to 1.</summary>
    public void Deactivate()
    {
        if (!IsAlive(this) || !IsAlive(gameObject))
        {
            Log.Info("Might have caused no bears A");
            return;
        }
        gameObject.SetActive(false);
        StopAllRoutines();
        transform.localScale = Vector3.One;
    }

    /// <summary>Hides every preview button that still exists.</summary>
    public static void DeactivateAll()
    {
        for (int i = previewButtons.Count - 1; i >= 0; i--)
        {
            var button = previewButtons[i];
            if (IsAlive(button)) button.Deactivate();
            else Log.Info("Might have caused no bears B");
        }
    }

    public void ActivateAndLeaveUp(GrenadeType weapon, bool shouldAutoEquip, bool leveledUp = false) { }

    public void ActivateForEquip(GrenadeType weapon, bool shouldAutoEquip, bool leveledUp = false, float lifeTime = 0f) { }

    public void Activate(GrenadeType weapon, bool shouldAutoEquip, bool leveledUp = false) { }

    /// <summary>Marks the button for an equip offer and drops the announcement queued for its weapon.</summary>
    public void SetForEquip()
    {
        isForEquip = true;
        var enemies = EnemyManager.instance;
        if (!IsAlive(enemies)) return;
        if (isForLevelup)
        {
            if (enemies!.pendingWeaponLeveledDialogs.Contains(equipType)) enemies.RemovePendingLeveled(equipType);
            return;
        }
        if (enemies!.pendingWeaponUnlockDialogs.Contains(equipType)) enemies.RemovePendingUnlock(equipType);
    }
}
