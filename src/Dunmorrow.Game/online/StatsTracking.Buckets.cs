namespace Dunmorrow.Game.Online;

/// <summary>The bucket tables of the analytics events, ascending limits.</summary>
public partial class StatsTracking
{
    /// <summary>Kills per throw: 0.05, then 0.1 to 2.0 in steps of 0.1. Written out, not summed, so
    /// every limit is the decimal it reads as.</summary>
    public static double[] ratioBuckets =
        [0.05, 0.1, 0.2, 0.3, 0.4, 0.5, 0.6, 0.7, 0.8, 0.9, 1.0, 1.1, 1.2, 1.3, 1.4, 1.5, 1.6, 1.7, 1.8, 1.9, 2.0];

    public static int[] coinLevelBuckets = [50, 100, 150, 200, 250, 500, 1000, 1500, 2000, 2500, 3000, 4000, 5000, 7500, 10000];

    public static int[] playTimeMinuteBuckets =
        [0, 1, 2, 3, 4, 6, 8, 10, 15, 20, 25, 30, 40, 50, 60, 90, 120, 180, 240, 300, 360, 480, 600, 1000, 1500, 2000, 3000, 5000];

    public static int[] gamesPlayedBuckets = [0, 1, 2, 3, 4, 5, 6, 11, 16, 21, 31, 50, 100, 150, 200, 300, 400, 500, 600, 700];

    public static int[] metersPlayedBuckets =
        [1000, 2500, 5000, 10000, 20000, 30000, 40000, 50000, 75000, 100000, 150000, 200000, 400000, 600000, 800000, 1000000, 1500000, 2000000, 5000000, 10000000];

    /// <summary>15 to 240 in steps of 15.</summary>
    public static int[] totalCoinsBuckets = [15, 30, 45, 60, 75, 90, 105, 120, 135, 150, 165, 180, 195, 210, 225, 240];

    public static int[] matchesBucket = [1, 2, 3, 4, 5, 6, 11, 21, 31, 41, 51, 101, 501];

    public static int[] splitTimesBucket = [0, 1, 3, 4, 5, 10, 15, 20, 25, 30];

    public static int[] completeTimesBucket = [0, 11, 21, 31, 61, 121, 181, 241, 361, 721, 1081, 1441, 2881, 4321, 5761, 7201, 8641, 10081, 20161];
}
