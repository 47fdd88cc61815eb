/*
 * Pins down the size limit of CappedFile: a file up to the cap comes back whole, and a larger one
 * gives null instead of a shortened result. The tests also cover an endless source, the byte order
 * mark and a missing file.
 */
using System.Text;

namespace Dunmorrow.Engine.Tests.Persistence;

public sealed class CappedFileTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Theory]
    [InlineData(0, 10, true)]
    [InlineData(10, 10, true)]          // exactly the cap
    [InlineData(11, 10, false)]         // one byte past it
    [InlineData(200_000, 100_000, false)] // past it by more than one read
    public void A_file_up_to_the_cap_is_read_whole_and_a_larger_one_not_at_all(int size, long cap, bool read)
    {
        var path = temp.File("f.bin");
        File.WriteAllBytes(path, Enumerable.Repeat((byte)'a', size).ToArray());

        var bytes = CappedFile.ReadAllBytes(path, cap);

        if (read) Assert.Equal(size, bytes!.Length);
        else Assert.Null(bytes);
    }

    [SkippableFact]
    public void A_device_without_a_length_that_never_ends_is_stopped_at_the_cap()
    {
        // The device reports no useful length, so only counting the bytes actually read can end
        // this call.
        Skip.IfNot(File.Exists("/dev/zero"), "this system has no /dev/zero");
        Assert.Null(CappedFile.ReadAllBytes("/dev/zero", 1024 * 1024));
    }

    [Fact]
    public void Text_drops_its_byte_order_mark_and_a_missing_file_throws_as_usual()
    {
        var path = temp.File("t.txt");
        File.WriteAllBytes(path, [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes("{\"ä\":1}")]);
        // This encoding has no preamble of its own, so the mark must be dropped whatever encoding
        // the caller passes.
        Assert.Equal("{\"ä\":1}", CappedFile.ReadAllText(path, 100, new UTF8Encoding(false)));
        Assert.Throws<FileNotFoundException>(() => CappedFile.ReadAllText(temp.File("none.txt"), 100, Encoding.UTF8));
    }
}
