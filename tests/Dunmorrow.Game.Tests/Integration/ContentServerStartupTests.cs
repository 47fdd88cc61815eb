using Dunmorrow.Game.Core;
using Dunmorrow.Game.Tests.Core;

namespace Dunmorrow.Game.Tests.Integration;

public sealed class ContentServerStartupTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "dunmorrow-content-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(500, false)]
    [InlineData(200, false)]   // an empty body
    [InlineData(302, true)]    // every answer sends the client back to the same address
    public void AFailingContentServerIsAWarningAndTheRunStillSucceeds(int status, bool redirectLoop)
    {
        using var server = new FetchTestServer();
        server.Set("settings.txt", new FetchTestServer.Reply(status, "", RedirectToSelf: redirectLoop));
        var environment = new Dictionary<string, string> { [FetchService.ContentUrlVariable] = server.BaseUrl };

        // Enough frames for the loopback answer to come back well before the run ends.
        var r = ExecutableRunner.Run(TimeSpan.FromSeconds(120), environment, "--headless", "--frames", "20000", "--data-dir", dataDir);

        var log = File.ReadAllText(Path.Combine(dataDir, "dunmorrow.log"));
        Assert.True(server.CountFor("settings.txt") >= 1, "the game never asked the content server");
        Assert.Contains("FetchSettings: Error downloading: WWW Error:", log);
        Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + "\n" + r.StdErr + r.StdOut);
    }
}
