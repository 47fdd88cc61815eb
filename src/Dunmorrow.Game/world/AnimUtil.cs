using System.Collections;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.World;

/// <summary>
/// Plays animation clips by name at their authored pace while the game runs faster: every speed is
/// divided by the game speed <see cref="GameController.timeScale"/>, which is also the engine's time
/// scale in play. Lengths come back in the clip's own seconds, which callers wait as game time.
/// </summary>
public static class AnimUtil
{
    // Read when a routine yields it, so one wait serves every call.
    private static readonly WaitForSeconds reusedWait = new(0f);

    /// <summary>Plays the clip (cross-faded over the engine's default fade, or at once, stopping the
    /// others). Returns its length in seconds; 0 when there is no component or no such clip.</summary>
    public static float PlayAnimation(Animation? anim, string animName, bool crossfade, float overrideSpeed)
    {
        if (!EngineObject.IsAlive(anim))
        {
            Log.Error("Animation object is null, can't play animation");
            return 0f;
        }
        var state = anim![animName];
        if (state is null) return 0f;
        state.speed = overrideSpeed / GameController.timeScale;
        if (crossfade) anim.CrossFade(animName);
        else anim.Play(animName, PlayMode.StopAll);
        return state.length;
    }

    /// <summary>Plays one of the names, picked at random, at speed 1. The array needs at least one name.</summary>
    public static float PlayAnimation(Animation? anim, string[] animNames, bool crossfade)
        => PlayAnimation(anim, RandomUtil.Rnd(animNames), crossfade, 1f);

    /// <summary>Plays the clip from a random point within it, so looping idles and deaths of many bears
    /// do not run in step.</summary>
    public static void PlayAnimationAtRandomFrame(Animation? anim, string animName)
    {
        if (!EngineObject.IsAlive(anim))
        {
            Log.Error("Animation object is null, can't play animation");
            return;
        }
        var state = anim![animName];
        if (state is null)
        {
            Log.Warning("Could not find clip " + animName + " in animations on object " + anim.gameObject.name);
            return;
        }
        state.speed = 1f / GameController.timeScale;
        anim.Play(animName);
        state.time = EngineRandom.Range(0f, state.length);
    }

    /// <summary>A routine for the caller to start: cross-fades to the first clip, waits its length plus
    /// <paramref name="waitBeforeIdle"/> in game time, then cross-fades to the second.</summary>
    public static IEnumerator Anim1ThenAnim2(Animation? anim, string animToPlay1, string animToPlay2, float waitBeforeIdle)
    {
        float length = PlayAnimation(anim, animToPlay1, true, 1f);
        yield return reusedWait.For(length + waitBeforeIdle);
        PlayAnimation(anim, animToPlay2, true, 1f);
    }

    /// <summary>The same with a name picked from each array; the second is picked when it is due.</summary>
    public static IEnumerator Anim1ThenAnim2(Animation? anim, string[] animToPlay1, string[] animToPlay2, float waitBeforeIdle)
    {
        float length = PlayAnimation(anim, RandomUtil.Rnd(animToPlay1), true, 1f);
        yield return reusedWait.For(length + waitBeforeIdle);
        PlayAnimation(anim, RandomUtil.Rnd(animToPlay2), true, 1f);
    }

    /// <summary>The clip's length in seconds; 0 when the component or the clip is missing.</summary>
    public static float QueryAnimLength(Animation? anim, string animName)
    {
        if (!EngineObject.IsAlive(anim)) return 0f;
        return anim![animName]?.length ?? 0f;
    }

    /// <summary>Stops every clip of the component when it exists and is playing.</summary>
    public static void StopAnimations(Animation? anim)
    {
        if (EngineObject.IsAlive(anim) && anim!.isPlaying) anim.Stop();
    }
}
