using Dunmorrow.Game.Content.Audio.Music;

namespace Dunmorrow.Game.Content.Audio;

/// <summary>The rendered music tracks, each made once per process when one of its clips is first
/// loaded (or ahead of time by <see cref="GameAudio.Prepare"/>): read from the cache folder when this
/// build rendered it there before, else rendered and written there.</summary>
internal static class SongBank
{
    private static readonly ChaseSong[] Songs = [ChaseTracks.Track1, ChaseTracks.Track2];

    private static readonly Lazy<SongParts>[] Tracks =
    [
        new(() => Make(1), LazyThreadSafetyMode.ExecutionAndPublication),
        new(() => Make(2), LazyThreadSafetyMode.ExecutionAndPublication),
    ];

    /// <summary>Where rendered tracks are kept between runs; null keeps them in memory only.</summary>
    public static string? CacheFolder { get; set; }

    public static int TrackCount => Tracks.Length;

    /// <summary>The clips of track <paramref name="number"/> (from 1).</summary>
    public static SongParts Parts(int number) => Tracks[number - 1].Value;

    private static SongParts Make(int number)
    {
        var folder = CacheFolder;
        if (folder is not null && SongCache.TryRead(folder, number, out var cached)) return cached;
        var parts = Songs[number - 1].Render();
        if (folder is not null) SongCache.Write(folder, number, parts);
        return parts;
    }
}
