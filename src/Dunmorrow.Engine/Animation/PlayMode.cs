namespace Dunmorrow.Engine;

/// <summary>Which other states a Play or CrossFade stops.</summary>
public enum PlayMode
{
    StopSameLayer,
    StopAll,
}
