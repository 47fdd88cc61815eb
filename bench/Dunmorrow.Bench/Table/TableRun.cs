namespace Dunmorrow.Bench.Table;

internal static class TableRun
{
    public static int Run(string[] args)
    {
        if (args.Length >= 3 && args[0] == "--soak-physics")
        {
            PhysicsRatio.Soak(int.Parse(args[1]), args[2] == "falling", 10, args.Length > 3);
            return 0;
        }
        foreach (bool falling in new[] { false, true })
            foreach (int n in new[] { 10, 100, 500 })
            {
                var r = PhysicsRatio.Run(n, falling);
                Console.WriteLine($"{n,4} {(falling ? "falling" : "resting")}: wrapper {r.WrapperUs,8:F1} us  jitter {r.JitterUs,8:F1} us  ratio {r.Ratio:F2}");
            }
        return 0;
    }
}
