using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.World;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Content.Dev;

/// <summary>
/// Dev aid for looking at the interface: every few game seconds it hits the truck, puts a critical
/// hit, a health gain, a "TAP!" hint and a combo over the bears in play (else over the practice
/// targets, else over the road behind the truck) and wins some coins; the boss bar shows too. Optionally it opens the
/// shared message box with a sample question after a given time.
/// </summary>
public sealed class DevHudShowcase : Behaviour
{
    public const float Cycle = 3f;

    /// <summary>Game seconds after which the sample message box opens; negative: never.</summary>
    public float dialogAt = -1f;

    /// <summary>Play the popups, hits and boss bar.</summary>
    public bool showPopups = true;

    private float clock;
    private int step;
    private int lastCycle = -1;
    private bool dialogShown;

    protected override void Update()
    {
        clock += Time.deltaTime;
        var hud = HudDisplay.instance;
        if (!IsAlive(hud)) return;
        if (dialogAt >= 0f && !dialogShown && clock >= dialogAt) ShowDialog();
        if (!showPopups) return;
        int cycle = (int)(clock / Cycle);
        if (cycle != lastCycle)
        {
            lastCycle = cycle;
            step = 0;
        }
        int due = (int)((clock - (cycle * Cycle)) / 0.25f);
        while (step <= due && step < 7) Play(hud!, step++);
    }

    private static void Play(HudDisplay hud, int what)
    {
        switch (what)
        {
            case 0:
                if (IsAlive(Truck.instance) && Truck.instance!.health > 30) Truck.instance.TakeDamage(9);
                break;
            case 1:
                hud.ShowCriticalPopup(Over(0, 1.9f));
                break;
            case 2:
                hud.ShowTextPopup(Over(1, 2.3f), "+10");
                break;
            case 3:
                hud.ShowBigCoinCountWon(Over(2, 1f), 12);
                var inventory = InventoryManager.instance;
                if (IsAlive(inventory)) inventory!.AddItemCount(InventoryManager.ComsumableType.Coins, 12, InventoryManager.TransactionType.Earned);
                break;
            case 4:
                hud.ShowComboPopup(Over(2, 2.6f), 6);
                break;
            case 5:
                hud.ShowTapMePopup(Over(3, 2.2f), "TAP!");
                break;
            default:
                hud.ToggleBossBearHealthBar(true);
                hud.SetBossBearHealthBar(0.65f);
                break;
        }
    }

    /// <summary>A point above a bear in play, else above a practice target, else on the road behind the truck.</summary>
    private static Vector3 Over(int target, float height)
    {
        var enemies = Waves.EnemyManager.instance;
        if (IsAlive(enemies) && enemies!.enemiesUsed.Count > 0)
        {
            var bear = enemies.enemiesUsed[target % enemies.enemiesUsed.Count];
            if (IsAlive(bear) && bear.gameObject.activeInHierarchy) return bear.transform.position + new Vector3(0f, height + 0.6f, 0f);
        }
        var t = GameObject.Find("DevTestTarget_" + (target + 1));
        if (IsAlive(t)) return t!.transform.position + new Vector3(0f, height, 0f);
        var truck = Truck.instance;
        var basePos = IsAlive(truck) ? truck!.transform.position : Vector3.Zero;
        return basePos + DevAids.TargetOffsets[target % DevAids.TargetOffsets.Length] + new Vector3(0f, height, 0f);
    }

    private void ShowDialog()
    {
        dialogShown = true;
        var dialog = Dialog.Instance;
        if (dialog is null) return;
        dialog.ShowYesNo("Restart Run?", "Your truck will be repaired and the bears will start again from wave 1. Are you sure?", "Restart", "Keep going", null, null, true);
    }
}
