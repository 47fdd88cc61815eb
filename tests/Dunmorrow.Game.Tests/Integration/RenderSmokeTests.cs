/*
 * Runs the built game as a child process and judges it by what it leaves behind: exit code,
 * output, JSON report and a screenshot of its last frame. Png decodes the screenshots, and Count
 * samples a box of the picture for pixels that pass a colour test, so the checks tolerate small
 * changes in rendering. The window tests are skipped where no display is available, while the
 * no-display theory and the PNG reader's own test need none. Png.Encode supplies the input for
 * that reader test.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Dunmorrow.Game.Tests.Integration;

/// <summary>The real window under a display (CI runs the tests under xvfb-run with software GL).</summary>
public sealed class RenderSmokeTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "dunmorrow-render-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        // If no run created the folder, Delete throws DirectoryNotFoundException, which is an
        // IOException and so is swallowed here as well.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [SkippableTheory]
    [InlineData(null, 1280, 720)]
    [InlineData("800x450", 800, 450)]
    public void TheWindowRendersFramesAndWritesAScreenshotOfTheLastOne(string? window, int width, int height)
    {
        Skip.If(!TestDisplay.Available, TestDisplay.SkipReason);
        // Neither the data folder nor "shots" is created here, so the run has to make the
        // screenshot's folder itself.
        var shot = Path.Combine(dir, "shots", "frame.png");
        var report = Path.Combine(dir, "r.json");
        string[] args = ["--frames", "120", "--screenshot", shot, "--mute", "--data-dir", dir, "--report", report];
        // Without a size argument the window must open at the 1280x720 that the first case
        // expects.
        if (window is not null) args = [.. args, "--window", window];
        var r = ExecutableRunner.Run(TimeSpan.FromSeconds(120), args);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}\n{r.StdOut}");
        // raylib's own lines reach our log, the GL device among them.
        Assert.Contains("raylib:", r.StdOut);
        Assert.Contains("> Renderer:", r.StdOut);
        var png = Png.Read(File.ReadAllBytes(shot));
        Assert.Equal((width, height), (png.Width, png.Height));
        var colours = new HashSet<int>();
        // Every seventh pixel each way is enough to tell a scene from a flat fill: 183 x 103 =
        // 18,849 samples at 1280x720, and 115 x 65 = 7,475 at 800x450.
        for (int y = 0; y < png.Height; y += 7)
            for (int x = 0; x < png.Width; x += 7)
                colours.Add(png.Rgb(x, y));
        Assert.True(colours.Count > 200, $"only {colours.Count} colours: the picture is (nearly) one colour");
        var doc = (Dictionary<string, object?>)Dunmorrow.Engine.Json.Parse(File.ReadAllText(report))!;
        Assert.Equal(120L, doc["frames"]);
        // These casts unbox, so the report must hold the averages as fractional numbers; a value
        // parsed as a long would throw here instead of converting.
        Assert.InRange((double)doc["drawCallsPerFrame"]!, 1.0, 99.0);
        Assert.True((double)doc["renderMsMean"]! > 0);
    }

    [SkippableFact]
    public void TenSecondsIntoTheGameTheTruckDrivesALitRoadUnderASky()
    {
        Skip.If(!TestDisplay.Available, TestDisplay.SkipReason);
        var shot = Path.Combine(dir, "game.png");
        // The splash is tapped and play pressed with scripted taps; the run is some 6 s old at the end.
        var play = new Dictionary<string, string> { [Dunmorrow.Game.Content.Dev.DevAids.PlayVariable] = "1" };
        // 600 frames are the ten game seconds of the test's name, at 60 a second; the fixed seed
        // keeps the run's random choices the same each time.
        var r = ExecutableRunner.Run(TimeSpan.FromSeconds(180), play, "--frames", "600", "--seed", "3", "--screenshot", shot, "--mute", "--data-dir", dir);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}\n{r.StdOut}");
        Assert.Contains("DevFrontEndScript: the run is playing", r.StdOut);
        var png = Png.Read(File.ReadAllBytes(shot));
        var colours = new HashSet<int>();
        for (int y = 0; y < png.Height; y += 5)
            for (int x = 0; x < png.Width; x += 5)
                colours.Add(png.Rgb(x, y));
        Assert.True(colours.Count > 500, $"only {colours.Count} colours");
        // The red truck in the lower middle, the sky along the top, grey asphalt in between.
        Assert.True(Count(png, 0.4, 0.6, 0.6, 0.95, (r8, g8, b8) => r8 > 150 && r8 > 2 * g8 && r8 > 2 * b8) > 50, "no red truck in the lower middle");
        // At 1280x720 this box yields some 9,200 samples, so more than 50 matches is only about
        // half a percent: enough to show sky without fixing how much of it is visible.
        Assert.True(Count(png, 0.3, 0.7, 0.0, 0.1, (r8, g8, b8) => b8 > r8) > 50, "no blue sky along the top");
        // Red and blue less than 30 apart stand for grey, and red between 51 and 169 leaves out
        // near-black and near-white pixels.
        Assert.True(Count(png, 0.45, 0.55, 0.35, 0.55, (r8, g8, b8) => Math.Abs(r8 - b8) < 30 && r8 is > 50 and < 170) > 50, "no asphalt down the middle");
    }

    [SkippableFact]
    public void The_built_in_player_plays_in_the_window_kills_bears_and_its_last_frame_shows_the_truck_and_the_hud()
    {
        Skip.If(!TestDisplay.Available, TestDisplay.SkipReason);
        var shot = Path.Combine(dir, "autoplay.png");
        var report = Path.Combine(dir, "autoplay.json");
        var r = ExecutableRunner.Run(TimeSpan.FromSeconds(300), "--autoplay", "--frames", "1800", "--seed", "3", "--screenshot", shot,
            "--mute", "--data-dir", dir, "--report", report);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}\n{r.StdOut}");
        Assert.Contains("AutoPlayer: tapped play", r.StdOut);
        var doc = (Dictionary<string, object?>)Dunmorrow.Engine.Json.Parse(File.ReadAllText(report))!;
        // A run can exit cleanly without ever fighting, so the kill count is what proves that the
        // taps and throws had an effect.
        Assert.True((long)doc["bearsKilled"]! > 0, "no bear killed in the window's run");
        var png = Png.Read(File.ReadAllBytes(shot));
        Assert.True(Count(png, 0.4, 0.6, 0.6, 0.95, (r8, g8, b8) => r8 > 150 && r8 > 2 * g8 && r8 > 2 * b8) > 50, "no red truck in the lower middle");
        // The health block's heart and green bar at the top left, the wave block's gold caption at the top.
        Assert.True(Count(png, 0.0, 0.1, 0.0, 0.12, (r8, g8, b8) => r8 > 180 && g8 < 90 && b8 < 90) > 20, "no heart at the top left");
        // The lead of more than 40 over both red and blue keeps out white and grey pixels, whose
        // channels lie close together however bright they are.
        Assert.True(Count(png, 0.08, 0.27, 0.03, 0.1, (r8, g8, b8) => g8 > 140 && g8 > r8 + 40 && g8 > b8 + 40) > 20, "no health bar");
    }

    /// <summary>Pixels in a box (fractions of the width and of the height from the top) that match.</summary>
    private static int Count(Png png, double x0, double x1, double y0, double y1, Func<int, int, int, bool> match)
    {
        int n = 0;
        // The box includes its left and top edges but not its right and bottom ones. Stepping two
        // pixels each way visits about a quarter of it, so the callers' thresholds are in samples,
        // not in pixels.
        for (int y = (int)(y0 * png.Height); y < (int)(y1 * png.Height); y += 2)
            for (int x = (int)(x0 * png.Width); x < (int)(x1 * png.Width); x += 2)
            {
                int c = png.Rgb(x, y);
                if (match((c >> 16) & 255, (c >> 8) & 255, c & 255)) n++;
            }
        return n;
    }

    [Theory]
    [InlineData("", "")]
    [InlineData(":31999", "")]            // a display number no server has
    [InlineData("127.0.0.1:87", "")]      // a stale ssh forward: nobody listens on its port
    [InlineData("", "wayland-0")]         // Wayland without XWayland: the window library speaks X11 only
    public void WithoutADisplayThatAnswersTheWindowModeSaysSoAndExitsWithOne(string display, string wayland)
    {
        // Both variables are replaced even where the case leaves one blank; otherwise the child
        // could pick up the display of the machine that runs the tests.
        var noDisplay = new Dictionary<string, string> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        var r = ExecutableRunner.Run(TimeSpan.FromSeconds(60), noDisplay, "--frames", "5", "--data-dir", dir);
        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}\n{r.StdErr}\n{r.StdOut}");
        Assert.Contains("no display to open the window on", r.StdErr);
        Assert.Contains("--headless", r.StdErr);
        // The message must quote the display that was tried; with a blank one there is nothing to
        // quote.
        if (display != "") Assert.Contains($"\"{display}\"", r.StdErr);
        // Refused before the window library was touched.
        Assert.DoesNotContain("raylib:", r.StdOut + r.StdErr);
        // Headless runs need no display at all.
        var headless = ExecutableRunner.Run(TimeSpan.FromSeconds(60), noDisplay, "--headless", "--frames", "5", "--data-dir", dir);
        Assert.Equal(0, headless.ExitCode);
    }

    [Fact]
    public void ThePngReaderReadsWhatItIsGiven()
    {
        // 2x1 RGB, filter "sub" on the only row: (10, 20, 30) then (+5, +5, +5).
        byte[] raw = [1, 10, 20, 30, 5, 5, 5];
        var png = Png.Read(Png.Encode(2, 1, 2, raw));
        Assert.Equal(0x0A141E, png.Rgb(0, 0));
        // The filter adds the left pixel back: 10+5, 20+5, 30+5 gives 15, 25, 35, which is 0F 19
        // 23 in hex.
        Assert.Equal(0x0F1923, png.Rgb(1, 0));
        Assert.Throws<InvalidDataException>(() => Png.Read([1, 2, 3]));
    }
}

/// <summary>A small PNG reader for 8-bit RGB and RGBA images (what our screenshots are).</summary>
internal sealed class Png
{
    private static readonly byte[] signature = [137, 80, 78, 71, 13, 10, 26, 10];
    /// <summary>
    /// Unfiltered rows from the top down, without their filter bytes, each pixel taking as many
    /// bytes as there are channels.
    /// </summary>
    private readonly byte[] pixels;
    private readonly int channels;

    private Png(int width, int height, int channels, byte[] pixels)
    {
        Width = width;
        Height = height;
        this.channels = channels;
        this.pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// Packs a pixel as 0xRRGGBB and drops any alpha. Coordinates are not checked against the
    /// width: x equal to Width reads the first pixel of the next row, and only an index past the
    /// whole array throws.
    /// </summary>
    public int Rgb(int x, int y)
    {
        int i = (y * Width + x) * channels;
        return (pixels[i] << 16) | (pixels[i + 1] << 8) | pixels[i + 2];
    }

    /// <summary>
    /// Walks the chunks to gather the header and the compressed data, inflates that data, then
    /// undoes the row filters. Files of a kind it does not handle are refused with
    /// InvalidDataException.
    /// </summary>
    public static Png Read(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Within the header, byte 8 is the bit depth, byte 9 the colour type and byte 12
                // the interlace method.
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced images");
                channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {data[9]} not read") };
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte CRC, hence 12 bytes
            // besides the data. The CRC is stepped over unread.
            pos += 12 + len;
        }
        // Both sizes are still zero when no IHDR chunk was met, so this also catches a file
        // without a header.
        if (width <= 0 || height <= 0) throw new InvalidDataException("no image header");
        // The compressed stream may be split across IDAT chunks at any byte, so it is inflated
        // only once all of them are joined. Writing left the position at the end, hence the
        // rewind.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        int stride = width * channels;
        // Each row carries one filter byte ahead of its pixels: a 2x1 RGB image has a stride of 6
        // and needs 7 bytes. Surplus bytes are ignored.
        if (bytes.Length < (stride + 1) * height) throw new InvalidDataException("truncated image data");
        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int filter = bytes[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                // The neighbours are the same channel of the pixel to the left (a), above (b) and
                // above left (c), with 0 outside the image. They come from finished output, so
                // rows must be decoded top down and bytes left to right.
                int a = x >= channels ? pixels[y * stride + x - channels] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + x] : 0;
                int c = x >= channels && y > 0 ? pixels[(y - 1) * stride + x - channels] : 0;
                int v = bytes[y * (stride + 1) + 1 + x];
                // The cast keeps the low eight bits, as the format's modulo-256 sums need: 250 +
                // 10 becomes 4.
                pixels[y * stride + x] = (byte)(filter switch
                {
                    0 => v,
                    1 => v + a,
                    2 => v + b,
                    3 => v + (a + b) / 2,
                    4 => v + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                });
            }
        }
        return new Png(width, height, channels, pixels);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c. With a=10, b=20, c=12 the estimate is 18, the
        // distances are 8, 2 and 6, and b wins. Ties go to a, then b, and that order must stay or
        // decoded pixels change.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Builds a PNG from already-filtered rows (for testing the reader).</summary>
    public static byte[] Encode(int width, int height, byte colourType, byte[] filteredRows)
    {
        using var ms = new MemoryStream();
        ms.Write(signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        // The three bytes after this one stay zero, the last of them meaning "not interlaced",
        // which Read insists on.
        header[9] = colourType;
        Chunk(ms, "IHDR", header);
        using (var comp = new MemoryStream())
        {
            // The compressor writes its last bytes only when disposed, so its using must end
            // before ToArray takes the result.
            using (var z = new ZLibStream(comp, CompressionLevel.Fastest, leaveOpen: true)) z.Write(filteredRows);
            Chunk(ms, "IDAT", comp.ToArray());
        }
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.Write(data);
        // Fills the CRC field with zeros. Read does not verify it, but a decoder that checks CRCs
        // would reject this output.
        s.Write([0, 0, 0, 0]);
    }
}
