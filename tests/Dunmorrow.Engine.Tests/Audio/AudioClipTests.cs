/*
 * Checks how an audio clip holds its samples: which shapes it accepts, when it copies data and
 * when it shares it, and what reads and writes do at the edges. Lengths and offsets count frames,
 * while data arrays hold interleaved samples, so a stereo clip needs two floats a frame. Refused
 * reads and writes return false and log a warning, whereas impossible shapes throw when the clip
 * is made.
 */
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Audio;

public class AudioClipTests
{
    /// <summary>
    /// The cases are no frames, too many channels, no channels, a rate too low and a rate too high.
    /// ThrowsAny also accepts types derived from ArgumentException.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 44100)]
    [InlineData(10, 3, 44100)]
    [InlineData(10, 0, 44100)]
    [InlineData(10, 1, 10)]
    [InlineData(10, 1, 1_000_000)]
    public void Create_refuses_impossible_shapes(int frames, int channels, int frequency)
    {
        Assert.ThrowsAny<ArgumentException>(() => AudioClip.Create("bad", frames, channels, frequency));
    }

    [Fact]
    public void Create_copies_the_data_and_reports_its_shape()
    {
        var data = new float[] { 0.1f, -0.1f, 0.2f, -0.2f, 0.3f, -0.3f };
        var clip = AudioClip.Create("pair", 3, 2, 22050, data);
        // Changing the caller's array after Create would put 9 in the first sample read back if
        // the clip had kept the reference.
        data[0] = 9f;

        Assert.Equal(("pair", 3, 2, 22050, AudioDataLoadState.Loaded), (clip.name, clip.samples, clip.channels, clip.frequency, clip.loadState));
        Assert.Equal(3f / 22050f, clip.length);
        var back = new float[6];
        Assert.True(clip.GetData(back, 0));
        Assert.Equal(new[] { 0.1f, -0.1f, 0.2f, -0.2f, 0.3f, -0.3f }, back);
    }

    [Fact]
    public void A_shared_clip_plays_the_given_samples_and_a_write_or_an_unload_leaves_them_alone()
    {
        var data = new float[] { 0.1f, 0.2f, 0.3f, 0.4f };
        var a = AudioClip.CreateShared("a", data, 2, 44100);
        var b = AudioClip.CreateShared("b", data, 2, 44100);
        Assert.Equal((2, 2), (a.samples, a.channels));
        Assert.Same(data, a.Samples);

        // The first write must give clip a its own storage, since data also backs clip b. Both the
        // caller's array and b still read 0.1 afterwards.
        Assert.True(a.SetData(new[] { 9f }, 0));
        Assert.Equal(0.1f, data[0]);
        var back = new float[4];
        b.GetData(back, 0);
        Assert.Equal(data, back);
        b.OnUnloaded();
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f, 0.4f }, data);
        // Three samples cannot form whole stereo frames.
        Assert.ThrowsAny<ArgumentException>(() => AudioClip.CreateShared("odd", new float[3], 2, 44100));
    }

    [Fact]
    public void Get_and_set_data_work_from_an_offset_and_stop_at_the_end()
    {
        var clip = AudioClip.Create("m", 4, 1, 44100);
        int version = clip.Version;

        // Writing from frame 2 of 4 leaves the clip as 0, 0, 1, 2, and the call still returns
        // true. The version goes up by one for the call, not per sample.
        Assert.True(clip.SetData(new[] { 1f, 2f, 3f, 4f, 5f }, 2)); // the last three do not fit
        Assert.Equal(version + 1, clip.Version);
        // Filled with 7 so that the last cell proves a short read clears what it cannot fill:
        // frames 1 to 3 give 0, 1, 2 and the rest becomes 0.
        var window = new[] { 7f, 7f, 7f, 7f };
        Assert.True(clip.GetData(window, 1));
        Assert.Equal(new[] { 0f, 1f, 2f, 0f }, window);

        using var log = new LogCapture();
        // Offset 4 equals the length, the first position that is out of range.
        Assert.False(clip.SetData(new[] { 1f }, 4));
        Assert.False(clip.GetData(window, -1));
        Assert.Equal(new float[4], window);
        Assert.True(log.HasWarning("AudioClip \"m\": SetData offset 4"));
    }

    [Fact]
    public void Unloading_frees_the_samples_and_keeps_the_length()
    {
        var clip = AudioClip.Create("m", 100, 1, 44100, new float[100]);
        clip.OnUnloaded();
        // Opened after the unload, so the warning must come from the read or the write.
        using var log = new LogCapture();

        Assert.True(clip.IsUnloaded);
        Assert.Equal(100, clip.samples);
        Assert.False(clip.GetData(new float[4], 0));
        Assert.False(clip.SetData(new[] { 1f }, 0));
        Assert.True(log.HasWarning("unloaded clip"));
    }
}
