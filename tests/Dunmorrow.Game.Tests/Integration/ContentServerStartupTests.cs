/*
 * Starts the built game as a child process against a local server whose settings.txt reply fails,
 * is empty or redirects badly, then checks that the log records a download error while the exit
 * code stays 0.
 */
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Tests.Core;

namespace Dunmorrow.Game.Tests.Integration;

public sealed class ContentServerStartupTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each gets its own folder and dunmorrow.log
    /// cannot hold lines from another case.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "dunmorrow-content-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a run that never created the folder
        // does not fail here.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(500, false, null)]
    [InlineData(200, false, null)]   // an empty body
    [InlineData(302, true, null)]    // every answer sends the client back to the same address
    [InlineData(302, false, "file:///etc/passwd")]   // a redirect the address rule refuses
    public void AFailingContentServerIsAWarningAndTheRunStillSucceeds(int status, bool redirectLoop, string? redirectTo)
    {
        using var server = new FetchTestServer();
        server.Set("settings.txt", new FetchTestServer.Reply(status, "", RedirectToSelf: redirectLoop, RedirectTo: redirectTo));
        var environment = new Dictionary<string, string> { [FetchService.ContentUrlVariable] = server.BaseUrl };

        // Enough frames for the loopback answer to come back well before the run ends.
        var r = ExecutableRunner.Run(TimeSpan.FromSeconds(120), environment, "--headless", "--frames", "20000", "--data-dir", dataDir);

        var log = File.ReadAllText(Path.Combine(dataDir, "dunmorrow.log"));
        Assert.True(server.CountFor("settings.txt") >= 1, "the game never asked the content server");
        // Only the refused redirect pins down the text after the prefix; the other three cases
        // accept any reason.
        Assert.Contains("FetchSettings: Error downloading: WWW Error:" + (redirectTo is null ? "" : " the redirect from "), log);
        if (redirectTo is not null) Assert.Contains(redirectTo + "\" was refused", log);
        Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + "\n" + r.StdErr + r.StdOut);
    }
}
