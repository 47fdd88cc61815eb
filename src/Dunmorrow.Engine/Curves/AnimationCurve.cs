namespace Dunmorrow.Engine;

/// <summary>
/// A float over time from keyframes joined by cubic Hermite segments (each key's tangents give the
/// slope on either side). Outside the keys the pre and post wrap modes clamp, loop or ping-pong.
/// Evaluation allocates nothing. Curves are plain data: a cloned component gets its own copy.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    private Keyframe[] keyframes;
    private int count;

    public AnimationCurve() => keyframes = [];

    public AnimationCurve(params Keyframe[] keys)
    {
        keyframes = [];
        SetKeys(keys);
    }

    /// <summary>A copy with its own keys.</summary>
    public AnimationCurve(AnimationCurve source)
    {
        keyframes = source.keys;
        count = keyframes.Length;
        preWrapMode = source.preWrapMode;
        postWrapMode = source.postWrapMode;
    }

    public WrapMode preWrapMode { get; set; } = WrapMode.Clamp;

    public WrapMode postWrapMode { get; set; } = WrapMode.Clamp;

    public int length => count;

    public Keyframe this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return keyframes[index];
        }
    }

    /// <summary>A copy of the keys in time order; setting replaces them (sorted by time).</summary>
    public Keyframe[] keys
    {
        get
        {
            var copy = new Keyframe[count];
            Array.Copy(keyframes, copy, count);
            return copy;
        }
        set => SetKeys(value);
    }

    /// <summary>Time of the first and last key (0 for an empty curve).</summary>
    public float StartTime => count == 0 ? 0f : keyframes[0].time;

    public float EndTime => count == 0 ? 0f : keyframes[count - 1].time;

    private void SetKeys(Keyframe[]? source)
    {
        source ??= [];
        var copy = new Keyframe[source.Length];
        int n = 0;
        foreach (var k in source)
        {
            if (!float.IsFinite(k.time) || !float.IsFinite(k.value))
            {
                Log.Warning($"AnimationCurve: key ({k.time}, {k.value}) is not a finite number and was left out");
                continue;
            }
            copy[n++] = k;
        }
        // Stable insertion sort: keys arrive nearly sorted and there are few of them.
        for (int i = 1; i < n; i++)
        {
            var k = copy[i];
            int j = i - 1;
            while (j >= 0 && copy[j].time > k.time)
            {
                copy[j + 1] = copy[j];
                j--;
            }
            copy[j + 1] = k;
        }
        if (n != copy.Length) Array.Resize(ref copy, n);
        keyframes = copy;
        count = n;
    }

    /// <summary>Adds a key with tangents that follow its neighbours; returns its index, or -1 when a key
    /// already sits at that time.</summary>
    public int AddKey(float time, float value)
    {
        int index = AddKey(new Keyframe(time, value));
        if (index >= 0) SmoothTangents(index, 0f);
        return index;
    }

    /// <summary>Adds a key; returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.time) || !float.IsFinite(key.value)) return -1;
        int i = 0;
        while (i < count && keyframes[i].time < key.time) i++;
        if (i < count && keyframes[i].time == key.time) return -1;
        if (count == keyframes.Length) Array.Resize(ref keyframes, Math.Max(4, count * 2));
        Array.Copy(keyframes, i, keyframes, i + 1, count - i);
        keyframes[i] = key;
        count++;
        return i;
    }

    /// <summary>Replaces a key; returns its new index (keys stay in time order).</summary>
    public int MoveKey(int index, Keyframe key)
    {
        RemoveKey(index);
        int placed = AddKey(key);
        return placed;
    }

    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        Array.Copy(keyframes, index + 1, keyframes, index, count - index - 1);
        count--;
    }

    /// <summary>Sets both tangents of a key to the slope between its neighbours (flattened by weight 0..1).</summary>
    public void SmoothTangents(int index, float weight)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        var k = keyframes[index];
        float slope = 0f;
        if (count > 1)
        {
            var a = keyframes[Math.Max(0, index - 1)];
            var b = keyframes[Math.Min(count - 1, index + 1)];
            float dt = b.time - a.time;
            if (dt > 0f) slope = (b.value - a.value) / dt;
        }
        slope *= 1f - Mathf.Clamp01(weight);
        k.inTangent = slope;
        k.outTangent = slope;
        keyframes[index] = k;
    }

    public float Evaluate(float time)
    {
        if (count == 0) return 0f;
        if (count == 1) return keyframes[0].value;
        float start = keyframes[0].time;
        float end = keyframes[count - 1].time;
        float span = end - start;
        if (time < start) time = Wrap(time, start, span, preWrapMode);
        else if (time > end) time = Wrap(time, start, span, postWrapMode);
        if (time <= start) return keyframes[0].value;
        if (time >= end) return keyframes[count - 1].value;

        // Binary search for the segment [lo, lo + 1] that holds the time.
        int lo = 0, hi = count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keyframes[mid].time <= time) lo = mid;
            else hi = mid;
        }
        return Hermite(in keyframes[lo], in keyframes[lo + 1], time);
    }

    private static float Wrap(float time, float start, float span, WrapMode mode)
    {
        if (span <= 0f) return start;
        switch (mode)
        {
            case WrapMode.Loop:
                return start + Mathf.Repeat(time - start, span);
            case WrapMode.PingPong:
                return start + Mathf.PingPong(time - start, span);
            default:
                return time < start ? start : start + span;
        }
    }

    private static float Hermite(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float s = (time - a.time) / dt;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = (2f * s3) - (3f * s2) + 1f;
        float h10 = s3 - (2f * s2) + s;
        float h01 = (-2f * s3) + (3f * s2);
        float h11 = s3 - s2;
        return (h00 * a.value) + (h10 * dt * a.outTangent) + (h01 * b.value) + (h11 * dt * b.inTangent);
    }

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return Constant(timeStart, timeEnd, valueStart);
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>Flat at both ends: slow start, slow finish.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return Constant(timeStart, timeEnd, valueStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, 0f), new Keyframe(timeEnd, valueEnd, 0f, 0f));
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, value));
        return new AnimationCurve(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));
    }
}
