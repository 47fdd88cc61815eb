using Dunmorrow.Game.Content.Audio.Music;

namespace Dunmorrow.Game.Content.Audio;

/// <summary>The rendered music tracks, each rendered once per process when one of its clips is first
/// loaded.</summary>
internal static class SongBank
{
    private static readonly Lazy<SongParts>[] Tracks =
    [
        new(() => ChaseTracks.Track1.Render(), LazyThreadSafetyMode.ExecutionAndPublication),
        new(() => ChaseTracks.Track2.Render(), LazyThreadSafetyMode.ExecutionAndPublication),
    ];

    public static int TrackCount => Tracks.Length;

    /// <summary>The clips of track <paramref name="number"/> (from 1).</summary>
    public static SongParts Parts(int number) => Tracks[number - 1].Value;
}
