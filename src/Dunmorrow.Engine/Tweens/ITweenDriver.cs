namespace Dunmorrow.Engine;

/// <summary>A component that owns a tween of the core and turns its progress into values
/// (the widget tweens). The core asks it for its settings before every step.</summary>
internal interface ITweenDriver
{
    /// <summary>Copies the component's current settings (duration, delay, ease, loops, time base) onto the tween.</summary>
    void OnTweenSync(Tween tween);

    /// <summary>Applies the eased share (and the raw share of the cycle) to the target.</summary>
    void OnTweenSample(float eased, float raw);

    /// <summary>A play reached its end (forwards or backwards).</summary>
    void OnTweenFinished();
}
