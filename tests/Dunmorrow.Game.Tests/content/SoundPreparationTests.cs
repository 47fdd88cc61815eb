/*
 * Checks two ways of keeping sound work out of play. The first class prepares the game's sounds
 * once, then measures the memory that making a clip takes, which shows whether samples are built
 * or copied again. The second writes a song's three parts to a cache file in a temporary folder,
 * reads them back, and damages the file to see it refused.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Audio;
using Dunmorrow.Game.Content.Audio.Music;

namespace Dunmorrow.Game.Tests.Content;

public class SoundPreparationTests
{
    [Fact]
    public async Task Once_prepared_a_sound_costs_its_clip_object_only()
    {
        await GameAudio.Prepare(null).WaitAsync(TimeSpan.FromSeconds(60));
        // A second call returns the same task, so preparation is not started again.
        Assert.Same(GameAudio.Prepared, GameAudio.Prepare(null));
        // A second and a half of blast: 260 KB of samples were it made or copied now.
        long bytes = Allocated(() => GameAudio.MakeClip("Sounds/Game/SndGame_explosion_close4"));
        Assert.InRange(bytes, 1, 2048);
        foreach (var path in GameAudio.Paths) Assert.InRange(Allocated(() => GameAudio.MakeClip(path)), 1, 2048);
    }

    private static long Allocated(Func<AudioClip?> make)
    {
        // The first call pays one-time costs such as JIT compilation, so the measured second call
        // shows the steady cost. The counter covers the current thread alone, so work on other
        // threads does not disturb it.
        make();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clip = make();
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.NotNull(clip);
        return after - before;
    }
}

public class SongCacheTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "dunmorrow-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a folder that was not created is passed
        // over too.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private static SongParts Parts() => new([0.1f, -0.2f], [0.3f, 0.4f, -0.5f], [0.6f]);

    [Fact]
    public void A_written_track_reads_back_whole()
    {
        Assert.False(SongCache.TryRead(folder, 1, out _));
        SongCache.Write(folder, 1, Parts());
        Assert.True(SongCache.TryRead(folder, 1, out var back));
        Assert.Equal(Parts().Intro, back.Intro);
        Assert.Equal(Parts().Loop, back.Loop);
        Assert.Equal(Parts().Outro, back.Outro);
        // No temporary file may remain beside the finished track.
        Assert.False(File.Exists(SongCache.PathOf(folder, 1) + ".tmp"));
    }

    [Theory]
    [InlineData("flip a sample", "checksum")]
    [InlineData("cut the end", "length")]
    [InlineData("garbage", "not a music cache file")]
    public void A_damaged_file_is_refused_with_a_warning(string damage, string said)
    {
        SongCache.Write(folder, 2, Parts());
        var path = SongCache.PathOf(folder, 2);
        var bytes = File.ReadAllBytes(path);
        // Each damage meets a different check: the flip keeps the length but changes a byte near
        // the end, the cut drops three bytes, and the text replaces the file from its first byte.
        bytes = damage switch
        {
            "flip a sample" => Flip(bytes, bytes.Length - 2),
            "cut the end" => bytes[..^3],
            _ => "not a song at all, just text"u8.ToArray().Concat(new byte[64]).ToArray(),
        };
        File.WriteAllBytes(path, bytes);
        using var log = new LogCapture();
        Assert.False(SongCache.TryRead(folder, 2, out _));
        Assert.True(log.HasWarning(said));
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        bytes[at] ^= 0x40;
        return bytes;
    }
}
