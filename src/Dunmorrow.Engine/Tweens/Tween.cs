/*
 * Carries one value of a transform, widget, panel, material, delegate pair or driver from a start
 * to an end over time. Step spends the delay, has Capture fix the start and end, moves position
 * and calls Sample, which turns position into a share of the current cycle, eases it and passes it
 * to Apply, where the target is written. Reaching an end leads to Finish, which raises the
 * callbacks, the message and the driver, and may then give the tween back to the module. A new
 * kind needs a case in Apply, and one in Capture if it has a start to read.
 */
using System.Buffers;
using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>
/// One tween of the core: a target and its values, the timing (duration, delay, ease, loops, time
/// base) and the playback state. Tweens are pooled by <see cref="TweenModule"/>; game code holds a
/// <see cref="TweenHandle"/>, which goes stale when the tween is recycled.
/// </summary>
/// <remarks>
/// The play position runs over all cycles: 0 is the start of the first cycle and duration × loops
/// the end of the last one. Start values are taken when the tween first starts (after its delay)
/// and kept for its whole life, so restarts and backward plays return to the same place.
/// </remarks>
internal sealed class Tween
{
    /// <summary>
    /// Finish compares this with the value it saw on entry to notice that a handler had the tween
    /// recycled. ResetState leaves it alone, together with slot, inUse and module.
    /// </summary>
    internal int id;
    internal int slot = -1;
    internal bool inUse;
    /// <summary>Held by a component for its whole life: finishing never recycles it.</summary>
    internal bool owned;
    internal TweenModule module = null!;

    internal TweenKind kind;
    internal EngineObject? owner;
    internal object? key;
    internal Transform? transform;
    internal UIWidget? widget;
    internal UIPanel? panel;
    internal Material? material;
    internal string property = "_Color";
    internal Func<float>? getFloat;
    internal Action<float>? setFloat;
    internal Func<Color>? getColor;
    internal Action<Color>? setColor;
    internal ITweenDriver? driver;

    /// <summary>
    /// The target value, an offset from the start when relative is set, or the amplitude per axis
    /// for shakes and the yoyo. Scalars use X only.
    /// </summary>
    internal Vector4 input;
    internal Vector4 fromInput;
    internal Vector4 start;
    internal Vector4 end;
    internal Quaternion qInput = Quaternion.Identity;
    internal Quaternion qFromInput = Quaternion.Identity;
    internal Quaternion qStart = Quaternion.Identity;
    internal Quaternion qEnd = Quaternion.Identity;
    internal bool hasFrom;
    internal bool relative;
    internal bool fadeShake = true;

    internal float duration;
    internal float delay;
    internal Ease ease;
    internal Func<float, float>? curve;
    /// <summary>
    /// A negative count loops without end; zero plays one cycle, as one does.
    /// </summary>
    internal int loops = 1;
    internal LoopType loopType;
    internal bool ignoreTimeScale;
    internal bool autoKill = true;

    /// <summary>
    /// Seconds, without the delay. For infinite loops it wraps within one period instead of
    /// growing.
    /// </summary>
    internal float position;
    internal float delayLeft;
    /// <summary>
    /// True once the delay has been loaded into delayLeft or deliberately skipped; while false, the
    /// next playing Step loads it.
    /// </summary>
    internal bool delayArmed;
    internal bool captured;
    internal bool playing;
    internal bool backwards;
    /// <summary>
    /// Share of the cycle before easing, as last worked out by Sample.
    /// </summary>
    internal float rawFactor;

    /// <summary>
    /// Kept from one play to the next, so a restarted tween raises these again at its next finish.
    /// </summary>
    internal readonly List<Action> onComplete = new(1);
    internal GameObject? receiver;
    internal string? message;

    internal GameObject? OwnerObject => owner switch
    {
        GameObject g => g,
        Component c => c.gameObject,
        _ => null,
    };

    internal bool Infinite => loops < 0;

    /// <summary>
    /// Duration covers one cycle: 0.5 s with 3 loops gives 1.5 s. The delay is not counted.
    /// </summary>
    internal float TotalDuration => Infinite ? float.PositiveInfinity : duration * Math.Max(1, loops);

