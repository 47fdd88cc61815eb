/*
 * Time stands still until a test sets Now or calls Advance; TimeProvider's timers and timestamps
 * still run on real time.
 */
namespace Dunmorrow.AccountServer.Tests;

/// <summary>The server's clock, moved by hand.</summary>
public sealed class ManualTime : TimeProvider
{
    public DateTimeOffset Now { get; set; } = new(2030, 1, 1, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => Now;

    public void Advance(TimeSpan by) => Now += by;
}
