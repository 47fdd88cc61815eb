using System.Collections;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Economy;

public partial class MissionManager
{
    // The presentation runs on real time, so it plays the same on a screen that froze the game.
    private static readonly WaitForSecondsRealtime BeforeFirstCard = new(1.2f);
    private static readonly WaitForSecondsRealtime BetweenCards = new(0.3f);
    private static readonly WaitForSecondsRealtime Poll = new(0.1f);

    /// <summary>The three cards show their slots at once (the pause screen, a cloud-save restore).</summary>
    public void RefreshMissionsNoDelay(MainMenuMission? mission1, MainMenuMission? mission2, MainMenuMission? mission3)
    {
        if (IsAlive(mission1)) mission1!.RefreshMission();
        if (IsAlive(mission2)) mission2!.RefreshMission();
        if (IsAlive(mission3)) mission3!.RefreshMission();
    }

    /// <summary>The game-over presentation: the cards refresh one after another, each finished mission
    /// reported, stamped, credited and replaced before the next card starts;
    /// <see cref="missionsAnimating"/> is true until the last card is done.</summary>
    public void RefreshMissions(MainMenuMission? mission1, MainMenuMission? mission2, MainMenuMission? mission3)
    {
        missionsAnimating = true;
        StartRoutine(RefreshInTurn(mission1, mission2, mission3));
    }

    /// <summary>A bought mission: finished at once, then its card refreshes (and swaps, on the game-over screen).</summary>
    public void RefreshSpecificMission(MainMenuMission card)
    {
        missionsAnimating = true;
        StartRoutine(RefreshOne(card));
    }

    private IEnumerator RefreshInTurn(MainMenuMission? mission1, MainMenuMission? mission2, MainMenuMission? mission3)
    {
        yield return BeforeFirstCard;
        if (IsAlive(mission1)) mission1!.isIniting = true;
        if (IsAlive(mission2)) mission2!.isIniting = true;
        if (IsAlive(mission3)) mission3!.isIniting = true;

        if (IsAlive(mission1)) mission1!.RefreshMission();
        while (Busy(mission1)) yield return Poll;
        yield return BetweenCards;

        if (IsAlive(mission2)) mission2!.RefreshMission();
        while (Busy(mission2)) yield return Poll;
        yield return BetweenCards;

        if (IsAlive(mission3)) mission3!.RefreshMission();
        while (Busy(mission3)) yield return Poll;
        missionsAnimating = false;
    }

    private IEnumerator RefreshOne(MainMenuMission card)
    {
        if (IsAlive(card))
        {
            card.ForceFinish();
            card.RefreshMission();
        }
        while (Busy(card)) yield return Poll;
        missionsAnimating = false;
    }

    private bool Busy(MainMenuMission? card) => (IsAlive(card) && card!.isIniting) || RunningXPAnimation;

    /// <summary>After a developer reset: every card of the scene shows its slot without a swap.</summary>
    private static void InitCardsWithoutSwap()
    {
        foreach (var card in FindObjectsOfType<MainMenuMission>(true))
            if (IsAlive(card)) card.Init(false, false);
    }
}
