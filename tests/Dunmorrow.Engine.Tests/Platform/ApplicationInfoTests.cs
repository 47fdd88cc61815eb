/*
 * Checks how ApplicationInfo screens URLs before passing them to an IUrlOpener, how it handles
 * quitting, and what it reports by default; DesktopUrlOpener is also run against real programs.
 * Most tests go through the shared app, whose opener records the URLs it receives, while the log
 * capture shows what was reported. xUnit builds a new instance of the class for each case, so
 * neither the recorded URLs nor the log carry over.
 */
using System.Runtime.Versioning;

namespace Dunmorrow.Engine.Tests.Platform;

public sealed class ApplicationInfoTests : IDisposable
{
    private readonly RecordingUrlOpener opener = new();
    private readonly LogCapture log = new();
    private readonly ApplicationInfo app;

    public ApplicationInfoTests()
    {
        app = new ApplicationInfo("data", opener);
    }

    public void Dispose() => log.Dispose();

    [Theory]
    [InlineData("http://example.com")]
    [InlineData("https://example.com/privacy?lang=en#top")]
    [InlineData("HTTPS://EXAMPLE.COM/")]
    [InlineData("mailto:support@example.com?subject=Feedback1.3")]
    public void Web_and_mail_urls_are_handed_to_the_opener(string url)
    {
        Assert.True(app.OpenUrl(url));

        Uri opened = Assert.Single(opener.Opened);
        Assert.Equal(new Uri(url), opened);
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData("file:///etc/passwd", "scheme \"file\"")]
    [InlineData("/etc/passwd", "scheme \"file\"")]
    [InlineData("javascript:alert(1)", "scheme \"javascript\"")]
    [InlineData("ftp://example.com/file", "scheme \"ftp\"")]
    [InlineData("game-services://leaderboard", "scheme \"game-services\"")]
    [InlineData("privacy.html", "not an absolute URL")]
    [InlineData("//example.com/path", "scheme \"file\"")]
    [InlineData("", "empty")]
    [InlineData("   ", "empty")]
    [InlineData(null, "empty")]
    [InlineData("https://", "not an absolute URL")]
    [InlineData("mailto:", "no address")]
    [InlineData("https://example.com/\nmore", "control characters")]
    public void Other_urls_are_refused_with_a_warning(string? url, string reason)
    {
        Assert.False(app.OpenUrl(url));

        Assert.Empty(opener.Opened);
        Assert.True(log.HasWarning("refused to open"));
        Assert.True(log.HasWarning(reason));
    }

    [Fact]
    public void A_failing_or_throwing_opener_reports_false()
    {
        opener.Succeeds = false;
        Assert.False(app.OpenUrl("https://example.com"));
        // The message shows the parsed address, hence the trailing slash that the input lacks.
        Assert.True(log.HasWarning("could not open https://example.com/"));

        // An opener that throws gives the caller the same false as one that declines, but it is
        // logged as an error with the exception's message, not as a warning.
        app.UrlOpener = new ThrowingOpener();
        Assert.False(app.OpenUrl("https://example.com"));
        Assert.True(log.HasError("opener broke"));
    }

    [Fact]
    public void Quit_sets_the_flag_and_raises_the_event_once_even_past_a_throwing_handler()
    {
        int raised = 0;
        // The throwing handler is subscribed first on purpose: a plain multicast call would stop
        // there and never reach the counter.
        app.QuitRequestedEvent += () => throw new InvalidOperationException("handler broke");
        app.QuitRequestedEvent += () => raised++;

        app.Quit();
        app.Quit();

        Assert.True(app.QuitRequested);
        Assert.Equal(1, raised);
        Assert.True(log.HasError("handler broke"));
    }

    [Fact]
    public void Defaults_describe_a_focused_online_device()
    {
        Assert.Equal("1.3", app.version);
        Assert.Equal("Google", app.platform);
        // The relative folder given to the constructor comes back as a full path.
        Assert.Equal(Path.GetFullPath("data"), app.DataPath);
        Assert.True(app.IsFocused);
        Assert.False(app.IsPaused);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, app.InternetReachability);

        app.version = "2.0";
        Assert.Equal("2.0", app.version);
        Assert.Throws<ArgumentNullException>(() => app.platform = null!);
    }

    [Fact]
    public void Desktop_opener_reports_a_missing_program_as_a_failure()
    {
        var missing = new DesktopUrlOpener("/nonexistent/dunmorrow-opener");

        Assert.False(missing.Open(new Uri("https://example.com")));
        Assert.True(log.HasWarning("could not start /nonexistent/dunmorrow-opener"));
    }

    [SkippableFact]
    [UnsupportedOSPlatform("windows")]
    public void Desktop_opener_passes_the_url_as_one_argument_without_a_shell()
    {
        Skip.If(OperatingSystem.IsWindows() || !File.Exists("/bin/sh"), "needs a POSIX shell for the fake opener");
        using var temp = new TempFolder();
        string record = temp.File("argv.txt");
        string marker = temp.File("injected");
        string script = temp.File("fake-opener");
        // The fake opener writes its argument count and first argument on separate lines. It
        // writes to a side file and renames it, so the wait below cannot see a half-written
        // record.
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{record}.part' && mv '{record}.part' '{record}'\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // Had a shell interpreted this text, either touch command would have created the marker
        // file.
        string url = $"https://example.com/a b?q=1&x=$(touch {marker});touch {marker}";

        Assert.True(new DesktopUrlOpener(script).Open(new Uri(url)));

        // The script runs as a separate process and may still be working when Open returns, so its
        // record is awaited for up to ten seconds.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(record), TimeSpan.FromSeconds(10)));
        string[] lines = File.ReadAllLines(record);
        Assert.Equal("1", lines[0]);
        // The argument is the escaped form, in which the space of "a b" becomes %20.
        Assert.Equal(new Uri(url).AbsoluteUri, lines[1]);
        Assert.False(File.Exists(marker));
    }

    private sealed class ThrowingOpener : IUrlOpener
    {
        public bool Open(Uri uri) => throw new InvalidOperationException("opener broke");
    }
}
