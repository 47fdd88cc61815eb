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
        => ClipsRun.Take(anim, animToPlay1, null, animToPlay2, null, waitBeforeIdle);

    /// <summary>The same with a name picked from each array; the second is picked when it is due.</summary>
    public static IEnumerator Anim1ThenAnim2(Animation? anim, string[] animToPlay1, string[] animToPlay2, float waitBeforeIdle)
        => ClipsRun.Take(anim, null, animToPlay1, null, animToPlay2, waitBeforeIdle);

    /// <summary>
    /// The body of <see cref="Anim1ThenAnim2(Animation?, string, string, float)"/> and its array form,
    /// kept and used again: every swerve and truck hit of every bear starts one. A name from an array
    /// is picked when its clip is due, as the two steps run.
    /// </summary>
    private sealed class ClipsRun : IEnumerator, IRoutineEnd
    {
        // Routines run on the main thread only.
        private static readonly Stack<ClipsRun> spare = new();

        private Animation? anim;
        private string? first, then;
        private string[]? firstPick, thenPick;
        private float extra;
        private int phase;

        public object? Current { get; private set; }

        public static ClipsRun Take(Animation? anim, string? first, string[]? firstPick, string? then, string[]? thenPick, float extra)
        {
            var run = spare.Count > 0 ? spare.Pop() : new ClipsRun();
            run.anim = anim;
            run.first = first;
            run.firstPick = firstPick;
            run.then = then;
            run.thenPick = thenPick;
            run.extra = extra;
            run.phase = 0;
            return run;
        }

        public bool MoveNext()
        {
            switch (phase)
            {
                case 0:
                    phase = 1;
                    float length = PlayAnimation(anim, first ?? RandomUtil.Rnd(firstPick!), true, 1f);
                    Current = reusedWait.For(length + extra);
                    return true;
                case 1:
                    phase = 2;
                    Current = null;
                    PlayAnimation(anim, then ?? RandomUtil.Rnd(thenPick!), true, 1f);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() { }

        public void RoutineEnded()
        {
            anim = null;
            first = then = null;
            firstPick = thenPick = null;
            Current = null;
            phase = 2;
            spare.Push(this);
        }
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
