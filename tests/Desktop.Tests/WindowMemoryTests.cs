/*
 * Checks how a window's size, position, monitor and fullscreen state go to a JSON file, come back,
 * and become the placement the next launch opens with. The file tests go through Write and Read on
 * FilePath, inside a temp folder that the constructor makes and Dispose removes, and they capture
 * the log because bad input must show up there as a warning and not as an exception. The placement
 * tests touch no file: they hand Place a record, a list of monitors and the launch flags, and
 * compare the result with worked-out pixel values.
 */
using SoleStreet.Platform;

namespace SoleStreet.Desktop.Tests;

public sealed class WindowMemoryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives each case its own
    /// folder and cases cannot see each other's file.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "ss-window-" + Guid.NewGuid().ToString("N"));
    private string FilePath => WindowMemory.PathIn(dir);

    public WindowMemoryTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The numbers are left, top, width and height, so this one spans x 0 to 1920, and LeftScreen
    /// spans x -1280 to 0 and y 200 to 1224. Negative coordinates are therefore valid places, not
    /// errors.
    /// </summary>
    private static readonly MonitorArea Laptop = new(0, 0, 1920, 1080);
    // A second monitor to the left of the first, lower down.
    private static readonly MonitorArea LeftScreen = new(-1280, 200, 1280, 1024);

    [Fact]
    public void A_written_record_reads_back_the_same()
    {
        var record = new WindowRecord { Width = 1100, Height = 700, X = -900, Y = 300, Monitor = 1, Fullscreen = true };
        Assert.True(WindowMemory.Write(FilePath, record));
        Assert.Equal(record, WindowMemory.Read(FilePath));
        // After a successful write no .tmp entry may stay behind next to the record.
        Assert.DoesNotContain(Directory.EnumerateFileSystemEntries(dir), e => e.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_file_is_a_first_launch_and_says_nothing()
    {
        using var _ = Log.Capture(out var lines);
        Assert.Null(WindowMemory.Read(FilePath));
        Assert.Empty(lines);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"width\": 1280, ")]
    [InlineData("[1280, 720]")]
    [InlineData("\u0000\u0001garbage")]
    public void A_corrupt_file_is_logged_with_its_name_and_ignored(string text)
    {
        // The four texts fail in different ways: nothing at all, an object cut off midway, valid
        // JSON that is not an object, and control characters. Each must give null and exactly one
        // warning that names the path.
        File.WriteAllText(FilePath, text);
        using var _ = Log.Capture(out var lines);
        Assert.Null(WindowMemory.Read(FilePath));
        var line = Assert.Single(lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(FilePath, line.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Size and position each stand or fall as a pair. In the first row the bad width takes the
    /// good height with it while x and y survive; in the fifth the huge x also discards y = 5. The
    /// last column is the text the warning must contain.
    /// </summary>
    public static TheoryData<string, WindowRecord, string> OddValues => new()
    {
        // Each odd member is dropped on its own; the rest of the record still counts.
        { "{\"width\": 99999, \"height\": 720, \"x\": 10, \"y\": 20}", new WindowRecord { X = 10, Y = 20 }, "width" },
        { "{\"width\": 1280.5, \"height\": 720}", new WindowRecord(), "width" },
        { "{\"width\": \"1280\", \"height\": 720, \"monitor\": 0}", new WindowRecord { Monitor = 0 }, "width" },
        { "{\"width\": 1000, \"height\": 100}", new WindowRecord(), "height" },
        { "{\"width\": 1000, \"height\": 700, \"x\": 1e12, \"y\": 5}", new WindowRecord { Width = 1000, Height = 700 }, "x" },
        { "{\"width\": 1000, \"height\": 700, \"y\": 5}", new WindowRecord { Width = 1000, Height = 700 }, "x and y" },
        { "{\"monitor\": -1, \"fullscreen\": true}", new WindowRecord { Fullscreen = true }, "monitor" },
        { "{\"width\": 1000, \"height\": 700, \"fullscreen\": \"yes\"}", new WindowRecord { Width = 1000, Height = 700 }, "fullscreen" },
    };

    [Theory]
    [MemberData(nameof(OddValues))]
    public void Odd_values_are_logged_and_ignored(string json, WindowRecord expected, string named)
    {
        File.WriteAllText(FilePath, json);
        using var _ = Log.Capture(out var lines);
        Assert.Equal(expected, WindowMemory.Read(FilePath));
        Assert.Contains(lines, l => l.Level == LogLevel.Warning && l.Message.Contains(named, StringComparison.Ordinal) && l.Message.Contains(FilePath, StringComparison.Ordinal));
    }

    [Fact]
    public void Unknown_members_are_skipped()
    {
        File.WriteAllText(FilePath, "{\"width\": 1000, \"height\": 700, \"theme\": \"dark\"}");
        Assert.Equal(new WindowRecord { Width = 1000, Height = 700 }, WindowMemory.Read(FilePath));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_reported_not_thrown()
    {
        // The data "folder" is a file, so nothing can go inside it.
        var blocker = Path.Combine(dir, "file");
        File.WriteAllText(blocker, "x");
        using var _ = Log.Capture(out var lines);
        // A regular file sits where the folder should be, so the write has to fail on any
        // platform. Write must turn that into false plus a warning.
        Assert.False(WindowMemory.Write(Path.Combine(blocker, WindowMemory.FileName), new WindowRecord { Width = 800, Height = 600 }));
        Assert.Contains(lines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void Nothing_saved_opens_at_the_default_size_centred_on_the_first_monitor()
    {
        var p = WindowMemory.Place(null, [Laptop, LeftScreen], 1280, 720, sizeGiven: false, fullscreenAsked: false);
        // Centring halves the space left over: (1920 - 1280) / 2 = 320 and (1080 - 720) / 2 = 180.
        // The last three values are monitor index, fullscreen and centred.
        Assert.Equal(new WindowPlacement(1280, 720, 320, 180, 0, false, true), p);
    }

    [Fact]
    public void A_saved_place_on_a_second_monitor_is_kept_with_that_monitor()
    {
        var saved = new WindowRecord { Width = 1000, Height = 600, X = -1100, Y = 400, Monitor = 1, Fullscreen = true };
        var p = WindowMemory.Place(saved, [Laptop, LeftScreen], 1280, 720, false, false);
        Assert.Equal(new WindowPlacement(1000, 600, -1100, 400, 1, true, false), p);
    }

    /// <summary>
    /// The window tried here is 1000 by 720. At y = -700 its bottom edge is at 20, and at y = 1200
    /// only 24 rows remain above the second monitor's lower edge at 1224; slivers like these do not
    /// count as on screen.
    /// </summary>
    public static TheoryData<int, int> OffScreen => new()
    {
        { 5000, 100 },    // right of everything
        { -3000, 300 },   // left of the second monitor
        { 100, -700 },    // above the first (only 20 px of the window would show)
        { -1250, 1200 },  // just past the second monitor's bottom-left corner
    };

    [Theory]
    [MemberData(nameof(OffScreen))]
    public void A_place_off_every_monitor_falls_back_to_centred(int x, int y)
    {
        var saved = new WindowRecord { Width = 1000, Height = 720, X = x, Y = y, Monitor = 1 };
        var p = WindowMemory.Place(saved, [Laptop, LeftScreen], 1280, 720, false, false);
        Assert.True(p.Centred);
        // Centred on the monitor it was on.
        Assert.Equal((1, -1280 + 140, 200 + 152), (p.Monitor, p.X, p.Y));
    }

    [Fact]
    public void A_window_mostly_off_screen_but_grabbable_stays_put()
    {
        // The corner still showing is 1920 - 1800 = 120 px wide and 1080 - 1000 = 80 px high,
        // which is enough to keep the place, unlike the 20 and 24 px strips in OffScreen.
        var saved = new WindowRecord { Width = 1000, Height = 700, X = 1800, Y = 1000 };
        var p = WindowMemory.Place(saved, [Laptop], 1280, 720, false, false);
        Assert.Equal((1800, 1000, false), (p.X, p.Y, p.Centred));
    }

    [Fact]
    public void A_monitor_that_is_gone_opens_on_the_first()
    {
        // Index 3 does not exist in a list of one, so index 0 is used. The saved size is kept and
        // centred: (1920 - 800) / 2 = 560, (1080 - 600) / 2 = 240.
        var saved = new WindowRecord { Width = 800, Height = 600, Monitor = 3 };
        var p = WindowMemory.Place(saved, [Laptop], 1280, 720, false, false);
        Assert.Equal(new WindowPlacement(800, 600, 560, 240, 0, false, true), p);
    }

    [Fact]
    public void A_saved_size_larger_than_its_monitor_now_is_cut_to_fit()
    {
        var saved = new WindowRecord { Width = 3840, Height = 2160, X = 0, Y = 0, Monitor = 0 };
        var p = WindowMemory.Place(saved, [new MonitorArea(0, 0, 1366, 768)], 1280, 720, false, false);
        Assert.Equal((1366, 768), (p.Width, p.Height));
    }

    [Fact]
    public void The_window_size_flag_wins_over_the_record_and_the_fullscreen_flag_adds_to_it()
    {
        var saved = new WindowRecord { Width = 800, Height = 600, X = 50, Y = 50, Monitor = 0 };
        var p = WindowMemory.Place(saved, [Laptop], 1920, 1080, sizeGiven: true, fullscreenAsked: true);
        // Only the size is replaced. The saved 50, 50 stays, even though a 1920 by 1080 window at
        // that point reaches past the monitor's edges.
        Assert.Equal(new WindowPlacement(1920, 1080, 50, 50, 0, true, false), p);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Left_fullscreen_it_opens_fullscreen_unless_a_size_is_asked_for(bool sizeGiven, bool fullscreen)
    {
        // A size given on the command line cancels the remembered fullscreen state, but not a
        // fullscreen flag given along with it, as the test above shows.
        var saved = new WindowRecord { Width = 800, Height = 600, X = 50, Y = 50, Monitor = 0, Fullscreen = true };
        var p = WindowMemory.Place(saved, [Laptop], 1920, 1080, sizeGiven, fullscreenAsked: false);
        Assert.Equal(fullscreen, p.Fullscreen);
    }
}
