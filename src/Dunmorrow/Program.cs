namespace Dunmorrow;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, Console.Error, out bool helpShown);
        if (options is null) return helpShown ? 0 : CommandLine.UsageExitCode;
        return GameRunner.Run(options);
    }
}
