namespace Dunmorrow.Bench;

public static class Program
{
    /// <summary>"table" runs the quick side-by-side measurements and prints one table; anything else
    /// goes to BenchmarkDotNet (for example --filter '*Physics*').</summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "table") return Table.TableRun.Run(args[1..]);
        BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
