/*
 * Turns the argument array into a LaunchOptions for GameRunner, or into printed text and a null
 * result. Program calls Parse, which builds the root command from the shared option fields,
 * answers help and version first, and then checks in two rounds: the parser's own errors, and
 * after them the rules the parser does not know, such as the window size range and the scene
 * names. A failed round ends in Usage, which prints its problems and the help text. Program tells
 * the two null results apart by the answered flag.
 */
using System.CommandLine;
using System.Globalization;
using Dunmorrow.Engine;

namespace Dunmorrow;

/// <summary>The game's command line: parses into <see cref="LaunchOptions"/> or reports what is wrong.</summary>
public static class CommandLine
{
    /// <summary>
    /// Returned by Program when Parse gives null with answered false. GameRunner.ExitCrash has the
    /// same value, so the number alone does not tell the two apart.
    /// </summary>
    public const int UsageExitCode = 2;

    private static readonly Option<bool> headless = new("--headless") { Description = "No window and no audio device; fixed 60 Hz frames as fast as possible." };
    /// <summary>
    /// Nullable so that an omitted option, which means no limit, differs from 0, which a headless
    /// run takes as no frames at all.
    /// </summary>
    private static readonly Option<int?> frames = new("--frames") { Description = "Stop after N frames (exit code 0, 1 if an error was logged, 2 on a crash)." };
    private static readonly Option<int?> seed = new("--seed") { Description = "Seed of the game's random generator." };
    private static readonly Option<string?> dataDir = new("--data-dir") { Description = "Folder for preferences, caches and logs." };
    private static readonly Option<string?> report = new("--report") { Description = "Write a JSON summary of the run to FILE at exit." };
    private static readonly Option<string?> screenshot = new("--screenshot") { Description = "Write a PNG of the last frame to FILE (needs a window)." };
    private static readonly Option<string?> window = new("--window") { Description = "Window size as WxH, e.g. 1280x720." };
    private static readonly Option<bool> mute = new("--mute") { Description = "Play without a sound device." };
    private static readonly Option<bool> autoplay = new("--autoplay") { Description = "Let the built-in player play." };
    private static readonly Option<bool> exitOnGameOver = new("--exit-on-gameover") { Description = "With --autoplay: stop when the first run ends." };
    private static readonly Option<string?> statsServer = new("--stats-server") { Description = "Base address (https) of the stats service that error reports are posted to; none by default." };
    private static readonly Option<string?> accountServer = new("--account-server") { Description = "Base address of the account server (https, or http to this machine); also DUNMORROW_ACCOUNT_SERVER. None by default: the game plays offline." };
    private static readonly Option<string?> scene = new("--scene") { Description = "Start in this scene instead of the game: " + SceneCatalog.ListText + "." };

    /// <summary>What --version prints.</summary>
    public static string VersionText => "Dunmorrow " + ApplicationInfo.DefaultVersion;

    /// <summary>
    /// A new option needs its field, a line here and a read in Parse. Parse looks values up by the
    /// same static Option instances that are added here, and an option missing from this list would
    /// be reported as an unrecognized argument.
    /// </summary>
    public static RootCommand Build()
    {
        var root = new RootCommand("Dunmorrow: drive the endless road and hold off the bears.");
        root.Options.Add(headless);
        root.Options.Add(frames);
        root.Options.Add(seed);
        root.Options.Add(dataDir);
        root.Options.Add(report);
        root.Options.Add(screenshot);
        root.Options.Add(window);
        root.Options.Add(mute);
        root.Options.Add(autoplay);
        root.Options.Add(exitOnGameOver);
        root.Options.Add(scene);
        root.Options.Add(statsServer);
        root.Options.Add(accountServer);
        return root;
    }

