/*
 * Tests LocalRemoteConfigService, which reads a JSON object from a file in the data folder or from
 * a URL, and the static RemoteConfig that picks the instance and URL for the current host. Make
 * writes the optional file and builds a service on a fresh TestHost, which the test must dispose.
 * The service's tasks finish only as frames run, so tests pass them to Complete, which pumps the
 * host until they end. Values take two steps to appear: a fetch obtains them, then an activation
 * makes them readable. The URL tests run against RemoteConfigTestServer and expect a failure to
 * raise RemoteConfigException, in most cases with a matching warning in the log.
 */
using System.Diagnostics;
using System.Text;

namespace Dunmorrow.Engine.Tests;

public sealed class RemoteConfigServiceTests
{
    /// <summary>
    /// Holds one value of each kind the readings must tell apart. "big" is 4294967297, which is
    /// 2^32 + 1 and so does not fit in 32 bits, and "off" is a text that must still read as a
    /// boolean.
    /// </summary>
    private const string Sample = """
        {"speed": 25.5, "lives": 3, "big": 4294967297, "name": "Bear", "on": true, "off": "no",
         "list": [1, 2.5, "x"], "table": {"Grenade": 7}, "nothing": null}
        """;

    /// <summary>Pumps frames until the task ends (or 10 real seconds pass) and rethrows what it threw.</summary>
    private static void Complete(TestHost host, Task task)
    {
        // Measured in real time, so a task that never ends fails the test instead of hanging the
        // run.
        var clock = Stopwatch.StartNew();
        while (!task.IsCompleted && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            host.Frames(1);
            // Gives file, network and server threads time to progress between frames, where a
            // tight loop would only burn frames.
            Thread.Sleep(1);
        }

        Assert.True(task.IsCompleted, "the operation did not complete");
        // GetResult rethrows the task's own exception, where Wait would wrap it in an
        // AggregateException and the Assert.Throws calls below would not match.
        task.GetAwaiter().GetResult();
    }

