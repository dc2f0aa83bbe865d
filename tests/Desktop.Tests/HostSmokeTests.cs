/*
 * Starts the built game host as a separate process and judges it from outside, by exit code, by
 * text in the captured error output and by the PNG screenshots it leaves behind. A typical test
 * makes a temporary folder, passes it as the data folder, runs the host through HostProcess.Run,
 * checks the exit code before anything else, and deletes the folder in a finally block. Tests that
 * need a window first ask HostProcess.WindowSkipReason and skip when it gives a reason. Png
 * decodes the screenshots by hand into raw bytes and offers the measurements the picture tests
 * assert on. A last class checks that two processes cannot share a data folder.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace SoleStreet.Desktop.Tests;

/// <summary>The real executable, run the way a person or CI runs it.</summary>
public class HostSmokeTests
{
    [Fact]
    public void Headless_ten_frames_exit_0()
    {
        // A folder of its own: the user's data folder may be in use by a game (and is not the test's to write).
        var dir = Directory.CreateTempSubdirectory("solestreet-smoke-");
        try
        {
            // The same two null display variables make the windowed host report "No display found"
            // in the refusal test below, so a clean exit here shows that --headless needs no
            // display. The error output doubles as the failure message.
            var r = HostProcess.Run(["--headless", "--frames", "10", "--data-dir", dir.FullName], underXvfb: false, env: new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
            Assert.True(r.ExitCode == 0, r.Error);
            Assert.Contains("headless: 10 frames", r.Error, StringComparison.Ordinal);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_guided_newcomer_plays_headless_from_an_empty_folder_and_logs_its_first_purchase()
    {
        var dir = Directory.CreateTempSubdirectory("ss-guided-");
        try
        {
            var r = HostProcess.Run(["--headless", "--autoplay", "guided", "--seconds", "60", "--data-dir", dir.FullName], underXvfb: false, env: new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
            Assert.True(r.ExitCode == 0, r.Error);
            // The pattern leaves the time open, since the moment of the first hint may shift with
            // game balance; the wording around it is fixed.
            Assert.Matches(@"autoplay guided: [0-9.]+ s: reading a hint", r.Error);
            Assert.Contains("autoplay guided: first purchase after", r.Error, StringComparison.Ordinal);
            // The regular bot's lines are not in it: the flag chose the newcomer.
            Assert.DoesNotContain("autoplay: ", r.Error, StringComparison.Ordinal);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void Without_a_display_the_window_refuses_with_exit_2_and_says_what_to_do()
    {
        // This is a plain Fact, so an early return counts as a pass on other systems, not as a
        // skip.
        if (!OperatingSystem.IsLinux()) return; // elsewhere there is always a display
        var r = HostProcess.Run(["--frames", "5"], underXvfb: false, env: new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("No display found: run with a display, under xvfb-run, or with --headless.", r.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bad_flag_exits_1_before_any_window()
    {
        // With DISPLAY taken away, a host that looked for a display first would end with exit 2 on
        // Linux, as in the test above. Exit 1 therefore shows that the arguments are checked
        // earlier.
        var r = HostProcess.Run(["--frames", "zero"], underXvfb: false, env: new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("--frames", r.Error, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void The_window_draws_a_full_non_blank_frame_under_xvfb()
    {
        var skip = HostProcess.WindowSkipReason();
        // A null reason means a window can be opened; otherwise the reason becomes the skip
        // message. Skip.If leaves by exception, so it has to stand before the temporary folder is
        // made, which the finally block below would not yet cover.
        Skip.If(skip is not null, skip);
        var dir = Directory.CreateTempSubdirectory("ss-smoke");
        try
        {
            var shot = Path.Combine(dir.FullName, "frame.png");
            var r = HostProcess.Run(["--seconds", "5", "--screenshot", shot, "--no-msaa", "--data-dir", dir.FullName], underXvfb: true);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Error}");
            Assert.True(File.Exists(shot), "no screenshot written\n" + r.Error);
            var png = Png.Read(shot);
            // No --window-size is passed, so this also pins the size a fresh data folder leads to.
            Assert.Equal((1280, 720), (png.Width, png.Height));
            // A frame holding just the clear colour would count 1, and a few flat panels a
            // handful; 50 asks for a really drawn scene.
            int colours = png.DistinctColours();
            Assert.True(colours >= 50, $"only {colours} distinct colours: the frame looks blank");
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [SkippableFact]
    public void The_window_opens_at_the_size_it_was_left_at()
    {
        var skip = HostProcess.WindowSkipReason();
        Skip.If(skip is not null, skip);
        var dir = Directory.CreateTempSubdirectory("ss-window");
        try
        {
            // Must be written before the host starts, since the host reads it on opening. The
            // rectangle lies inside the 1280x720 test display: 40 + 900 = 940 across and 30 + 600
            // = 630 down.
            File.WriteAllText(Path.Combine(dir.FullName, "window.json"), "{\"width\": 900, \"height\": 600, \"x\": 40, \"y\": 30, \"monitor\": 0, \"fullscreen\": false}");
            var shot = Path.Combine(dir.FullName, "frame.png");
            var r = HostProcess.Run(["--frames", "30", "--screenshot", shot, "--data-dir", dir.FullName], underXvfb: true);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Error}");
            // The picture can prove the size but not the position or the monitor, so those are
            // read from the log.
            Assert.Contains("window: 900x600 at (40, 30) on monitor 0", r.Error, StringComparison.Ordinal);
            var png = Png.Read(shot);
            Assert.Equal((900, 600), (png.Width, png.Height));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [SkippableFact]
    public void Fullscreen_fills_the_monitor_whatever_size_the_window_had()
    {
        var skip = HostProcess.WindowSkipReason();
        Skip.If(skip is not null, skip);
        var dir = Directory.CreateTempSubdirectory("ss-fullscreen");
        try
        {
            var shot = Path.Combine(dir.FullName, "frame.png");
            // The requested 800x600 differs from the display on purpose: if fullscreen were
            // ignored, the screenshot would come out at that size and the comparison below would
            // fail.
            var r = HostProcess.Run(["--frames", "30", "--fullscreen", "--window-size", "800x600", "--screenshot", shot, "--data-dir", dir.FullName], underXvfb: true);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Error}");
            // The test display is 1280x720.
            var png = Png.Read(shot);
            Assert.Equal((1280, 720), (png.Width, png.Height));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [SkippableFact]
    public void Both_smoothing_paths_change_only_the_edges_of_the_same_frame_and_the_screenshot_shows_it()
    {
        var skip = HostProcess.WindowSkipReason();
        Skip.If(skip is not null, skip);
        var dir = Directory.CreateTempSubdirectory("ss-aa");
        try
        {
            // Runs the host once in the given mode and returns its frame, after checking in the
            // log that the mode really took effect. The pixel comparison needs the same moment of
            // the same game each time, hence the fixed step, the fixed frame count and a data
            // folder per mode, so that no run picks up what an earlier one saved.
            Png Shot(string mode, string expectedLog)
            {
                var shot = Path.Combine(dir.FullName, mode + ".png");
                var data = Path.Combine(dir.FullName, "data-" + mode);
                var r = HostProcess.Run(["--fixed-step", "--frames", "300", "--aa", mode, "--screenshot", shot, "--data-dir", data], underXvfb: true);
                Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Error}");
                Assert.Contains("anti-aliasing: " + expectedLog, r.Error, StringComparison.Ordinal);
                var png = Png.Read(shot);
                Assert.Equal((1280, 720), (png.Width, png.Height));
                return png;
            }
            // The unsmoothed frame is the baseline that both smoothing modes are measured against.
            var plain = Shot("off", "no smoothing");
            foreach (var (mode, log) in new[] { ("post", "edge pass"), ("msaa", "4x MSAA") })
            {
                var smooth = Shot(mode, log);
                // A 1280x720 frame has 921,600 pixels, so the limits below accept roughly 1,844 to
                // 138,239 changed pixels. No change at all means smoothing did nothing; far more
                // means the scene itself differs.
                var (changed, mean) = plain.Difference(smooth);
                // Edges only: some pixels move a little; a blank, flipped or unsmoothed frame fails.
                Assert.True(changed is > 0.002 and < 0.15, $"{mode}: {changed:P2} of the pixels changed");
                // The mean is taken over the whole frame, unchanged pixels included. If 10% of the
                // pixels moved by 20 levels, it would be 2.0 and pass.
                Assert.True(mean < 3.0, $"{mode}: mean difference {mean:0.00} levels");
            }
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [SkippableFact]
    public void The_open_map_draws_its_globe_over_the_dimmed_zone()
    {
        var skip = HostProcess.WindowSkipReason();
        Skip.If(skip is not null, skip);
        var dir = Directory.CreateTempSubdirectory("ss-map");
        try
        {
            var shot = Path.Combine(dir.FullName, "map.png");
            // The screenshot is a single late frame, so --seconds has to leave time for the map to
            // open and be drawn.
            var r = HostProcess.Run(["--seconds", "8", "--open-map", "--screenshot", shot, "--no-msaa", "--data-dir", dir.FullName], underXvfb: true);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Error}");
            var png = Png.Read(shot);
            // The globe's sea below its middle, drawn by the map's own camera.
            var (sr, sg, sb) = png.Mean(600, 360, 680, 420);
            // Blue must both lead red by more than 60 and be strong in itself, so a grey or dark
            // area fails. A mean of (40, 90, 160) passes; (130, 140, 160) does not, its lead being
            // 30.
            Assert.True(sb > sr + 60 && sb > 120, $"no sea where the globe stands: mean colour {sr},{sg},{sb}");
            // Left of it the zone still shows, dimmed (its pale ground and pavement read far brighter undimmed).
            var (zr, zg, zb) = png.Mean(40, 140, 360, 420);
            // The weights add up to 1, so the result stays on the 0 to 255 scale. The lower limit
            // catches a zone blacked out completely, the upper one a zone that was not dimmed.
            float luminance = 0.3f * zr + 0.59f * zg + 0.11f * zb;
            Assert.InRange(luminance, 40f, 150f);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [SkippableFact]
    public void Every_icon_renders_a_picture_of_its_own()
    {
        var skip = HostProcess.WindowSkipReason();
        Skip.If(skip is not null, skip);
        var dir = Directory.CreateTempSubdirectory("ss-icons");
        try
        {
            var r = HostProcess.Run(["--dump-icons", dir.FullName, "--no-msaa"], underXvfb: true);
            Assert.True(r.ExitCode == 0, r.Error);
            // GetFiles promises no order. Sorting fixes which of two equal pictures is met first,
            // and so how a failure names them.
            var files = Directory.GetFiles(dir.FullName, "*.png").OrderBy(f => f, StringComparer.Ordinal).ToList();
            // Aliases are written as files too, so the count is compared with the full list of
            // names.
            Assert.Equal(Icons.IconLibrary.Names.Count, files.Count);
            var seen = new Dictionary<string, string>();
            foreach (var f in files)
            {
                var png = Png.Read(f);
                Assert.Equal((128, 128), (png.Width, png.Height));
                // 128 * 128 / 20 is 819 in whole numbers, so at least 820 pixels, about 5% of the
                // icon, must be visible.
                Assert.True(png.OpaquePixels() > 128 * 128 / 20, $"{Path.GetFileName(f)} is nearly empty");
                // The hash covers the decoded pixels and not the file, so two equal pictures match
                // even if they were compressed differently.
                var hash = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(png.Pixels));
                // A few names are aliases of one recipe (money/banknote…); the rest must differ.
                if (seen.TryGetValue(hash, out var other))
                {
                    // The first file with a given picture stays in the dictionary and later twins
                    // are compared with that one. The pair is looked up both ways round, so the
                    // order inside an Aliases entry does not matter.
                    var pair = (Path.GetFileNameWithoutExtension(other), Path.GetFileNameWithoutExtension(f));
                    Assert.True(Aliases.Contains(pair) || Aliases.Contains((pair.Item2, pair.Item1)), $"{pair.Item1} and {pair.Item2} look the same");
                }
                else seen[hash] = f;
            }
            Assert.True(seen.Count >= 20, $"only {seen.Count} distinct icons");
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>
    /// Pairs that may look the same; a listed pair is not required to. A new icon name that shares
    /// a recipe needs an entry here, paired with the name that sorts first among its twins.
    /// </summary>
    private static readonly (string, string)[] Aliases =
    [
        ("arrow", "arrow-up"), ("banknote", "money"), ("ad", "video"), ("gear", "settings"), ("map", "pin"), ("panel", "rounded"), ("square", "white"),
    ];
}

/// <summary>A minimal PNG reader for 8-bit RGB/RGBA images without interlacing (what the host writes).</summary>
internal sealed class Png
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    /// <summary>
    /// Bytes per pixel: 1 for grey, 2 for grey with alpha, 3 for RGB, 4 for RGBA.
    /// </summary>
    public int Channels { get; private init; }
    /// <summary>
    /// Rows run from the top down without padding or filter bytes, so pixel (x, y) starts at (y *
    /// Width + x) * Channels.
    /// </summary>
    public byte[] Pixels { get; private init; } = [];

    /// <summary>
    /// Walks the chunks to collect the header and the compressed data, inflates that data, then
    /// undoes the row filters from top to bottom. Checksums are skipped over, not verified. An
    /// unsupported format fails an assertion or throws, so a wrong picture is not returned quietly.
    /// </summary>
    public static Png Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), "not a PNG file");
        int pos = 8, width = 0, height = 0, colorType = 0;
        // The compressed stream may be split over several IDAT chunks at arbitrary points, so the
        // pieces are joined before they are inflated as one.
        using var idat = new MemoryStream();
        while (pos < bytes.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var data = bytes.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Byte 8 of the header is the bit depth and byte 12 the interlace method. The row
                // code below relies on one byte per sample and on a single pass over the image.
                Assert.Equal(8, data[8]);
                colorType = data[9];
                Assert.Equal(0, data[12]);
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // The 12 bytes are the length, the type and the checksum, 4 each. The header chunk
            // holds 13 data bytes, so the position moves from 8 to 33.
            pos += 12 + len;
        }
        int channels = colorType switch { 2 => 3, 6 => 4, 0 => 1, 4 => 2, _ => throw new InvalidDataException($"colour type {colorType}") };
        // Writing left the stream at its end; without the rewind there would be nothing to
        // inflate.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var src = raw.ToArray();
        int stride = width * channels;
        var pixels = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            // Each stored row has one filter byte in front of its pixels. An RGBA row 1280 wide is
            // 5,120 bytes of pixels and 5,121 in the stream.
            int filter = src[y * (stride + 1)];
            var line = src.AsSpan(y * (stride + 1) + 1, stride);
            // Filters refer to the decoded row above, so it comes from the output and not from the
            // stream. The first row has none and uses zeros.
            var prev = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
            var dst = pixels.AsSpan(y * stride, stride);
            for (int x = 0; x < stride; x++)
            {
                // a is the same channel of the pixel to the left, b the one above, c the one above
                // left; outside the image they are 0. Because a is read from the output, the row
                // must be filled from left to right.
                int a = x >= channels ? dst[x - channels] : 0, b = prev[x], c = x >= channels ? prev[x - channels] : 0;
                int v = line[x] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
                // The sum is taken modulo 256, as the filters require: a stored 200 with a
                // prediction of 100 gives 300, which is kept as 44.
                dst[x] = (byte)v;
            }
        }
        return new Png { Width = width, Height = height, Channels = channels, Pixels = pixels };
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b; another tie order would
    /// corrupt the decoded image. For a = 100, b = 120, c = 100 the estimate is 120, so b is
    /// returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Mean colour of the pixels in [x0, x1) × [y0, y1), y from the top.</summary>
    public (float R, float G, float B) Mean(int x0, int y0, int x1, int y1)
    {
        // Assumes at least three channels, and a box inside the image, since the coordinates are
        // not clamped. An empty box gives zeros instead of a division by zero.
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * Width + x) * Channels;
                r += Pixels[i];
                g += Pixels[i + 1];
                b += Pixels[i + 2];
                n++;
            }
        return n == 0 ? (0, 0, 0) : ((float)(r / n), (float)(g / n), (float)(b / n));
    }

    /// <summary>
    /// Packs each pixel into one number, so (255, 128, 0) becomes 0xFF8000. Alpha is left out:
    /// pixels that differ just in transparency count as one colour. Needs three or more channels.
    /// </summary>
    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (int i = 0; i + Channels <= Pixels.Length; i += Channels)
            set.Add(Pixels[i] << 16 | Pixels[i + 1] << 8 | Pixels[i + 2]);
        return set.Count;
    }

    /// <summary>Share of pixels whose colour differs, and the mean largest channel difference per pixel.</summary>
    public (double Changed, double Mean) Difference(Png other)
    {
        // With different sizes the same index would mean different places in the two pictures.
        Assert.Equal((Width, Height), (other.Width, other.Height));
        long changed = 0, total = 0;
        for (int p = 0; p < Width * Height; p++)
        {
            int d = 0;
            // Alpha is ignored, and each image is stepped by its own channel count, so RGB can be
            // compared with RGBA. For (10, 20, 30) against (12, 20, 25) the difference is 5, the
            // largest of 2, 0 and 5.
            for (int k = 0; k < 3; k++) d = Math.Max(d, Math.Abs(Pixels[p * Channels + k] - other.Pixels[p * other.Channels + k]));
            if (d > 0) changed++;
            total += d;
        }
        return (changed / (double)(Width * Height), total / (double)(Width * Height));
    }

    public int OpaquePixels()
    {
        // An RGB image has no alpha byte, so the whole picture counts as opaque.
        if (Channels < 4) return Width * Height;
        int n = 0;
        // Alpha is the fourth byte of a pixel. Values up to 32 of 255 count as empty, which keeps
        // faint edges and shadows from passing as a drawn icon.
        for (int i = 3; i < Pixels.Length; i += 4) if (Pixels[i] > 32) n++;
        return n;
    }
}

/// <summary>
/// Checks the lock between real processes: this one takes the folder, and a host started as a child
/// has to be turned away.
/// </summary>
public class DataFolderLockTests
{
    [Fact]
    public void A_second_game_on_a_data_folder_in_use_exits_1_naming_the_folder()
    {
        var dir = Directory.CreateTempSubdirectory("solestreet-locked-").FullName;
        try
        {
            // This process stands in for the first game: it holds the folder as a running game does.
            using (var held = SoleStreet.Platform.Storage.FolderLock.TryTake(dir, out _, out _))
            {
                // Without the lock in hand, the child would start normally and the checks below
                // would blame the wrong thing.
                Assert.NotNull(held);
                var r = HostProcess.Run(["--headless", "--frames", "10", "--data-dir", dir], underXvfb: false);
                Assert.Equal(1, r.ExitCode);
                Assert.Contains($"Another Sole Street is using the data folder '{dir}'", r.Error, StringComparison.Ordinal);
                // The refused run must leave no trace: the lock file is the sole entry, with no
                // save or settings beside it.
                Assert.Equal([".lock"], Directory.EnumerateFileSystemEntries(dir).Select(Path.GetFileName));
            }
            // Let go, the folder is free again.
            var after = HostProcess.Run(["--headless", "--frames", "10", "--data-dir", dir], underXvfb: false);
            // Leaving the using block released the lock, though its file may still be there; the
            // same command now has to succeed.
            Assert.Equal(0, after.ExitCode);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
