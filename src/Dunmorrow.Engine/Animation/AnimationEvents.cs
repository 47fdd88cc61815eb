namespace Dunmorrow.Engine;

/// <summary>
/// Fires the events a state crossed between two playback times. Looping and ping-pong playback is
/// walked pass by pass, so each event fires once per pass and in order even when one frame spans
/// several passes; the start of the first window is included only when playback began there.
/// </summary>
internal static class AnimationEvents
{
    /// <summary>A frame that jumps further than this many passes fires only the last ones.</summary>
    private const long MaxPasses = 256;

    public static void Fire(Animation player, AnimationState state, double from, double to, bool includeStart, WrapMode wrap, float length, int generation)
    {
        var events = state.clip.SortedEvents;
        if (events.Length == 0) return;
        if (length <= 0f)
        {
            if (includeStart) Range(player, state, events, 0.0, 0.0, true, generation);
            return;
        }
        if (wrap != WrapMode.Loop && wrap != WrapMode.PingPong)
        {
            double a = Math.Clamp(from, 0.0, length);
            double b = Math.Clamp(to, 0.0, length);
            if (a == b && !includeStart) return;
            Range(player, state, events, a, b, includeStart, generation);
            return;
        }
        bool pingPong = wrap == WrapMode.PingPong;
        if (to >= from) Walk(player, state, events, from, to, includeStart, length, mirrorAll: false, pingPong, generation);
        // Backwards playback of a loop is forward playback of the mirrored clip; ping-pong is symmetric.
        else Walk(player, state, events, -from, -to, includeStart, length, mirrorAll: !pingPong, pingPong, generation);
    }

    private static void Walk(Animation player, AnimationState state, AnimationEvent[] events, double from, double to, bool includeStart, double length, bool mirrorAll, bool pingPong, int generation)
    {
        long c0 = (long)Math.Floor(from / length);
        long c1 = (long)Math.Floor(to / length);
        if (c1 - c0 > MaxPasses)
        {
            c0 = c1 - MaxPasses;
            from = c0 * length;
            includeStart = true;
        }
        for (long c = c0; c <= c1; c++)
        {
            double origin = c * length;
            double a = Math.Max(from, origin) - origin;
            double b = Math.Min(to, origin + length) - origin;
            // A loop starts each later pass at its first frame again; ping-pong turns without repeating.
            bool include = c == c0 ? includeStart : !pingPong;
            if (a == b && !include) continue;
            bool mirrored = mirrorAll ^ (pingPong && (c & 1) != 0);
            bool ok = mirrored
                ? Range(player, state, events, length - a, length - b, include, generation)
                : Range(player, state, events, a, b, include, generation);
            if (!ok) return;
        }
    }

    /// <summary>Fires events passed going from start to end: the end is included, the start only when
    /// asked. Returns false when a receiver restarted or stopped the state (or its player).</summary>
    private static bool Range(Animation player, AnimationState state, AnimationEvent[] events, double start, double end, bool includeStart, int generation)
    {
        if (start <= end)
        {
            for (int i = 0; i < events.Length; i++)
            {
                double t = events[i].time;
                if (t > end) break;
                if (t < start || (t == start && !includeStart)) continue;
                if (!Send(player, state, events[i], generation)) return false;
            }
        }
        else
        {
            for (int i = events.Length - 1; i >= 0; i--)
            {
                double t = events[i].time;
                if (t < end) break;
                if (t > start || (t == start && !includeStart)) continue;
                if (!Send(player, state, events[i], generation)) return false;
            }
        }
        return true;
    }

    private static bool Send(Animation player, AnimationState state, AnimationEvent evt, int generation)
    {
        if (evt.functionName.Length > 0) player.gameObject.SendMessage(evt.functionName, evt.Argument());
        return EngineObject.IsAlive(player) && player.isActiveAndEnabled && state.generation == generation;
    }
}