    private static T Complete<T>(TestHost host, Task<T> task)
    {
        // The cast picks the overload above. Without it the call would bind to this generic method
        // again and recurse without end.
        Complete(host, (Task)task);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// A null file leaves the data folder without one, and a null url makes the service read the
    /// file. The caller owns the returned host and must dispose it.
    /// </summary>
    private static (TestHost Host, LocalRemoteConfigService Service) Make(string? file, Uri? url = null, TimeSpan? timeout = null)
    {
        var host = new TestHost();
        if (file is not null) File.WriteAllText(Path.Combine(host.Host.DataFolder, LocalRemoteConfigService.FileName), file);
        return (host, new LocalRemoteConfigService(host.Host.DataFolder, url, timeout));
    }

    [Fact]
    public void FetchedValuesBecomeReadableOnlyOnActivation()
    {
        var (host, service) = Make(Sample);
        using (host)
        using (var log = new LogCapture())
        {
            Complete(host, service.FetchAsync());
            Assert.True(service.IsFetched);
            Assert.False(service.IsActivated);
            Assert.False(service.HasKey("speed"));
            // A key that cannot be read yet answers with empty text and does not throw. The typed
            // readings are stricter, as TypedReadingsParseOrThrow shows.
            Assert.Equal("", service.GetString("speed"));

            Assert.True(Complete(host, service.ActivateAsync()));
            Assert.True(service.IsActivated);
            Assert.True(service.HasKey("speed"));
            // An entry whose value is null is left out with a warning, so the nine entries of
            // Sample give eight keys.
            Assert.False(service.HasKey("nothing"));
            Assert.True(log.HasWarning("holds null for 'nothing'"));
            Assert.Equal(["speed", "lives", "big", "name", "on", "off", "list", "table"], service.Keys);

            // False means that there was nothing new to activate, since no fetch came between the
            // two calls. It is not a failure.
            Assert.False(Complete(host, service.ActivateAsync()));
        }
    }

    /// <summary>
    /// The two readings differ only for a JSON string: GetString gives Bear bare, GetJson keeps the
    /// quotes. Lists and tables come back as compact JSON from both, so the spaces after the commas
    /// in Sample are gone.
    /// </summary>
    [Theory]
    [InlineData("speed", "25.5", "25.5")]
    [InlineData("lives", "3", "3")]
    [InlineData("name", "Bear", "\"Bear\"")]
    [InlineData("on", "true", "true")]
    [InlineData("list", "[1,2.5,\"x\"]", "[1,2.5,\"x\"]")]
    [InlineData("table", "{\"Grenade\":7}", "{\"Grenade\":7}")]
    [InlineData("missing", "", "")]
    public void ValuesReadBackAsTextAndJson(string key, string text, string json)
    {
        var (host, service) = Make(Sample);
        using (host)
        {
            Complete(host, service.FetchAndActivateAsync());
            Assert.Equal(text, service.GetString(key));
            Assert.Equal(json, service.GetJson(key));
        }
    }

    [Fact]
    public void TypedReadingsParseOrThrow()
    {
        var (host, service) = Make(Sample);
        using (host)
        {
            Complete(host, service.FetchAndActivateAsync());
            Assert.Equal(3L, service.GetLong("lives"));
            Assert.Equal(4294967297L, service.GetLong("big"));
            Assert.Equal(25.5, service.GetDouble("speed"));
            // A whole number can be read as a double, but the reverse fails: 25.5 read as a long
            // throws below.
            Assert.Equal(3.0, service.GetDouble("lives"));
            Assert.True(service.GetBool("on"));
            // The text "no" counts as false, while "Bear", tried below, is no boolean word and
            // throws.
            Assert.False(service.GetBool("off"));
            Assert.Equal(RemoteConfigSource.Remote, service.GetValue("lives").Source);
            // GetValue does not throw for an absent key. Its Source is how a caller tells an
            // absent value from an empty one.
            Assert.Equal(RemoteConfigSource.Missing, service.GetValue("missing").Source);

            Assert.Throws<FormatException>(() => service.GetLong("speed"));
            // Typed readings have no fallback value: a missing key is a FormatException, just like
            // text that does not parse.
            Assert.Throws<FormatException>(() => service.GetLong("missing"));
            Assert.Throws<FormatException>(() => service.GetDouble("name"));
            Assert.Throws<FormatException>(() => service.GetBool("name"));
            Assert.Throws<FormatException>(() => service.GetBool("missing"));
        }
    }

    /// <summary>
    /// The number has twenty digits, while the largest long, 9223372036854775807, has nineteen. It
    /// is a well-formed whole number, so the error is an OverflowException and not the
    /// FormatException of the other bad readings.
    /// </summary>
    [Fact]
    public void WholeNumberBeyond64BitsIsAnOverflow()
    {
        var (host, service) = Make("""{"huge": "99999999999999999999"}""");
        using (host)
        {
            Complete(host, service.FetchAndActivateAsync());
            Assert.Throws<OverflowException>(() => service.GetLong("huge"));
        }
    }

    [Fact]
    public void MissingFileIsAnEmptySuccessfulFetch()
    {
        var (host, service) = Make(null);
        using (host)
        {
            // Activation answers true although the configuration is empty: having no file counts
            // as a fetched, empty set of values.
            Assert.True(Complete(host, service.FetchAndActivateAsync()));
            Assert.True(service.IsFetched);
            Assert.True(service.IsActivated);
            Assert.Empty(service.Keys);
            Assert.Equal("", service.GetString("anything"));
        }
    }

    /// <summary>
    /// Covers a trailing comma, valid JSON whose root is an array, and an empty file. The last is
    /// an error, unlike an absent file, which is an empty success.
    /// </summary>
    [Theory]
    [InlineData("{\"a\": 1,}", "is not valid JSON")]
    [InlineData("[1, 2]", "does not hold a JSON object")]
    [InlineData("", "is not valid JSON")]
    public void BrokenFileFailsTheFetchWithAWarningAndKeepsTheActiveValues(string broken, string why)
    {
        var (host, service) = Make("""{"kept": 1}""");
        using (host)
        using (var log = new LogCapture())
        {
            Complete(host, service.FetchAndActivateAsync());
            // Replaced only after a good activation, so there are active values that the failed
            // fetch could wrongly clear.
            File.WriteAllText(service.FilePath, broken);

            var failed = service.FetchAndActivateAsync();
            var ex = Assert.Throws<RemoteConfigException>(() => Complete(host, failed));
            Assert.Contains(why, ex.Message, StringComparison.Ordinal);
            Assert.True(log.HasWarning(why));
            // The failed fetch neither replaced nor emptied what was active before it.
            Assert.Equal(1L, service.GetLong("kept"));
        }
    }

    [Fact]
    public void FailureSwitchFailsOrCancelsEachStep()
    {
        var (host, service) = Make("""{"a": 1}""");
        using (host)
        {
            // The failures are flags, so two steps can be made to fail at once. Each assignment
            // below replaces the whole set, so earlier failures do not linger.
            service.SimulatedFailure = RemoteConfigFailure.Settings | RemoteConfigFailure.Defaults;
            Assert.Throws<RemoteConfigException>(() => Complete(host, service.SetConfigSettingsAsync(new RemoteConfigSettings(0, 0))));
            Assert.Throws<RemoteConfigException>(() => Complete(host, service.SetDefaultsAsync(new Dictionary<string, object?>())));

            service.SimulatedFailure = RemoteConfigFailure.Fetch;
            Assert.Throws<RemoteConfigException>(() => Complete(host, service.FetchAndActivateAsync()));
            service.SimulatedFailure = RemoteConfigFailure.CancelFetch;
            var cancelled = service.FetchAndActivateAsync();
            // ThrowsAny is needed because awaiting a cancelled task throws TaskCanceledException,
            // a subclass that the exact Assert.Throws would reject.
            Assert.ThrowsAny<OperationCanceledException>(() => Complete(host, cancelled));
            // The task must end as cancelled and not as faulted, so callers can tell the two
            // apart.
            Assert.True(cancelled.IsCanceled);
            Assert.False(service.IsFetched);

            service.SimulatedFailure = RemoteConfigFailure.None;
            // The same service works again once the switch is off, so simulated failures leave no
            // lasting state.
            Complete(host, service.FetchAndActivateAsync());
            Assert.Equal(1L, service.GetLong("a"));
        }
    }

    [Fact]
    public void DefaultsAnswerKeysTheActiveConfigurationLacks()
    {
        var (host, service) = Make("""{"a": 1}""");
        using (host)
        {
            Complete(host, service.SetDefaultsAsync(new Dictionary<string, object?> { ["a"] = 5L, ["b"] = "two", ["c"] = 1.5 }));
            // Defaults answer as soon as they are set, before any fetch or activation.
            Assert.Equal(5L, service.GetLong("a"));
            Complete(host, service.FetchAndActivateAsync());
            // The fetched 1 now hides the default 5, while "b" and "c", absent from the file,
            // still come from the defaults.
            Assert.Equal(1L, service.GetLong("a"));
            Assert.Equal("two", service.GetString("b"));
            Assert.Equal(RemoteConfigSource.Default, service.GetValue("c").Source);
            Assert.True(service.HasKey("c"));
        }
    }

    [Fact]
    public void MinimumFetchIntervalKeepsTheLastFetch()
    {
        var (host, service) = Make("""{"a": 1}""");
        using (host)
        {
            // With this interval the second fetch comes too soon and keeps the first result. It
            // still succeeds, but SourceReads stays at 1 and "a" stays 1 although the file already
            // says 2.
            Complete(host, service.SetConfigSettingsAsync(new RemoteConfigSettings(60_000, 0)));
            Complete(host, service.FetchAndActivateAsync());
            File.WriteAllText(service.FilePath, """{"a": 2}""");
            Complete(host, service.FetchAndActivateAsync());
            Assert.Equal(1, service.SourceReads);
            Assert.Equal(1L, service.GetLong("a"));

            // An interval of 0 lets the next fetch read the source again, which raises SourceReads
            // to 2 and brings in the new value.
            Complete(host, service.SetConfigSettingsAsync(new RemoteConfigSettings(0, 0)));
            Complete(host, service.FetchAndActivateAsync());
            Assert.Equal(2, service.SourceReads);
            Assert.Equal(2L, service.GetLong("a"));
        }
    }

    [Fact]
    public void ContinuationsResumeOnTheFrameThreadInALaterFrame()
    {
        var (host, service) = Make("""{"a": 1}""");
        using (host)
        {
            int mainThread = Environment.CurrentManagedThreadId;
            int resumedOn = -1;
            int resumedFrame = -1;
            // Taken before Run starts, so a continuation that ran inside the starting call would
            // show the same frame number and fail the last check.
            int startFrame = Time.frameCount;
            async Task Run()
            {
                await service.FetchAndActivateAsync();
                resumedOn = Environment.CurrentManagedThreadId;
                resumedFrame = Time.frameCount;
            }

            var task = Run();
            // Even a small local file does not complete within the call. Game code can rely on the
            // code after its await running in a later frame.
            Assert.False(task.IsCompleted);
            Complete(host, task);
            // Complete pumps the frames on this thread, so the continuation must resume here and
            // not on a pool thread.
            Assert.Equal(mainThread, resumedOn);
            Assert.True(resumedFrame > startFrame);
        }
    }

    [Fact]
    public void AFilePastSixteenMegabytesIsAFailedFetchAndIsNotRead()
    {
        // The padding alone fills the limit, and the 11 characters around it push the file just
        // past. The JSON is valid, so only its size can cause the failure.
        var (host, service) = Make("{\"pad\": \"" + new string('x', LocalRemoteConfigService.MaxBodyBytes) + "\"}");
        using (host)
        using (var log = new LogCapture())
        {
            var ex = Assert.Throws<RemoteConfigException>(() => Complete(host, service.FetchAndActivateAsync()));
            Assert.Contains("is larger than the 16 MB an answer may be", ex.Message, StringComparison.Ordinal);
            Assert.True(log.HasWarning("remote-config.json is larger than the 16 MB"));
            Assert.False(service.IsFetched);
        }
    }

    [Fact]
    public void UrlFetchReadsTheServersObject()
    {
        using var server = new RemoteConfigTestServer(() => (200, """{"truckSpeed": 30, "name": "x"}""", TimeSpan.Zero));
        // The file holds a different truckSpeed, so reading 30 proves that the value came from the
        // server.
        var (host, service) = Make("""{"truckSpeed": 1}""", server.Url);
        using (host)
        {
            Complete(host, service.FetchAndActivateAsync());
            Assert.Equal(30L, service.GetLong("truckSpeed"));
            Assert.Equal("x", service.GetString("name"));
            Assert.Equal(1, server.Requests);
        }
    }

    /// <summary>
    /// Covers error statuses with a valid body, bodies that are not complete JSON, and a server too
    /// slow to answer.
    /// </summary>
    [Theory]
    [InlineData(500, "{}", 0, "answered 500")]
    [InlineData(404, "{}", 0, "answered 404")]
    [InlineData(200, "<html>", 0, "is not valid JSON")]
    [InlineData(200, "{\"a\": ", 0, "is not valid JSON")]
    [InlineData(200, "{}", 3000, "timed out after 300 ms")]
    public void UrlFailuresAreFailedFetchesWithAWarning(int status, string body, int delayMs, string why)
    {
        using var server = new RemoteConfigTestServer(() => (status, body, TimeSpan.FromMilliseconds(delayMs)));
        // The 300 ms here is the figure in the expected time-out message, and the 3000 ms delay
        // lies well beyond it. Change them together.
        var (host, service) = Make(null, server.Url, TimeSpan.FromMilliseconds(300));
        using (host)
        using (var log = new LogCapture())
        {
            var ex = Assert.Throws<RemoteConfigException>(() => Complete(host, service.FetchAndActivateAsync()));
            Assert.Contains(why, ex.Message, StringComparison.Ordinal);
            Assert.True(log.HasWarning(why));
            Assert.False(service.IsFetched);
            Assert.False(service.IsActivated);
        }
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARedirectOffTheAddressRuleIsAFailedFetchNamingIt(bool toAnotherHost)
    {
        // Stays null for the file: target, which needs no second server. For the other case a null
        // means that no listener could be started, and the test is skipped.
        using var other = toAnotherHost ? ElsewhereListener.TryStart() : null;
        Skip.If(toAnotherHost && other is null, "this machine has no address but loopback");
        // One target is plain http on an address other than loopback, the other is not http at
        // all. Both break the rule that PlainHttpIsOnlyForAServerOnThisMachine checks for
        // configured addresses.
        string target = toAnotherHost ? other!.BaseUrl + "/config" : "file:///etc/passwd";
        using var server = new RemoteConfigTestServer((response, _) =>
        {
            response.StatusCode = 302;
            response.RedirectLocation = target;
            return Task.CompletedTask;
        });
        // A readable file is present on purpose: a refused redirect must fail the fetch, not fall
        // back to the file.
        var (host, service) = Make("""{"truckSpeed": 1}""", server.Url);
        using (host)
        using (var log = new LogCapture())
        {
            var ex = Assert.Throws<RemoteConfigException>(() => Complete(host, service.FetchAndActivateAsync()));
            Assert.Contains("redirect", ex.Message, StringComparison.Ordinal);
            Assert.Contains(target, ex.Message, StringComparison.Ordinal);
            Assert.True(log.HasWarning(target));
            Assert.False(service.IsFetched);
            // Checks that the redirect was refused before any connection to its target. Without a
            // second listener the count is taken as 0.
            Assert.Equal(0, other?.Connections ?? 0);
        }
    }

    /// <summary>
    /// With a declared length the header already gives the size away. With a chunked answer it
    /// shows only by counting what arrives, so both ways are tried.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnAnswerPastSixteenMegabytesIsRefusedWithoutReadingOn(bool declaresLength)
    {
        // Written by the server's thread and read by the test's, hence the Interlocked calls.
        long sent = 0;
        byte[] chunk = Encoding.UTF8.GetBytes("{\"pad\": \"" + new string('x', 64 * 1024) + "\", ");
        using var server = new RemoteConfigTestServer(async (response, token) =>
        {
            response.StatusCode = 200;
            if (declaresLength) response.ContentLength64 = 300L * 1024 * 1024;
            else response.SendChunked = true;
            // Without a cap the client would read on for 300 MB; it is expected to hang up long before.
            while (Interlocked.Read(ref sent) < 300L * 1024 * 1024)
            {
                await response.OutputStream.WriteAsync(chunk, token);
                Interlocked.Add(ref sent, chunk.Length);
            }
        });
        // The 30 seconds leave ample time to reach the limit, so the failure is about size and not
        // a time-out.
        var (host, service) = Make("""{"truckSpeed": 1}""", server.Url, TimeSpan.FromSeconds(30));
        using (host)
        using (var log = new LogCapture())
        {
            var ex = Assert.Throws<RemoteConfigException>(() => Complete(host, service.FetchAndActivateAsync()));
            Assert.Contains("answered more than 16 MB", ex.Message, StringComparison.Ordinal);
            Assert.True(log.HasWarning("answered more than 16 MB"));
            Assert.False(service.IsFetched);
            // Counts what the server wrote, which may exceed what the client read because sockets
            // buffer data in between. The bound of 64 MB allows for that and is still far below
            // the 300 MB on offer.
            Assert.InRange(Interlocked.Read(ref sent), 0, 64L * 1024 * 1024);
        }
    }

    /// <summary>
    /// Unknown names fail whether quoted or not. A known charset, or none at all, lets the body be
    /// read.
    /// </summary>
    [Theory]
    [InlineData("application/json; charset=klingon", false)]
    [InlineData("application/json; charset=\"x-no-such-set\"", false)]
    [InlineData("application/json; charset=utf-8", true)]
    [InlineData("application/json; charset=iso-8859-1", true)]
    [InlineData("application/json", true)]
    public void TheAnswersCharsetDecodesItOrFailsTheFetchWithAWarning(string contentType, bool reads)
    {
        using var server = new RemoteConfigTestServer(async (response, token) =>
        {
            // Plain ASCII, so the bytes mean the same in UTF-8 and ISO-8859-1 and the rows can
            // share one expected value.
            byte[] bytes = Encoding.ASCII.GetBytes("""{"truckSpeed": 30}""");
            response.StatusCode = 200;
            response.AddHeader("Content-Type", contentType);
            response.ContentLength64 = bytes.Length;
            await response.OutputStream.WriteAsync(bytes, token);
        });
        var (host, service) = Make(null, server.Url, TimeSpan.FromSeconds(5));
        using (host)
        using (var log = new LogCapture())
        {
            if (reads)
            {
                Complete(host, service.FetchAndActivateAsync());
                Assert.Equal(30L, service.GetLong("truckSpeed"));
                return;
            }

            var ex = Assert.Throws<RemoteConfigException>(() => Complete(host, service.FetchAndActivateAsync()));
            Assert.Contains("unknown charset", ex.Message, StringComparison.Ordinal);
            Assert.True(log.HasWarning("unknown charset"));
            Assert.False(service.IsFetched);
        }
    }

    [Theory]
    [InlineData("https://config.example.com/dunmorrow", true)]
    [InlineData("http://127.0.0.1:8080/config", true)]
    [InlineData("http://localhost:8080/config", true)]
    [InlineData("http://[::1]:8080/config", true)]
    [InlineData("http://config.example.com/dunmorrow", false)]
    [InlineData("http://10.0.0.5/config", false)]
    [InlineData("ftp://config.example.com/dunmorrow", false)]
    public void PlainHttpIsOnlyForAServerOnThisMachine(string address, bool accepted)
    {
        using var host = new TestHost();
        var url = new Uri(address);
        if (accepted) Assert.Equal(url, new LocalRemoteConfigService(host.Host.DataFolder, url).Url);
        else Assert.Throws<ArgumentException>(() => new LocalRemoteConfigService(host.Host.DataFolder, url));

        // ServiceUrl is static and outlives the host, so it is reset even if an assertion fails.
        // Otherwise later tests would inherit the address.
        try
        {
            RemoteConfig.ServiceUrl = address;
            using var log = new LogCapture();
            // The same rule has two outcomes: the constructor throws on a refused address, while
            // ResolveUrl warns and answers null, which means the file is read.
            Assert.Equal(accepted ? url : null, RemoteConfig.ResolveUrl());
            Assert.Equal(!accepted, log.HasWarning("Reading remote-config.json instead"));
        }
        finally
        {
            RemoteConfig.ServiceUrl = null;
        }
    }

    [Fact]
    public void UnreachableServerIsAFailedFetch()
    {
        Uri url;
        // The server is disposed as soon as its address is known, which leaves a well-formed
        // loopback URL with nothing listening behind it.
        using (var server = new RemoteConfigTestServer(() => (200, "{}", TimeSpan.Zero))) url = server.Url;
        var (host, service) = Make(null, url, TimeSpan.FromSeconds(2));
        using (host)
        {
            var ex = Assert.Throws<RemoteConfigException>(() => Complete(host, service.FetchAndActivateAsync()));
            Assert.Contains("failed", ex.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void DefaultInstanceBelongsToTheCurrentHostAndFollowsTheConfiguredUrl()
    {
        using var first = new TestHost();
        var a = RemoteConfig.DefaultInstance;
        // Repeated reads under one host give the same instance, so fetched values are shared by
        // its callers.
        Assert.Same(a, RemoteConfig.DefaultInstance);
        Assert.Null(((LocalRemoteConfigService)a).Url);

        try
        {
            RemoteConfig.ServiceUrl = "ftp://nope";
            using var log = new LogCapture();
            Assert.Null(RemoteConfig.ResolveUrl());
            Assert.True(log.HasWarning("not an absolute http or https URL"));

            // Set before the second host first asks for its instance, which is then built with
            // this URL. Nothing connects to the address here.
            RemoteConfig.ServiceUrl = "http://127.0.0.1:9/config";
            // Becomes the current host although the first is still alive, so DefaultInstance now
            // gives a different service.
            using var second = new TestHost();
            var b = (LocalRemoteConfigService)RemoteConfig.DefaultInstance;
            Assert.NotSame(a, b);
            Assert.Equal(new Uri("http://127.0.0.1:9/config"), b.Url);
        }
        finally
        {
            RemoteConfig.ServiceUrl = null;
        }
    }
}