    /// <summary>Parses. --help and --version are answered on <paramref name="output"/> (with
    /// <paramref name="answered"/> set and null returned); on error the problems and the usage text go
    /// to <paramref name="errors"/> and null is returned.</summary>
    public static LaunchOptions? Parse(string[] args, TextWriter output, TextWriter errors, out bool answered)
    {
        answered = false;
        var root = Build();
        var result = root.Parse(args);
        // Looked for in the raw arguments before the errors are read, so help is still answered
        // when another argument is wrong, and it wins over --version.
        if (args.Any(a => a is "--help" or "-h" or "-?"))
        {
            answered = true;
            result.Invoke(new InvocationConfiguration { Output = output });
            return null;
        }
        if (args.Contains("--version"))
        {
            answered = true;
            output.WriteLine(VersionText);
            return null;
        }
        // Values are read only once the parser has no errors. From there on the list is empty and
        // gathers the problems of the checks below, so several can be reported in one go.
        var problems = result.Errors.Select(e => e.Message).ToList();
        if (problems.Count > 0) return Usage(root, problems, errors);
        (int, int)? size = null;
        var windowText = result.GetValue(window);
        if (windowText is not null)
        {
            if (TryParseSize(windowText, out var w, out var h)) size = (w, h);
            else problems.Add($"--window expects WxH with sizes from 64 to 16384, e.g. 1280x720 (got \"{windowText}\")");
        }
        var frameCount = result.GetValue(frames);
        if (frameCount is < 0) problems.Add("--frames must not be negative");
        // An empty folder name would quietly fall back to the default folder: another player's progress.
        var dataDirText = result.GetValue(dataDir);
        if (dataDirText is not null && string.IsNullOrWhiteSpace(dataDirText)) problems.Add("--data-dir needs a folder name (got an empty one)");
        var sceneName = result.GetValue(scene);
        if (sceneName is not null && !SceneCatalog.Contains(sceneName))
            problems.Add($"--scene: no scene named \"{sceneName}\"; the scenes are {SceneCatalog.ListText}");
        var statsText = result.GetValue(statsServer);
        // Problem returns null for an acceptable address. It sees the trimmed text, the same form
        // that goes into the options, while the message quotes what was typed.
        if (statsText is not null && Dunmorrow.Game.Online.StatsServer.Problem(statsText.Trim(), out _) is { } statsProblem)
            problems.Add($"--stats-server: \"{statsText}\" {statsProblem}");
        var accountServerText = result.GetValue(accountServer);
        if (accountServerText is not null && Game.Core.FetchService.ProblemWithBaseUrl(accountServerText.Trim(), out _) is { } serverProblem)
            problems.Add($"--account-server \"{accountServerText}\" {serverProblem}");
        if (problems.Count > 0) return Usage(root, problems, errors);
        return new LaunchOptions
        {
            Headless = result.GetValue(headless),
            Frames = frameCount,
            Seed = result.GetValue(seed),
            DataDir = dataDirText,
            ReportPath = result.GetValue(report),
            ScreenshotPath = result.GetValue(screenshot),
            Window = size,
            Mute = result.GetValue(mute),
            Autoplay = result.GetValue(autoplay),
            ExitOnGameOver = result.GetValue(exitOnGameOver),
            Scene = sceneName,
            StatsServer = statsText?.Trim(),
            AccountServer = accountServerText?.Trim(),
        };
    }

    /// <summary>
    /// The result is always null, so that Parse can report and leave in one statement. The help
    /// text comes from parsing --help on the same root, with its output sent to the error writer.
    /// </summary>
    private static LaunchOptions? Usage(RootCommand root, List<string> problems, TextWriter errors)
    {
        foreach (var p in problems) errors.WriteLine("Dunmorrow: " + p);
        errors.WriteLine();
        root.Parse("--help").Invoke(new InvocationConfiguration { Output = errors });
        return null;
    }

    /// <summary>
    /// Accepts two plain digit runs around one x or X, each from 64 to 16384. NumberStyles.None
    /// refuses signs and spaces, and 1280x720x2 fails because it splits into three parts. The out
    /// values count only when the result is true: 32x720 gives false but leaves width at 32 and
    /// height at 720.
    /// </summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 16384 && height is >= 64 and <= 16384;
    }
}
