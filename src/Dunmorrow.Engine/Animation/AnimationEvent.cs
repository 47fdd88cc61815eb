namespace Dunmorrow.Engine;

/// <summary>Which value an animation event passes to the method it calls.</summary>
public enum AnimationEventParameter
{
    /// <summary>No argument (a method with one value parameter receives its default).</summary>
    None,
    Int,
    Float,
    String,
    Object,

    /// <summary>The event itself, for receivers that want its time or several parameters.</summary>
    Event,
}

/// <summary>
/// A named method called on the animated object's components (by message, no receiver required)
/// when playback crosses <see cref="time"/>: once per pass, in time order. Events belong to a shared
/// clip; change them through <see cref="AnimationClip.events"/> so the clip keeps them in order.
/// </summary>
public sealed class AnimationEvent
{
    private object? boxed;
    private AnimationEventParameter boxedKind = (AnimationEventParameter)(-1);
    private int boxedInt;
    private float boxedFloat;

    public AnimationEvent() { }

    public AnimationEvent(float time, string functionName)
    {
        this.time = time;
        this.functionName = functionName;
    }

    public AnimationEvent(float time, string functionName, int value) : this(time, functionName)
    {
        intParameter = value;
        parameter = AnimationEventParameter.Int;
    }

    public AnimationEvent(float time, string functionName, float value) : this(time, functionName)
    {
        floatParameter = value;
        parameter = AnimationEventParameter.Float;
    }

    public AnimationEvent(float time, string functionName, string value) : this(time, functionName)
    {
        stringParameter = value;
        parameter = AnimationEventParameter.String;
    }

    public AnimationEvent(float time, string functionName, object value) : this(time, functionName)
    {
        objectReferenceParameter = value;
        parameter = AnimationEventParameter.Object;
    }

    /// <summary>Clip time in seconds.</summary>
    public float time { get; set; }

    public string functionName { get; set; } = "";

    public AnimationEventParameter parameter { get; set; } = AnimationEventParameter.None;

    public int intParameter { get; set; }

    public float floatParameter { get; set; }

    public string? stringParameter { get; set; }

    public object? objectReferenceParameter { get; set; }

    /// <summary>The argument the receiver gets. Numbers are boxed once and reused while unchanged.</summary>
    internal object? Argument()
    {
        switch (parameter)
        {
            case AnimationEventParameter.Int:
                if (boxedKind != parameter || boxedInt != intParameter)
                {
                    boxed = intParameter;
                    boxedInt = intParameter;
                    boxedKind = parameter;
                }
                return boxed;
            case AnimationEventParameter.Float:
                if (boxedKind != parameter || !boxedFloat.Equals(floatParameter))
                {
                    boxed = floatParameter;
                    boxedFloat = floatParameter;
                    boxedKind = parameter;
                }
                return boxed;
            case AnimationEventParameter.String:
                return stringParameter;
            case AnimationEventParameter.Object:
                return objectReferenceParameter;
            case AnimationEventParameter.Event:
                return this;
            default:
                return null;
        }
    }

    public override string ToString() => $"{functionName} at {time}s";
}