    /// <summary>
    /// Pooled instances are reused, so a field added to the class must be reset here too, or its
    /// value leaks into the next tween.
    /// </summary>
    internal void ResetState()
    {
        kind = TweenKind.None;
        owner = null;
        key = null;
        transform = null;
        widget = null;
        panel = null;
        material = null;
        property = "_Color";
        getFloat = null;
        setFloat = null;
        getColor = null;
        setColor = null;
        driver = null;
        input = fromInput = start = end = Vector4.Zero;
        qInput = qFromInput = qStart = qEnd = Quaternion.Identity;
        hasFrom = relative = false;
        fadeShake = true;
        duration = delay = 0f;
        ease = Ease.Linear;
        curve = null;
        loops = 1;
        loopType = LoopType.Restart;
        ignoreTimeScale = false;
        autoKill = true;
        owned = false;
        position = delayLeft = rawFactor = 0f;
        delayArmed = captured = playing = backwards = false;
        onComplete.Clear();
        receiver = null;
        message = null;
    }

    // ---- stepping ------------------------------------------------------------------------------

    /// <summary>Advances by dt seconds of the tween's time base (a driver has synced its settings first).</summary>
    internal void Step(float dt)
    {
        if (!playing) return;
        if (!delayArmed)
        {
            // The delay is read on the first step of a play, not when the play is requested, so
            // settings changed in between still count. A negative delay acts as none.
            delayLeft = Math.Max(0f, delay);
            delayArmed = true;
        }
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            // Time left over after the delay goes into the movement: with 0.1 s left and a step of
            // 0.25 s, delayLeft becomes -0.15 and the tween advances 0.15 s.
            dt = -delayLeft;
            delayLeft = 0f;
        }
        if (!captured) Capture();

