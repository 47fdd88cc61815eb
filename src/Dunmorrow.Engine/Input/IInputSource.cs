namespace Dunmorrow.Engine;

/// <summary>Where the frame's input comes from: the desktop window, a script in tests, autoplay, a replay.</summary>
public interface IInputSource
{
    /// <summary>Fills the state for the frame that is starting; <see cref="InputState.BeginFrame"/> was already called.</summary>
    void Poll(InputState state, float unscaledDeltaTime);
}
