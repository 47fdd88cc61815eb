using System.Globalization;
using System.Text;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Online;

/// <summary>
/// "errors.log" in the data folder: every error report as it was made, and how it went. The file is
/// kept under <see cref="CapBytes"/>: when an entry would take it over, it becomes "errors.log.1"
/// (replacing the one before) and a new file begins, so a fault that repeats every frame cannot fill
/// the disk. A file that cannot be written is said once and the game goes on.
/// </summary>
public static class ErrorLog
{
    public const string FileName = "errors.log";
    public const string PreviousFileName = "errors.log.1";
    public const long CapBytes = 256 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private static bool failureSaid;

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, FileName);

    /// <summary>The report as made: time (UTC), whether it reloads, and the message, its later lines indented.</summary>
    public static void Append(PushError.Report report)
        => Write(string.Concat(Stamp(), " report", report.reload ? " (reload)" : "", ": ", Indented(report.message), "\n"));

    /// <summary>The report's outcome, one line.</summary>
    public static void AppendOutcome(PushError.Report report)
    {
        string how = report.state switch
        {
            PushError.Report.State.Answered when report.delivered => "delivered",
            PushError.Report.State.Answered => "refused by the server",
            PushError.Report.State.TimedOut => "timed out",
            _ => "not delivered",
        };
        Write(string.Concat(Stamp(), "   ", how, ": ", Indented(report.outcome ?? ""), "\n"));
    }

    private static string Stamp() => DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    private static string Indented(string text) => text.Replace("\r\n", "\n", StringComparison.Ordinal).Replace("\n", "\n    ", StringComparison.Ordinal);

    private static void Write(string entry)
    {
        string path;
        try
        {
            path = PathIn(Application.persistentDataPath);
        }
        catch (InvalidOperationException)
        {
            return; // no engine host: nowhere to keep it
        }
        try
        {
            byte[] bytes = Utf8.GetBytes(entry);
            var file = new FileInfo(path);
            if (file.Exists && file.Length + bytes.Length > CapBytes)
                File.Move(path, Path.Combine(file.DirectoryName!, PreviousFileName), overwrite: true);
            using (var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read))
                stream.Write(bytes, 0, Math.Min(bytes.Length, (int)CapBytes));
            failureSaid = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (failureSaid) return;
            failureSaid = true;
            Log.Warning("PushError: could not write " + path + ": " + ex.Message);
        }
    }
}
