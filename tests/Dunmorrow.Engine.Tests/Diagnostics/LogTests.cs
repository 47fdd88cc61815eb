/*
 * Exercises the static Log together with its console, file and capturing sinks. Level, counts and
 * the sink list live in static state, so the constructor and Dispose reset the first two around
 * each test, and a test that adds a sink must also remove it. Small private sinks record the order
 * of calls, throw on purpose or detect overlapping calls. The file tests write in a temporary
 * folder and read the log back while its sink is still open.
 */
namespace Dunmorrow.Engine.Tests.Diagnostics;

public sealed class LogTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this runs before every one of them and clears
    /// counts left by earlier logging.
    /// </summary>
    public LogTests()
    {
        Log.ResetCounts();
        Log.MinimumLevel = LogLevel.Info;
    }

    /// <summary>
    /// Runs after a failed test as well, so a raised minimum level does not silence the tests that
    /// follow.
    /// </summary>
    public void Dispose()
    {
        Log.MinimumLevel = LogLevel.Info;
        Log.ResetCounts();
    }

    [Fact]
    public void Counts_treat_exceptions_as_errors_and_reset()
    {
        Log.Info("i");
        Log.Warning("w1");
        Log.Warning("w2");
        Log.Error("e");
        Log.Exception(new InvalidOperationException("boom"));

        Assert.Equal(2, Log.WarningCount);
        // One Error call and one Exception call make 2.
        Assert.Equal(2, Log.ErrorCount);

        Log.ResetCounts();
        Assert.Equal(0, Log.WarningCount);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void Exception_entry_holds_context_message_and_stack_trace()
    {
        using var capture = new LogCapture();
        // The exception is really thrown and caught, because one that was only constructed has no
        // stack trace to log.
        try
        {
            ThrowForTrace();
        }
        catch (InvalidOperationException ex)
        {
            Log.Exception(ex, "Loader");
        }

        LogEntry entry = Assert.Single(capture.Entries);
        Assert.Equal(LogLevel.Exception, entry.Level);
        Assert.StartsWith("Loader: ", entry.Message, StringComparison.Ordinal);
        Assert.Contains("deep failure", entry.Message, StringComparison.Ordinal);
        // The method name does not occur in the exception's message, so finding it proves that the
        // stack trace was written.
        Assert.Contains(nameof(ThrowForTrace), entry.Message, StringComparison.Ordinal);
        // HasError must cover the Exception level too, since that is the level of this entry.
        Assert.True(capture.HasError("deep failure"));
        Assert.False(capture.HasWarning("deep failure"));
    }

    [Fact]
    public void Minimum_level_keeps_entries_from_sinks_but_still_counts_them()
    {
        using var capture = new LogCapture();
        Log.MinimumLevel = LogLevel.Error;

        Log.Info("quiet");
        Log.Warning("also quiet");
        Log.Error("loud");

        Assert.Equal(["loud"], capture.Entries.Select(e => e.Message));
        // The warning was withheld from the capture but still counted: counting comes before, or
        // apart from, the level filter.
        Assert.Equal(1, Log.WarningCount);
    }

    [Fact]
    public void Throwing_sink_is_dropped_without_breaking_the_caller_or_later_sinks()
    {
        // Both recording sinks share one list, so it shows the order across sinks and not just
        // within one.
        var order = new List<string>();
        var first = new RecordingSink("first", order);
        var broken = new ThrowingSink();
        var last = new RecordingSink("last", order);
        Log.AddSink(first);
        Log.AddSink(broken);
        Log.AddSink(last);
        try
        {
            Log.Info("one");
            Log.Info("two");

            Assert.Equal(1, broken.Calls);
            // "one" still reaches the last sink after the broken one throws. Only then is the
            // removal notice sent, to the two that remain, and "two" goes to those two alone. The
            // broken sink is therefore called once.
            Assert.Equal(
                ["first:one", "last:one", "first:Log: sink ThrowingSink threw and was removed: sink is broken",
                 "last:Log: sink ThrowingSink threw and was removed: sink is broken", "first:two", "last:two"],
                order);
        }
        finally
        {
            // Sinks are static state, so they are removed even when an assert fails. The broken
            // one has already been dropped by Log, and removing it again must do no harm.
            Log.RemoveSink(first);
            Log.RemoveSink(broken);
            Log.RemoveSink(last);
        }
    }

    [Fact]
    public void Capture_stops_receiving_after_dispose_and_reports_messages_by_level()
    {
        var capture = new LogCapture();
        Log.Warning("first warning");
        Log.Info("note");
        Log.Warning("second warning");
        capture.Dispose();
        // Logged after the capture was disposed, so it must not show up in what the capture still
        // reports.
        Log.Warning("after dispose");

        Assert.Equal(["first warning", "second warning"], capture.Messages(LogLevel.Warning));
        Assert.Equal(["note"], capture.Messages(LogLevel.Info));
        Assert.False(capture.HasWarning("after dispose"));
    }

    [Fact]
    public void Concurrent_writers_lose_no_entries_and_sinks_see_one_call_at_a_time()
    {
        var sink = new OverlapDetectingSink();
        Log.AddSink(sink);
        try
        {
            // 8 workers times 500 entries gives the 4000 expected below. An unguarded counter
            // would lose increments under this load and end lower.
            Parallel.For(0, 8, _ =>
            {
                for (int i = 0; i < 500; i++)
                {
                    Log.Warning("w");
                }
            });
        }
        finally
        {
            Log.RemoveSink(sink);
        }

        Assert.Equal(4000, Log.WarningCount);
        Assert.Equal(4000, sink.Calls);
        Assert.False(sink.Overlapped);
    }

    [Fact]
    public void Console_sink_sends_info_to_output_and_problems_to_errors()
    {
        // Separate writers show which stream a line went to: only Info belongs in the output, the
        // three higher levels in the errors.
        var output = new StringWriter();
        var errors = new StringWriter();
        var sink = new ConsoleLogSink(output, errors);
        DateTime now = DateTime.UtcNow;

        sink.Write(new LogEntry(LogLevel.Info, "hello", now));
        sink.Write(new LogEntry(LogLevel.Warning, "careful", now));
        sink.Write(new LogEntry(LogLevel.Error, "broken", now));
        sink.Write(new LogEntry(LogLevel.Exception, "thrown", now));

        Assert.Equal(["[info] hello"], Lines(output));
        Assert.Equal(["[warn] careful", "[error] broken", "[exception] thrown"], Lines(errors));
    }

    [Fact]
    public void File_sink_creates_the_folder_appends_and_flushes_every_line()
    {
        using var temp = new TempFolder();
        // Neither "logs" nor "nested" exists yet, so the sink has to create both levels.
        string path = Path.Combine(temp.Path, "logs", "nested", "game.log");

        using (var first = new FileLogSink(path))
        {
            first.Write(new LogEntry(LogLevel.Info, "first run", DateTime.UtcNow));
        }

        // Opens the same path a second time; the first run's line must survive, which shows that
        // the file is appended to and not truncated.
        using var second = new FileLogSink(path);
        // The fixed time allows the whole line to be compared, including the milliseconds padded
        // from 10 to 010.
        second.Write(new LogEntry(LogLevel.Error, "second run", new DateTime(2031, 5, 6, 7, 8, 9, 10, DateTimeKind.Utc)));

        // Read while the sink is still open: the line must already be on disk.
        string[] lines = ReadShared(path);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("[info] first run", lines[0], StringComparison.Ordinal);
        Assert.Equal("2031-05-06T07:08:09.010Z [error] second run", lines[1]);
    }

    [Fact]
    public void File_sink_with_a_cap_rotates_to_the_previous_file_at_open_and_once_a_line_fills_it()
    {
        using var temp = new TempFolder();
        string path = temp.File("game.log");
        var at = new DateTime(2031, 5, 6, 7, 8, 9, 10, DateTimeKind.Utc);
        // A file left by earlier launches, already at the cap of 200 bytes: moved aside before a line is written.
        File.WriteAllText(path, new string('o', 199) + "\n");
        // An older previous file is already in place, so the rotation has to replace it instead of
        // failing because the name is taken.
        File.WriteAllText(path + ".1", "the launch before");

        using (var sink = new FileLogSink(path, maxBytes: 200))
        {
            Assert.Equal(path + ".1", sink.PreviousPath);
            Assert.Equal(new string('o', 199) + "\n", File.ReadAllText(path + ".1"));
            Assert.Empty(ReadShared(path));

            // Lines of 42 bytes (stamp, space and level 32, the message 9, the newline 1): the fifth takes
            // the file to 210 and it is rotated after it; the sixth begins the new one.
            for (int i = 1; i <= 6; i++) sink.Write(new LogEntry(LogLevel.Info, "message " + i, at));

            // Four lines come to 168 bytes, still under the cap, and the fifth crosses it. The
            // count of 5 also shows that this second rotation replaced the file of "o" characters.
            Assert.Equal(5, ReadShared(path + ".1").Length);
            Assert.Equal(["2031-05-06T07:08:09.010Z [info] message 6"], ReadShared(path));
        }
    }

    private static void ThrowForTrace() => throw new InvalidOperationException("deep failure");

    /// <summary>
    /// StringWriter ends lines the way the platform does, so a trailing carriage return is trimmed
    /// to give the same result everywhere.
    /// </summary>
    private static string[] Lines(StringWriter writer) =>
        writer.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();

    private static string[] ReadShared(string path)
    {
        // The sink still has the file open for writing, so the reader must share write access. On
        // Windows, File.ReadAllText would be refused here because it shares only reading.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    private sealed class RecordingSink(string name, List<string> order) : ILogSink
    {
        public void Write(in LogEntry entry) => order.Add(name + ":" + entry.Message);
    }

    private sealed class ThrowingSink : ILogSink
    {
        public int Calls { get; private set; }

        public void Write(in LogEntry entry)
        {
            Calls++;
            throw new InvalidOperationException("sink is broken");
        }
    }

    /// <summary>
    /// Counts the threads currently inside Write. The first one in sees 1, and any other result
    /// means that a second call started before the first had ended.
    /// </summary>
    private sealed class OverlapDetectingSink : ILogSink
    {
        private int inside;

        public int Calls { get; private set; }

        public bool Overlapped { get; private set; }

        public void Write(in LogEntry entry)
        {
            if (Interlocked.Increment(ref inside) != 1)
            {
                Overlapped = true;
            }

            // A plain increment is enough only while Log makes its calls one at a time; if they
            // overlapped, this count could fall short too.
            Calls++;
            // Keeps the thread inside a little longer, so that overlapping calls have a real
            // chance to meet.
            Thread.SpinWait(20);
            Interlocked.Decrement(ref inside);
        }
    }
}
