namespace Dunmorrow.Engine;

/// <summary>The short level prefixes the text sinks put in front of each line.</summary>
internal static class LogLevelText
{
    public static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Info => "[info] ",
        LogLevel.Warning => "[warn] ",
        LogLevel.Error => "[error] ",
        _ => "[exception] ",
    };
}
