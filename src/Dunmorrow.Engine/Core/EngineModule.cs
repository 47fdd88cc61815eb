namespace Dunmorrow.Engine;

/// <summary>
/// A system that plugs into the frame: input at its start, physics inside each fixed step, animation,
/// particles and tweens after LateUpdate, drawing at render time. Modules run in <see cref="Order"/>.
/// </summary>
public interface IEngineModule
{
    int Order => 0;

    /// <summary>First thing in the frame (input polling).</summary>
    void FrameStart(EngineHost host) { }

    /// <summary>Inside each fixed step, after FixedUpdate and the routines waiting for it.</summary>
    void FixedStep(EngineHost host) { }

    /// <summary>After LateUpdate: animation, particles, tweens.</summary>
    void AfterLateUpdate(EngineHost host) { }

    /// <summary>Draws the frame; headless hosts have no render module.</summary>
    void Render(EngineHost host) { }

    /// <summary>The host is shutting down.</summary>
    void Shutdown(EngineHost host) { }
}
