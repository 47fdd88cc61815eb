using Dunmorrow.Engine;

namespace Dunmorrow.Bench.Table;

/// <summary>Runs an action in every fixed step at a module order: two of them bracket the physics
/// module's step (order -50) to time it.</summary>
internal sealed class StepBracket(int order, Action action) : IEngineModule
{
    public int Order => order;

    public void FixedStep(EngineHost host) => action();
}
