using System.Collections;
using Dunmorrow.Engine;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Enemies;

public partial class Enemy
{
    private static readonly WaitForSeconds IdleCheckInterval = new(0.1f);

    /// <summary>
    /// Every frame the countdown to the next taunt goes down; once it has run out a bear 9 to 24 m behind
    /// the truck that is riding (its run clip playing) taunts, when no other bear taunted in the last
    /// second, and tries again in 200 to 299 frames; otherwise in 75 to 149.
    /// </summary>
    private void TauntCountdown()
    {
        int before = framesUntilSpecialIdle--;
        if (before >= 0 || isDying || isJumping || reachedTruck || isSwervingOffRoad) return;
        framesUntilSpecialIdle = EngineRandom.Range(200, 300);
        var manager = EnemyManager.instance;
        bool can = IsPlayingAny(FigureAnimation(), anim_run) && xDistToTruck > 9f && xDistToTruck < 24f
            && !ThrowingOrHovering() && EngineObject.IsAlive(manager) && manager!.canPlayTaunt;
        if (!can)
        {
            framesUntilSpecialIdle = EngineRandom.Range(75, 150);
            return;
        }
        manager!.BlockTaunts();
        StartRoutine(Play1Then2(bearStack.Count == 0 ? anim_specialIdle : anim_bearStackTaunt, anim_run, 0f));
        StartRoutine(CheckForIdleInterrupt());
    }

    /// <summary>A rock thrower busy throwing or hovering at its distance does not taunt.</summary>
    private bool ThrowingOrHovering()
    {
        if (!IsRockThrower) return false;
        var a = FigureAnimation();
        return (a is not null && a.IsPlaying("temp_throwRock")) || xDistToTruck <= rockThrowerHoverDistance;
    }

    private Animation? FigureAnimation() => EngineObject.IsAlive(myEnemyCharacter) ? myEnemyCharacter!.anim : null;

    /// <summary>The animation taunts and hit reactions play on: the top stacked rider's, else the figure's.</summary>
    private Animation? TopAnimation()
    {
        if (bearStack.Count > 0)
        {
            var top = bearStack[^1];
            if (EngineObject.IsAlive(top) && EngineObject.IsAlive(top.anim)) return top.anim;
        }
        return FigureAnimation();
    }

    private static bool IsPlayingAny(Animation? a, string[] clips)
    {
        if (!EngineObject.IsAlive(a)) return false;
        foreach (var c in clips)
            if (a!.IsPlaying(c)) return true;
        return false;
    }

    private bool Gone => !EngineObject.IsAlive(this) || !isActive;

    /// <summary>
    /// After <paramref name="delay"/> (at least a frame) a random clip of the first list plays on the top
    /// rider (or the figure), and when it is over a random clip of the second, or the punch again for a
    /// bear on the truck. Taunts are skipped by a rock thrower that is throwing or hovering.
    /// </summary>
    public IEnumerator Play1Then2(string[] anim1, string[] anim2, float delay)
    {
        // The bodies are kept and used again: every bump, hit and taunt of every bear starts one.
        var run = sparePlayThen.Count > 0 ? sparePlayThen.Pop() : new PlayThenRun(this);
        run.Arm(anim1, anim2, delay);
        return run;
    }

    private readonly Stack<PlayThenRun> sparePlayThen = new();

    /// <summary><see cref="Play1Then2"/> step by step: the delay counted down a frame at a time, the first
    /// clip, the wait while it plays, the second clip.</summary>
    private sealed class PlayThenRun(Enemy bear) : IEnumerator, IRoutineEnd
    {
        private string[] first = [];
        private string[] then = [];
        private float left;
        private int phase;
        private Animation? target;

        public object? Current => null;

        public void Arm(string[] anim1, string[] anim2, float delay)
        {
            first = anim1;
            then = anim2;
            left = delay;
            phase = 0;
        }

        public bool MoveNext()
        {
            switch (phase)
            {
                case 0:
                    left -= Time.deltaTime;
                    phase = 1;
                    return true;
                case 1:
                    if (left > 0f)
                    {
                        left -= Time.deltaTime;
                        return true;
                    }
                    if (!PlayFirst()) return false;
                    phase = 2;
                    goto case 2;
                case 2:
                    if (EngineObject.IsAlive(target) && target!.isPlaying) return true;
                    phase = 3;
                    PlayThen();
                    return false;
                default:
                    return false;
            }
        }

        private bool PlayFirst()
        {
            if (bear.Gone || bear.isDying) return false;
            if ((ReferenceEquals(first, bear.anim_specialIdle) || ReferenceEquals(first, bear.anim_bearStackTaunt)) && bear.ThrowingOrHovering()) return false;
            try
            {
                target = bear.TopAnimation();
            }
            catch (Exception ex)
            {
                BearErrorReport.Send("Error getting top bear: " + ex.Message + " /Stack:" + ex.StackTrace, BearErrorReport.NullRefSwitch);
                return false;
            }
            if (!EngineObject.IsAlive(target) || first.Length == 0) return false;
            try
            {
                AnimUtil.PlayAnimation(target, first, true);
            }
            catch (Exception ex)
            {
                BearErrorReport.Send("Error playing animation 1: " + ex.Message + " /Stack:" + ex.StackTrace, BearErrorReport.NullRefSwitch);
                return false;
            }
            return true;
        }

        private void PlayThen()
        {
            if (bear.Gone || bear.isDying || bear.isJumping || bear.isSwervingOffRoad) return;
            try
            {
                if (bear.reachedTruck)
                {
                    var figure = bear.FigureAnimation();
                    if (figure is not null && bear.anim_attack.Length > 0) AnimUtil.PlayAnimation(figure, bear.anim_attack, true);
                }
                else if (EngineObject.IsAlive(target) && then.Length > 0) AnimUtil.PlayAnimation(target, then, true);
            }
            catch (Exception ex)
            {
                string what = bear.reachedTruck ? "Error resuming attack animation after taunt: " : "Error playing animation 2: ";
                BearErrorReport.Send(what + ex.Message + " /Stack:" + ex.StackTrace, BearErrorReport.NullRefSwitch);
            }
        }

        public void Reset() { }

        public void RoutineEnded()
        {
            target = null;
            first = then = [];
            phase = 0;
            bear.sparePlayThen.Push(this);
        }
    }

    /// <summary>The taunt's voice stops as soon as its clip is over (watched for at most 5 s).</summary>
    public IEnumerator CheckForIdleInterrupt()
    {
        float end = Time.time + 5f;
        Animation? watched = TopAnimation();
        while (Time.time < end)
        {
            yield return IdleCheckInterval;
            if (!IsPlayingAny(watched, anim_specialIdle))
            {
                if (EngineObject.IsAlive(idleSoundSource)) idleSoundSource!.Stop();
                yield break;
            }
        }
    }
}
