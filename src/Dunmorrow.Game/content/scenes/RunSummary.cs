namespace Dunmorrow.Game.Content.Scenes;

/// <summary>Counters of the whole process that the run report prints.</summary>
public static class RunSummary
{
    public static int WavesReached;
    public static int BearsKilled;
    public static long CoinsEarned;

    public static void Reset()
    {
        WavesReached = 0;
        BearsKilled = 0;
        CoinsEarned = 0;
    }
}
