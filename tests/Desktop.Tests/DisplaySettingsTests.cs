/*
 * Checks how display choices survive on disk through DisplayMemory and how DesktopDisplaySettings
 * changes them while running. xUnit builds a new instance for each test case, so each gets its own
 * folder, made in the constructor and removed in Dispose. The read tests put JSON in that folder
 * and compare whole DisplaySettings values. The last test follows one settings object through a
 * change, a repeat and a fullscreen switch.
 */
using SoleStreet.Platform;
using SoleStreet.Platform.Services;

namespace SoleStreet.Desktop.Tests;

/// <summary>The display choices in display.json: a round trip, odd values, and when the file is written.</summary>
public class DisplaySettingsTests : IDisposable
{
    /// <summary>
    /// The random name keeps test cases that run at the same time out of each other's files.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "sole-street-tests", Guid.NewGuid().ToString("N"));
    private string FilePath => DisplayMemory.PathIn(dir);

    public DisplaySettingsTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A folder that cannot be deleted, say because a file is still open, does not fail a test
        // that has passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(EdgeSmoothing.Auto, 100, FrameCap.Sixty)]
    [InlineData(EdgeSmoothing.Multisampling, 80, FrameCap.MonitorRate)]
    [InlineData(EdgeSmoothing.EdgePass, 150, FrameCap.Unlimited)]
    [InlineData(EdgeSmoothing.Off, 130, FrameCap.Sixty)]
    public void Choices_written_read_back_the_same(EdgeSmoothing smoothing, int scale, FrameCap cap)
    {
        var s = new DisplaySettings(false, smoothing, scale, cap);
        Assert.True(DisplayMemory.Write(FilePath, s));
        Assert.Equal(s, DisplayMemory.Read(FilePath));
        // No .tmp file may remain in the folder after a successful write.
        Assert.DoesNotContain(Directory.EnumerateFileSystemEntries(dir), e => e.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("""{"smoothing": "fxaa", "uiScale": 120, "frameCap": "unlimited"}""", EdgeSmoothing.Auto, 120, FrameCap.Unlimited)]
    [InlineData("""{"smoothing": "post", "uiScale": 400, "frameCap": "monitor"}""", EdgeSmoothing.EdgePass, 100, FrameCap.MonitorRate)]
    [InlineData("""{"smoothing": "MSAA", "uiScale": 115, "frameCap": 30}""", EdgeSmoothing.Multisampling, 100, FrameCap.Sixty)]
    [InlineData("""{"smoothing": 3, "uiScale": "150", "frameCap": null}""", EdgeSmoothing.Auto, 100, FrameCap.Sixty)]
    [InlineData("""{"uiScale": 80.5}""", EdgeSmoothing.Auto, 100, FrameCap.Sixty)]
    [InlineData("""[1, 2]""", EdgeSmoothing.Auto, 100, FrameCap.Sixty)]
    [InlineData("""{"smoothing": "off",""", EdgeSmoothing.Auto, 100, FrameCap.Sixty)]
    [InlineData("", EdgeSmoothing.Auto, 100, FrameCap.Sixty)]
    public void An_odd_value_is_logged_and_only_it_takes_its_default(string json, EdgeSmoothing smoothing, int scale, FrameCap cap)
    {
        // Each field falls back alone: with "post", 400 and "monitor", only the scale returns to
        // 100. A scale can be refused inside the range too, as 115 is while 120 is kept. Text that
        // is not a complete JSON object loses all its values, even a readable "off".
        File.WriteAllText(FilePath, json);
        using var _ = Log.Capture(out var lines);
        Assert.Equal(new DisplaySettings(false, smoothing, scale, cap), DisplayMemory.Read(FilePath));
        // The warning has to carry the file path, so the user can find the file to correct.
        Assert.Contains(lines, l => l.Level == LogLevel.Warning && l.Message.Contains(FilePath, StringComparison.Ordinal));
    }

    [Fact]
    public void No_file_is_a_first_launch_with_the_defaults() =>
        Assert.Equal(DisplaySettings.Default, DisplayMemory.Read(FilePath));

    [Fact]
    public void A_change_is_applied_saved_and_announced_and_the_fullscreen_keys_are_reported_without_a_write()
    {
        // The lambda below captures this variable, so changing it later acts as the window
        // switching mode.
        bool fullscreen = false;
        var applied = new List<(DisplaySettings Old, DisplaySettings New)>();
        var settings = new DesktopDisplaySettings(FilePath, DisplaySettings.Default, (o, n) => applied.Add((o, n)), () => fullscreen);
        var seen = new List<DisplaySettings>();
        settings.Changed += seen.Add;

        settings.Apply(DisplaySettings.Default with { UiScalePercent = 140, FrameCap = FrameCap.Unlimited });
        Assert.Single(applied);
        Assert.Equal(140, DisplayMemory.Read(FilePath).UiScalePercent);
        Assert.Equal(FrameCap.Unlimited, DisplayMemory.Read(FilePath).FrameCap);

        // The same again changes nothing.
        settings.Apply(settings.Current);
        Assert.Single(applied);

        // With the file gone, any write made by Watch would bring it back and show up in the last
        // assertion.
        File.Delete(FilePath);
        fullscreen = true; // F11
        // Watch asks the fullscreen delegate for the present state, then updates Current and
        // raises Changed.
        settings.Watch();
        Assert.True(settings.Current.Fullscreen);
        Assert.True(seen[^1].Fullscreen);
        // Fullscreen lives in window.json: nothing is written for it here.
        Assert.False(File.Exists(FilePath));
    }
}
