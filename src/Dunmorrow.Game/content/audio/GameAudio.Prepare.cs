using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.Audio;

public static partial class GameAudio
{
    private static readonly object PrepareGate = new();
    private static Task? preparing;

    /// <summary>Finished when every sound of the catalogue is synthesised (see <see cref="Prepare"/>);
    /// null while nothing started it.</summary>
    public static Task? Prepared => preparing;

    /// <summary>
    /// Synthesises every sound and music track of the catalogue on a worker thread, music first, so
    /// neither the first frame nor play waits for a recipe (a load that comes first simply takes over
    /// that one sound, or waits for the worker to finish it). With a cache folder the music is read
    /// from there when an earlier run of this build left it, and written there otherwise. Once per
    /// process; later calls return the same task.
    /// </summary>
    public static Task Prepare(string? cacheFolder)
    {
        lock (PrepareGate)
        {
            if (preparing is not null) return preparing;
            SongBank.CacheFolder = cacheFolder;
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            preparing = done.Task;
            var worker = new Thread(() => PrepareAll(done))
            {
                Name = "Sound synthesis",
                IsBackground = true,
                // Behind the game's own threads: the main thread may need its cores for the first frames.
                Priority = ThreadPriority.BelowNormal,
            };
            worker.Start();
            return preparing;
        }
    }

    private static void PrepareAll(TaskCompletionSource done)
    {
        int failed = 0;
        for (int track = 1; track <= SongBank.TrackCount; track++)
        {
            // The worker's boundary: a failing recipe is logged and left to its first load, which fails alike.
            try { SongBank.Parts(track); }
            catch (Exception ex)
            {
                failed++;
                Log.Exception(ex, "GameAudio: making music track " + track + " ahead");
            }
        }
        foreach (var entry in GameAudioCatalog.Entries)
        {
            try { SamplesOf(entry.Path, entry); }
            catch (Exception ex)
            {
                failed++;
                Log.Exception(ex, "GameAudio: making " + entry.Path + " ahead");
            }
        }
        // No duration here: the line's time stamp tells it, and the rest of the line stays the same
        // from one run to the next.
        Log.Info("GameAudio: " + (GameAudioCatalog.Entries.Length - failed) + " sounds ready");
        done.SetResult();
    }
}
