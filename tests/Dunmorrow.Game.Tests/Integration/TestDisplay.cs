using Dunmorrow.Engine.Raylib;

namespace Dunmorrow.Game.Tests.Integration;

/// <summary>Whether the window tests can run: the game's own check, so a DISPLAY that names nothing skips them too.</summary>
internal static class TestDisplay
{
    private static readonly Lazy<bool> available = new(() => DisplayCheck.Problem() is null);

    public static bool Available => available.Value;

    public const string SkipReason = "no display that answers (run under xvfb-run)";
}
