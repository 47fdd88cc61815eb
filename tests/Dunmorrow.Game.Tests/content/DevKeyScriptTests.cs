/*
 * Checks that a comma-separated script of key@time entries is parsed into presses sorted by time,
 * with the quit entry handed back separately and -1 standing for no quit.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Dev;

namespace Dunmorrow.Game.Tests.Content;

public sealed class DevKeyScriptTests
{
    [Theory]
    [InlineData("K@2, f9@1.5,Space@6", "F9@1.5 K@2 Space@6", -1f)]
    [InlineData("K@2,quit@8", "K@2", 8f)]
    [InlineData("K, @3, Nope@1, K@-1, K@x", "", -1f)]            // each unreadable entry skipped with a warning
    [InlineData("", "", -1f)]
    public void Key_presses_are_read_in_time_order_and_a_quit_time_apart(string text, string presses, float quit)
    {
        using var log = new LogCapture();
        var parsed = DevKeyScript.Parse(text, out float quitAt);
        Assert.Equal(presses, string.Join(" ", parsed.Select(p => p.key + "@" + p.at.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        Assert.Equal(quit, quitAt);
        // The text starting with "K, " holds five bad entries and must log five warnings; the
        // other rows must log none.
        Assert.Equal(text.StartsWith("K, ", StringComparison.Ordinal) ? 5 : 0, log.Messages(LogLevel.Warning).Count);
    }
}
