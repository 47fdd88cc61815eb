namespace Dunmorrow.Engine;

/// <summary>How often an animation player advances when nobody looks at it closely.</summary>
public enum AnimationCulling
{
    /// <summary>Every frame, wherever it is.</summary>
    AlwaysAnimate,

    /// <summary>Every frame near the main camera and in its view, less often further away or out of it
    /// (see <see cref="AnimationModule.Interval"/>). Time is not lost: a step covers the frames it
    /// skipped, and events in them fire then.</summary>
    ReduceFarOrUnseen,
}
