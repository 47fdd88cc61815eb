using System.Diagnostics;

namespace Dunmorrow;

public static class Program
{
    public static int Main(string[] args)
    {
        // Start-up in the run report counts from here to the end of the first frame.
        var sinceLaunch = Stopwatch.StartNew();
        var options = CommandLine.Parse(args, Console.Out, Console.Error, out bool answered);
        if (options is null) return answered ? 0 : CommandLine.UsageExitCode;
        return GameRunner.Run(options, sinceLaunch);
    }
}
