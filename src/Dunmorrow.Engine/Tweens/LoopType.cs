namespace Dunmorrow.Engine;

/// <summary>What a looping tween does at the end of each cycle.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start and plays the cycle again.</summary>
    Restart,

    /// <summary>Plays the next cycle backwards, then forwards again (a yoyo).</summary>
    PingPong,
}
