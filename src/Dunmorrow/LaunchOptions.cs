/*
 * Carries the checked command line from CommandLine.Parse to GameRunner.Run; null marks an option
 * that was not given, so a null Window leads to 1280 by 720 and a null Frames to no limit.
 */
namespace Dunmorrow;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public int? Seed { get; init; }
    public string? DataDir { get; init; }
    public string? ReportPath { get; init; }
    public string? ScreenshotPath { get; init; }
    public (int Width, int Height)? Window { get; init; }
    public bool Mute { get; init; }
    public bool Autoplay { get; init; }
    public bool ExitOnGameOver { get; init; }
    public string? Scene { get; init; }
    public string? StatsServer { get; init; }
    public string? AccountServer { get; init; }
}
