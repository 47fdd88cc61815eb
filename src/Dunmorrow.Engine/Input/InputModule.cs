namespace Dunmorrow.Engine;

/// <summary>Polls the input source first thing in every frame.</summary>
public sealed class InputModule : IEngineModule
{
    public InputModule(IInputSource source) => Source = source;

    public int Order => -1000;

    public IInputSource Source { get; set; }

    public InputState State { get; } = new();

    public void FrameStart(EngineHost host)
    {
        State.BeginFrame();
        Source.Poll(State, host.Time.unscaledDeltaTime);
    }
}
