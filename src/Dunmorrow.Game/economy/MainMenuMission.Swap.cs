using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Economy;

public partial class MainMenuMission
{
    /// <summary>How far the card slides out to the left and in from the right, in interface units.</summary>
    public const float SlideDistance = 1500f;

    /// <summary>Real seconds the old mission slides out.</summary>
    public const float SlideOutSeconds = 0.4f;

    public const float StampShakeSeconds = 0.4f;

    private static readonly WaitForSecondsRealtime ShortPause = new(0.2f);

    /// <summary>
    /// The swap of a finished mission, on real time: the check mark stamps down (with its sound and a
    /// shake of the game-over screen), the mission is credited, the experience bar runs, the card slides
    /// out to the left, the slot takes a new mission, and the card slides back in from the right.
    /// </summary>
    private IEnumerator SwapOut()
    {
        buyEnabled = false;
        isSwapping = true;

        if (IsAlive(Checkmark) && IsAlive(checkmarkTween))
        {
            SetCheckmarkShown(true);
            checkmarkTween!.ResetToBeginning();
            checkmarkTween.PlayForward();
            float wait = checkmarkTween.duration - 0.2f;
            if (wait > 0f) yield return new WaitForSecondsRealtime(wait);
            PlaySound(CheckMarkSound);
            var menu = Menu.instance;
            var shake = IsAlive(menu) ? menu!.pauseGameOverShake : null;
            if (IsAlive(shake)) shake!.QuickShake(StampShakeSeconds);
            else Log.Error("Camera shake missing");
            yield return ShortPause;
        }

        var manager = MissionManager.Singleton;
        if (IsAlive(manager)) manager!.CompleteMission(MissionIndex);
        yield return ShortPause;
        while (IsAlive(manager) && manager!.RunningXPAnimation) yield return null;

        curPos = transform.localPosition;
        var outTarget = curPos - new Vector3(SlideDistance, 0f, 0f);
        var inFrom = curPos + new Vector3(SlideDistance, 0f, 0f);
        PlaySound(MissionOutSound);

        float elapsed = 0f;
        while (elapsed < SlideOutSeconds)
        {
            elapsed += Time.unscaledDeltaTime;
            transform.localPosition = Vector3.Lerp(curPos, outTarget, Slide(elapsed));
            yield return null;
        }

        var leaving = SlotMission;
        if (IsAlive(manager)) manager!.RequestNewMission(MissionIndex);
        Init(true, true);
        var sound = SoundManager.instance;
        if (IsAlive(sound)) sound!.PlaySoundFromResourcesDelayed(MissionInSound, audioSource, 0.5f);

        elapsed = 0f;
        while (elapsed < TweenTime)
        {
            transform.localPosition = Vector3.Lerp(inFrom, curPos, Slide(elapsed));
            yield return null;
            elapsed += Time.unscaledDeltaTime;
        }

        transform.localPosition = curPos;
        isSwapping = false;
        if (IsAlive(manager) && leaving is not null) manager!.completedMissions.Remove(leaving);
        isIniting = false;
        buyEnabled = true;
    }

    /// <summary>The share of the slide done after <paramref name="elapsed"/> real seconds.</summary>
    private float Slide(float elapsed) => TweenTime <= 0f ? 1f : Math.Min(1f, elapsed / TweenTime);

    private static void PlaySound(string path)
    {
        var sound = SoundManager.instance;
        if (IsAlive(sound)) sound!.PlaySoundFromResources(path);
    }
}
