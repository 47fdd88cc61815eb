using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>
/// Starts tweens of the core. Every tween starts playing at once (its first step is in this frame's
/// tween phase, after LateUpdate) and, unless told otherwise, recycles itself when it finishes.
/// Tweens of transforms and values follow game time (they freeze at time scale 0); tweens of
/// widgets and panels follow real time, like the interface they belong to.
/// </summary>
public static class Tweens
{
    /// <summary>The tween module of the current host (created with the host).</summary>
    public static TweenModule Module
    {
        get
        {
            var host = EngineHost.RequireCurrent();
            var m = host.GetModule<TweenModule>();
            if (m is null)
            {
                m = new TweenModule();
                host.AddModule(m);
            }
            return m;
        }
    }

    /// <summary>A missing target is the caller's slip, not a reason to stop the game: it is logged
    /// and the caller gets a handle that reads as inactive and ignores every call.</summary>
    private static bool Missing(object? target, string what)
    {
        if (target is not null && (target is not EngineObject eo || !eo.IsDestroyed)) return false;
        Log.Error("Tweens." + what + ": no target; nothing is tweened");
        return true;
    }

    // ---- transforms ----------------------------------------------------------------------------

    /// <summary>Moves the local position to a target (or by an amount with SetRelative).</summary>
    public static TweenHandle MoveLocal(Transform target, Vector3 to, float duration)
        => Vector(TweenKind.MoveLocal, target, to, duration);

    /// <summary>Moves the world position to a target.</summary>
    public static TweenHandle Move(Transform target, Vector3 to, float duration)
        => Vector(TweenKind.MoveWorld, target, to, duration);

    public static TweenHandle MoveLocalBy(Transform target, Vector3 by, float duration)
        => Vector(TweenKind.MoveLocal, target, by, duration).SetRelative();

    /// <summary>Turns the local Euler angles to a target, each axis the short way round.</summary>
    public static TweenHandle RotateLocal(Transform target, Vector3 eulerTo, float duration)
        => Vector(TweenKind.RotateEuler, target, eulerTo, duration);

    /// <summary>Turns the local Euler angles by an amount; amounts beyond 360 make whole turns.</summary>
    public static TweenHandle RotateLocalBy(Transform target, Vector3 eulerBy, float duration)
        => Vector(TweenKind.RotateEuler, target, eulerBy, duration).SetRelative();

    /// <summary>Turns the local rotation to a target along the shortest arc (relative: by a rotation).</summary>
    public static TweenHandle RotateLocal(Transform target, Quaternion to, float duration)
    {
        if (Missing(target, "RotateLocal")) return default;
        var t = Module.Rent(TweenKind.RotateQuaternion, target, duration);
        t.transform = target;
        t.qInput = to;
        return new TweenHandle(t);
    }

    public static TweenHandle ScaleLocal(Transform target, Vector3 to, float duration)
        => Vector(TweenKind.ScaleLocal, target, to, duration);

    /// <summary>Jitters the local position by up to the magnitude per axis every frame, dying away
    /// over the duration (see SetShakeFade); it ends on the position it started from.</summary>
    public static TweenHandle ShakePosition(Transform target, Vector3 magnitude, float duration)
        => Vector(TweenKind.ShakePosition, target, magnitude, duration);

    /// <summary>Jitters the local Euler angles by up to the magnitude in degrees per axis every frame.</summary>
    public static TweenHandle ShakeRotation(Transform target, Vector3 magnitude, float duration)
        => Vector(TweenKind.ShakeRotation, target, magnitude, duration);

    /// <summary>Swings the local Euler angles to +amplitude and -amplitude around the start and back,
    /// one full swing per cycle, without end.</summary>
    public static TweenHandle YoyoRotation(Transform target, Vector3 amplitude, float cycleSeconds)
        => Vector(TweenKind.YoyoRotation, target, amplitude, cycleSeconds).SetLoops(-1);

    private static TweenHandle Vector(TweenKind kind, Transform target, Vector3 value, float duration)
    {
        if (target is null || target.IsDestroyed)
        {
            Log.Error("Tweens: a " + kind + " tween has no target; nothing is tweened");
            return default;
        }
        var t = Module.Rent(kind, target, duration);
        t.transform = target;
        t.input = new Vector4(value, 0f);
        return new TweenHandle(t);
    }