        bool finished = false;
        if (duration <= 0f)
        {
            // Without a duration the tween finishes in this one step, even with infinite loops,
            // whose infinite total would be no usable position.
            position = backwards ? 0f : (Infinite ? 0f : TotalDuration);
            finished = true;
        }
        else if (!Infinite)
        {
            float total = TotalDuration;
            position += backwards ? -dt : dt;
            if (!backwards && position >= total)
            {
                position = total;
                finished = true;
            }
            else if (backwards && position <= 0f)
            {
                position = 0f;
                finished = true;
            }
        }
        else
        {
            // A ping-pong repeats only after two cycles, so wrapping at one would lose whether the
            // current cycle runs backwards. With a duration of 1, position 2.2 wraps to 0.2, and
            // -0.2 in backward play wraps to 1.8.
            float period = loopType == LoopType.PingPong ? 2f * duration : duration;
            position += backwards ? -dt : dt;
            if (position >= period || position < 0f) position -= MathF.Floor(position / period) * period;
            // Adding the period to a tiny negative position can round to the period itself, which
            // belongs to the next round and so counts as 0.
            if (position >= period) position = 0f;
        }
        // The final value is written before Finish, so handlers already see the target at its end.
        Sample();
        if (finished) Finish();
    }

    /// <summary>Writes the value for the current position.</summary>
    internal void Sample()
    {
        float f;
        if (duration <= 0f)
        {
            // Position divided by a zero duration has no meaning, so the play direction alone
            // picks the end.
            f = backwards ? 0f : 1f;
        }
        else if (!Infinite && position >= TotalDuration)
        {
            // At the exact end the division below would land on the start of a cycle that is never
            // played. The last real cycle decides instead: a ping-pong with 2 loops ends on cycle
            // 1, which is odd, at share 0; with 3 loops it ends at share 1.
            int lastCycle = Math.Max(1, loops) - 1;
            f = loopType == LoopType.PingPong && (lastCycle & 1) == 1 ? 0f : 1f;
        }
        else
        {
            // With a duration of 2, position 2.5 gives 1.25: cycle 1, local share 0.25. A
            // ping-pong plays odd cycles in reverse, so its share is 0.75.
            float cycles = position / duration;
            int cycle = (int)MathF.Floor(cycles);
            float local = cycles - cycle;
            f = loopType == LoopType.PingPong && (cycle & 1) == 1 ? 1f - local : local;
        }
        rawFactor = f;
        Apply(Easing.Evaluate(ease, f, curve), f);
    }

    private void Finish()
    {
        // Cleared before the handlers run, so that playing being true afterwards means a handler
        // started the tween again.
        playing = false;
        int myId = id;
        int n = onComplete.Count;
        if (n > 0)
        {
            // Handlers may add to or clear onComplete while they run, so the loop works on a copy.
            // The rented array can be longer than n, hence the explicit count.
            var snapshot = ArrayPool<Action>.Shared.Rent(n);
            onComplete.CopyTo(0, snapshot, 0, n);
            try
            {
                for (int i = 0; i < n; i++)
                {
                    // A throwing callback is logged and the remaining ones still run.
                    try { snapshot[i](); }
                    catch (Exception ex) { Log.Exception(ex, Describe() + ": finished callback"); }
                }
            }
            finally
            {
                // The shared pool would otherwise keep the delegates, and whatever they capture,
                // alive.
                Array.Clear(snapshot, 0, n);
                ArrayPool<Action>.Shared.Return(snapshot);
            }
        }
        // A callback may have killed this tween, and the pool may already have handed the instance
        // to another user. Going on would then send a message or kill on behalf of the wrong
        // tween, so the test is repeated after each outside call.
        if (id != myId || !inUse) return;
        if (!string.IsNullOrEmpty(message) && EngineObject.IsAlive(receiver)) receiver!.SendMessage(message);
        if (id != myId || !inUse) return;
        driver?.OnTweenFinished();
        if (id != myId || !inUse) return;
        // A tween that a handler restarted must survive, as must one held by a component or kept
        // for replay with autoKill off.
        if (!owned && autoKill && !playing) module.Kill(this);
    }

    // ---- playback ------------------------------------------------------------------------------

    internal void PlayDirection(bool reverse)
    {
        // Position and delay state stay as they are, so reversing in mid-play continues from the
        // current place.
        backwards = reverse;
        playing = true;
    }

    /// <summary>Back to the start value, stopped; the delay applies again on the next play.</summary>
    internal void Rewind()
    {
        playing = false;
        backwards = false;
        position = 0f;
        delayArmed = false;
        delayLeft = 0f;
        // Before a capture, start and end still hold defaults, and sampling would write those to
        // the target. A driver works out its own values and needs no capture.
        if (captured || kind == TweenKind.Driver) Sample();
    }

    /// <summary>
    /// Samples before the delay is armed, so the target waits out the delay already reset. Without
    /// includeDelay, delayArmed is set with nothing left, and Step moves at once.
    /// </summary>
    internal void Restart(bool includeDelay)
    {
        position = 0f;
        backwards = false;
        if (captured || kind == TweenKind.Driver) Sample();
        delayArmed = !includeDelay;
        delayLeft = 0f;
        playing = true;
    }

    /// <summary>Jumps to the end of the play direction and finishes; infinite loops have no end.</summary>
    internal void Complete()
    {
        if (Infinite) return;
        // A delay still pending is skipped, not waited for.
        delayArmed = true;
        delayLeft = 0f;
        if (!captured) Capture();
        position = backwards ? 0f : TotalDuration;
        Sample();
        // Handlers run inside this call, so the tween may already be recycled when Complete
        // returns.
        Finish();
    }

    /// <summary>Moves to a time on the play position (0 .. duration × loops), keeping the play state.</summary>
    internal void Goto(float seconds)
    {
        if (!captured) Capture();
        // An endless tween can be placed anywhere within one period; the upper edge shows the same
        // value as the start. Reaching an end here raises no handlers, which is left to a later
        // Step.
        float total = Infinite ? (loopType == LoopType.PingPong ? 2f * duration : duration) : TotalDuration;
        position = Math.Clamp(seconds, 0f, total);
        Sample();
    }

    // ---- values --------------------------------------------------------------------------------

    /// <summary>Takes the start values from the target (or the given from) and works out the end values.</summary>
    private void Capture()
    {
        captured = true;
        switch (kind)
        {
            case TweenKind.MoveLocal:
                CaptureVector(transform!.localPosition);
                break;
            case TweenKind.MoveWorld:
                CaptureVector(transform!.position);
                break;
            case TweenKind.ScaleLocal:
                CaptureVector(transform!.localScale);
                break;
            case TweenKind.RotateEuler:
            {
                start = hasFrom ? fromInput : new Vector4(transform!.localEulerAngles, 0f);
                // A relative turn keeps its full size, so 720 degrees makes two rounds. An
                // absolute one takes the short way on each axis: from 350 to 10 the difference is
                // 20, so the end becomes 370 rather than turning back through 180.
                if (relative) end = start + input;
                else end = new Vector4(
                    start.X + Mathf.DeltaAngle(start.X, input.X),
                    start.Y + Mathf.DeltaAngle(start.Y, input.Y),
                    start.Z + Mathf.DeltaAngle(start.Z, input.Z), 0f);
                break;
            }
            case TweenKind.RotateQuaternion:
                qStart = hasFrom ? qFromInput : transform!.localRotation;
                // The order matters: the product applies qInput first and qStart after it.
                // Normalizing keeps rounding errors out of the slerp.
                qEnd = relative ? Quaternion.Normalize(qStart * qInput) : qInput;
                break;
            case TweenKind.WidgetColor:
                CaptureVector4(widget!.color);
                break;
            case TweenKind.MaterialColor:
                CaptureVector4(material!.GetColor(property));
                break;
            case TweenKind.ColorProperty:
                CaptureVector4(getColor!());
                break;
            case TweenKind.WidgetAlpha:
                CaptureScalar(widget!.alpha);
                break;
            case TweenKind.PanelAlpha:
                CaptureScalar(panel!.alpha);
                break;
            case TweenKind.FloatProperty:
                CaptureScalar(getFloat!());
                break;
            case TweenKind.FloatValue:
                // There is no getter to ask for a current value, so fromInput is the start whether
                // or not hasFrom is set.
                start = fromInput;
                end = relative ? fromInput + input : input;
                break;
            case TweenKind.ShakePosition:
                // Shakes and the yoyo move around this pose and come back to it, so they use
                // neither end, hasFrom nor relative.
                start = new Vector4(transform!.localPosition, 0f);
                break;
            case TweenKind.ShakeRotation:
            case TweenKind.YoyoRotation:
                start = new Vector4(transform!.localEulerAngles, 0f);
                break;
        }
    }

    private void CaptureVector(Vector3 current)
    {
        start = hasFrom ? fromInput : new Vector4(current, 0f);
        end = relative ? start + input : input;
    }

    private void CaptureVector4(Vector4 current)
    {
        start = hasFrom ? fromInput : current;
        end = relative ? start + input : input;
    }

    private void CaptureScalar(float current)
    {
        start = hasFrom ? fromInput : new Vector4(current, 0f, 0f, 0f);
        end = relative ? start + input : input;
    }

    /// <summary>Re-works the end values after a target change while the tween runs.</summary>
    internal void Recapture()
    {
        // Nothing to redo before the first capture, which will read the new input anyway.
        if (!captured) return;
        var keepStart = start;
        var keepQ = qStart;
        bool hadFrom = hasFrom;
        var keepFrom = fromInput;
        var keepQFrom = qFromInput;
        // The old start is passed off as a given from, so kinds that honour hasFrom do not read
        // the half-moved target. An alpha going from 0 to 1, now at 0.4 and redirected to 0.5,
        // keeps start 0 instead of taking 0.4.
        hasFrom = true;
        fromInput = keepStart;
        qFromInput = keepQ;
        Capture();
        // The borrowed fields go back to what the tween was set up with.
        hasFrom = hadFrom;
        fromInput = keepFrom;
        qFromInput = keepQFrom;
    }

    private void Apply(float e, float raw)
    {
        switch (kind)
        {
            case TweenKind.MoveLocal:
                transform!.localPosition = Lerp3(e);
                break;
            case TweenKind.MoveWorld:
                transform!.position = Lerp3(e);
                break;
            case TweenKind.ScaleLocal:
                transform!.localScale = Lerp3(e);
                break;
            case TweenKind.RotateEuler:
                // Blending the angles before converting them preserves turns beyond 180 degrees,
                // which the slerp below would shorten.
                transform!.localRotation = QuaternionExt.Euler(Lerp3(e));
                break;
            case TweenKind.RotateQuaternion:
                transform!.localRotation = Quaternion.Slerp(qStart, qEnd, e);
                break;
            case TweenKind.WidgetColor:
                widget!.color = Lerp4(e);
                break;
            case TweenKind.MaterialColor:
                material!.SetColor(property, Lerp4(e));
                break;
            case TweenKind.ColorProperty:
                setColor!(Lerp4(e));
                break;
            case TweenKind.WidgetAlpha:
                widget!.alpha = Lerp1(e);
                break;
            case TweenKind.PanelAlpha:
                panel!.alpha = Lerp1(e);
                break;
            case TweenKind.FloatProperty:
            case TweenKind.FloatValue:
                setFloat!(Lerp1(e));
                break;
            case TweenKind.ShakePosition:
                transform!.localPosition = ShakeValue(e, raw);
                break;
            case TweenKind.ShakeRotation:
                transform!.localRotation = QuaternionExt.Euler(ShakeValue(e, raw));
                break;
            case TweenKind.YoyoRotation:
            {
                var amplitude = new Vector3(input.X, input.Y, input.Z);
                // Uses the raw share, so the ease has no effect. One cycle is a full swing: with
                // amplitude 10 the offset is 0 at share 0, +10 at 0.25, 0 at 0.5, -10 at 0.75 and
                // 0 again at 1.
                var offset = amplitude * MathF.Sin(raw * 2f * MathF.PI);
                transform!.localRotation = QuaternionExt.Euler(new Vector3(start.X, start.Y, start.Z) + offset);
                break;
            }
            case TweenKind.Driver:
                driver!.OnTweenSample(e, raw);
                break;
        }
    }

    private Vector3 ShakeValue(float e, float raw)
    {
        var basePose = new Vector3(start.X, start.Y, start.Z);
        bool atEnd = !Infinite && position >= TotalDuration;
        // Either end gives the exact base pose, so the target is not left at a random offset, even
        // with fading off.
        if (atEnd || (backwards && position <= 0f)) return basePose;
        // The clamp is for eases that leave 0 to 1, which would otherwise flip or enlarge the
        // shake. At an eased share of 0.25, an amplitude of 8 allows offsets up to 6.
        float amount = fadeShake ? 1f - Math.Clamp(e, 0f, 1f) : 1f;
        var rng = module.Noise;
        var noise = new Vector3(rng.Range(-1f, 1f), rng.Range(-1f, 1f), rng.Range(-1f, 1f));
        // Noise is added to the stored pose, not the current one, so successive samples do not
        // drift.
        return basePose + (noise * new Vector3(input.X, input.Y, input.Z) * amount);
    }

    private Vector3 Lerp3(float e)
    {
        // The share is not clamped, so an ease that overshoots carries the value past its end:
        // from 0 to 10 at 1.1 gives 11.
        var v = start + ((end - start) * e);
        return new Vector3(v.X, v.Y, v.Z);
    }

    private Color Lerp4(float e) => (Color)(start + ((end - start) * e));

    private float Lerp1(float e) => start.X + ((end.X - start.X) * e);

    internal string Describe()
    {
        // Used in log lines after callbacks, when the owner may be gone, so a destroyed owner is
        // left out instead of being asked for its name.
        var go = owner is { IsDestroyed: false } ? OwnerObject : null;
        return go is null ? "Tween " + kind : "Tween " + kind + " on " + go.name;
    }
}
