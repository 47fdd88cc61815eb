using System.Collections;
using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;

namespace Dunmorrow.Game.UI.Menus;

public partial class Menu
{
    /// <summary>
    /// The missions' level-up announcement: the menu's top, bottom and missions parts move away, the
    /// camera shakes, they come back at double speed and the level-up dialog opens. The waits follow
    /// the tweens, which run on real time, so the sequence plays the same on a frozen game-over screen.
    /// </summary>
    public void ShowPlayerLevelDialog(int lvl, int cointAmt, InventoryManager.ComsumableType rewardType, Action? okDelegate)
    {
        levelUpPlaying = true;
        Play(tweenMissions, true);
        Play(tweenTop, true);
        Play(tweenBottom, true);
        PlayLevelMenuClose();
        StartRoutine(AnimateLevelUp(lvl, cointAmt, rewardType, okDelegate));
    }

    /// <summary>
    /// The missions' hook: the live menu announces the level. A level reached while a run is playing is
    /// announced when the pause or game-over screen next opens, so the dialog never covers play (the
    /// missions' bar waits for it and counts what comes meanwhile). With no menu to announce it, the
    /// missions go on at once (their reward is already paid).
    /// </summary>
    public static void ShowPlayerLevelDialogOnMenu(int lvl, int cointAmt, InventoryManager.ComsumableType rewardType, Action okDelegate)
    {
        var menu = instance;
        if (IsAlive(menu) && IsAlive(menu!.playerlevelDialog) && menu.isActiveAndEnabled)
        {
            if (menu.isInGame) menu.QueueLevelUp(lvl, cointAmt, rewardType, okDelegate);
            else menu.ShowPlayerLevelDialog(lvl, cointAmt, rewardType, okDelegate);
            return;
        }
        Log.Warning("Menu: no level-up dialog to announce level " + lvl);
        okDelegate();
    }

    private (int lvl, int amount, InventoryManager.ComsumableType type, Action? ok)? pendingLevelUp;
    private bool pendingHooked;

    /// <summary>A level-up waiting for the next pause or game-over screen, if any.</summary>
    public bool HasPendingLevelUp => pendingLevelUp is not null;

    private void QueueLevelUp(int lvl, int cointAmt, InventoryManager.ComsumableType rewardType, Action okDelegate)
    {
        pendingLevelUp = (lvl, cointAmt, rewardType, okDelegate);
        if (pendingHooked) return;
        pendingHooked = true;
        OnPauseListener += ShowPendingLevelUp;
    }

    private void ShowPendingLevelUp()
    {
        if (!IsAlive(this))
        {
            OnPauseListener -= ShowPendingLevelUp;
            return;
        }
        if (pendingLevelUp is not { } p) return;
        pendingLevelUp = null;
        ShowPlayerLevelDialog(p.lvl, p.amount, p.type, p.ok);
    }

    public IEnumerator AnimateLevelUp(int lvl, int cointAmt, InventoryManager.ComsumableType rewardType, Action? okDelegate)
    {
        yield return new WaitForSecondsRealtime(DurationOf(tweenTop));
        if (IsAlive(levelUpShake)) levelUpShake!.QuickShake(1f);
        yield return new WaitForSecondsRealtime(1f);
        float d = DurationOf(tweenMissions);
        SetDuration(d * 0.5f);
        Play(tweenMissions, false);
        Play(tweenTop, false);
        Play(tweenBottom, false);
        PlayLevelMenuOpen();
        float wait = DurationOf(tweenTop) - 0.15f;
        if (wait > 0f) yield return new WaitForSecondsRealtime(wait);
        if (IsAlive(playerlevelDialog)) playerlevelDialog!.ShowLevelUpDialog(lvl, cointAmt, rewardType, okDelegate);
        else okDelegate?.Invoke();
        yield return new WaitForSecondsRealtime(0.5f);
        SetDuration(d);
        SetActive(toggleMissionsButton, true);
        levelUpPlaying = false;
    }

    private void SetDuration(float d)
    {
        if (IsAlive(tweenMissions)) tweenMissions!.duration = d;
        if (IsAlive(tweenTop)) tweenTop!.duration = d;
        if (IsAlive(tweenBottom)) tweenBottom!.duration = d;
    }

    private static float DurationOf(WidgetTween? tween) => IsAlive(tween) ? tween!.duration : 0f;

    private static void Play(WidgetTween? tween, bool forward)
    {
        if (IsAlive(tween)) tween!.Play(forward);
    }
}