    // ---- interface -----------------------------------------------------------------------------

    public static TweenHandle Color(UIWidget widget, Color to, float duration)
    {
        if (Missing(widget, "Color")) return default;
        var t = Module.Rent(TweenKind.WidgetColor, widget, duration);
        t.widget = widget;
        t.input = to;
        t.ignoreTimeScale = true;
        return new TweenHandle(t);
    }

    public static TweenHandle Alpha(UIWidget widget, float to, float duration)
    {
        if (Missing(widget, "Alpha")) return default;
        var t = Module.Rent(TweenKind.WidgetAlpha, widget, duration);
        t.widget = widget;
        t.input = new Vector4(to, 0f, 0f, 0f);
        t.ignoreTimeScale = true;
        return new TweenHandle(t);
    }

    public static TweenHandle Alpha(UIPanel panel, float to, float duration)
    {
        if (Missing(panel, "Alpha")) return default;
        var t = Module.Rent(TweenKind.PanelAlpha, panel, duration);
        t.panel = panel;
        t.input = new Vector4(to, 0f, 0f, 0f);
        t.ignoreTimeScale = true;
        return new TweenHandle(t);
    }

    // ---- plain values --------------------------------------------------------------------------

    /// <summary>Tweens a colour property of a material ("_Color" unless named). Killed by the material.</summary>
    public static TweenHandle Color(Material material, Color to, float duration, string property = "_Color")
    {
        if (Missing(material, "Color")) return default;
        var t = Module.Rent(TweenKind.MaterialColor, null, duration);
        t.material = material;
        t.property = property;
        t.key = material;
        t.input = to;
        return new TweenHandle(t);
    }

    /// <summary>Tweens a colour read and written through accessors. The owner (optional) stops it
    /// when destroyed and pauses it while inactive; it is also the key to kill it by.</summary>
    public static TweenHandle Color(EngineObject? owner, Func<Color> getter, Action<Color> setter, Color to, float duration)
    {
        if (Missing(getter, "Color") || Missing(setter, "Color")) return default;
        var t = Module.Rent(TweenKind.ColorProperty, owner, duration);
        t.getColor = getter;
        t.setColor = setter;
        t.input = to;
        return new TweenHandle(t);
    }

    /// <summary>Tweens a float read and written through accessors, from its current value.</summary>
    public static TweenHandle Float(EngineObject? owner, Func<float> getter, Action<float> setter, float to, float duration)
    {
        if (Missing(getter, "Float") || Missing(setter, "Float")) return default;
        var t = Module.Rent(TweenKind.FloatProperty, owner, duration);
        t.getFloat = getter;
        t.setFloat = setter;
        t.input = new Vector4(to, 0f, 0f, 0f);
        return new TweenHandle(t);
    }

    /// <summary>Runs a value from one number to another and hands each step's value to the callback.</summary>
    public static TweenHandle Value(EngineObject? owner, float from, float to, float duration, Action<float> onUpdate)
    {
        if (Missing(onUpdate, "Value")) return default;
        var t = Module.Rent(TweenKind.FloatValue, owner, duration);
        t.setFloat = onUpdate;
        t.fromInput = new Vector4(from, 0f, 0f, 0f);
        t.hasFrom = true;
        t.input = new Vector4(to, 0f, 0f, 0f);
        return new TweenHandle(t);
    }

    // ---- by target -----------------------------------------------------------------------------

    /// <summary>Kills every tween of the target (a game object: every tween on it). Returns how many.</summary>
    public static int Kill(object target, bool complete = false)
        => EngineHost.Current?.GetModule<TweenModule>()?.Kill(target, complete) ?? 0;

    public static int Pause(object target) => EngineHost.Current?.GetModule<TweenModule>()?.SetPlaying(target, false) ?? 0;

    public static int Resume(object target) => EngineHost.Current?.GetModule<TweenModule>()?.SetPlaying(target, true) ?? 0;

    /// <summary>Whether any tween of the target is playing.</summary>
    public static bool IsTweening(object target) => EngineHost.Current?.GetModule<TweenModule>()?.IsTweening(target) ?? false;
}
