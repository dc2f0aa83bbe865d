using System.Globalization;
using System.Text.Json;
using SoleStreet.Platform;
using SoleStreet.Platform.Storage;

namespace SoleStreet.Desktop;

/// <summary>A monitor's place and size on the desktop, in screen coordinates.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);

/// <summary>
/// How the window was left: its windowed size and place (kept while fullscreen, so leaving
/// fullscreen after a restart comes back to them), its monitor, and whether it was fullscreen.
/// A member missing or unusable in the file is null. A struct: the window is looked at every frame.
/// </summary>
public readonly record struct WindowRecord
{
    public int? Width { get; init; }
    public int? Height { get; init; }
    public int? X { get; init; }
    public int? Y { get; init; }
    public int? Monitor { get; init; }
    public bool Fullscreen { get; init; }
}

/// <summary>Where and how the window opens.</summary>
public readonly record struct WindowPlacement(int Width, int Height, int X, int Y, int Monitor, bool Fullscreen, bool Centred);

/// <summary>
/// The window's record in the data folder (window.json): read tolerantly (a missing file is a
/// first launch; a broken one or an odd value is logged and the default taken), written whole
/// through a temporary file so a crash mid-write never leaves half a record.
/// </summary>
public static class WindowMemory
{
    public const string FileName = "window.json";
    public const int MinWidth = 320, MaxWidth = 7680, MinHeight = 240, MaxHeight = 4320;
    // Beyond any desktop made of real monitors: a larger coordinate is a broken value, not a place.
    private const int MaxCoordinate = 100_000;
    private const int MaxMonitor = 63;
    // A window counts as on a monitor when this much of it (or all of it, if smaller) is on it: enough to grab.
    private const int MinVisible = 64;

    public static string PathIn(string dataDir) => Path.Combine(dataDir, FileName);

    public static WindowRecord? Read(string path)
    {
        // Only a regular file of a record's size: a FIFO or device planted under this name would
        // hang or flood the start.
        if (RecordFiles.Read(path, "the window opens at its default size and place") is not { } bytes) return null;
        string text = RecordFiles.Text(bytes);
        try
        {
            using var doc = JsonDocument.Parse(text);
            return FromJson(doc.RootElement, path);
        }
        catch (JsonException ex)
        {
            Log.Warning($"{path}: not a window record ({ex.Message}); the window opens at its default size and place");
            return null;
        }
    }

    private static WindowRecord? FromJson(JsonElement root, string path)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            Log.Warning($"{path}: not a window record (a JSON object was expected); the window opens at its default size and place");
            return null;
        }
        int? width = Int(root, "width", path, MinWidth, MaxWidth);
        int? height = Int(root, "height", path, MinHeight, MaxHeight);
        if (width is null != height is null)
        {
            Log.Warning($"{path}: only one of width and height is usable; the default size is used");
            width = height = null;
        }
        int? x = Int(root, "x", path, -MaxCoordinate, MaxCoordinate);
        int? y = Int(root, "y", path, -MaxCoordinate, MaxCoordinate);
        if (x is null != y is null)
        {
            Log.Warning($"{path}: only one of x and y is usable; the window is centred");
            x = y = null;
        }
        int? monitor = Int(root, "monitor", path, 0, MaxMonitor);
        bool fullscreen = false;
        if (root.TryGetProperty("fullscreen", out var fs))
        {
            if (fs.ValueKind is JsonValueKind.True or JsonValueKind.False) fullscreen = fs.GetBoolean();
            else Log.Warning($"{path}: fullscreen is {fs.GetRawText()}, not true or false; the window opens windowed");
        }
        return new WindowRecord { Width = width, Height = height, X = x, Y = y, Monitor = monitor, Fullscreen = fullscreen };
    }

    private static int? Int(JsonElement root, string name, string path, int min, int max)
    {
        if (!root.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n >= min && n <= max) return n;
        Log.Warning($"{path}: {name} is {v.GetRawText()}, not a whole number from {min} to {max}; ignored");
        return null;
    }

    /// <summary>Writes the record; a failure is logged and the game goes on (the window just isn't remembered).</summary>
    public static bool Write(string path, WindowRecord record)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            if (record.Width is int w && record.Height is int h)
            {
                json.WriteNumber("width", w);
                json.WriteNumber("height", h);
            }
            if (record.X is int x && record.Y is int y)
            {
                json.WriteNumber("x", x);
                json.WriteNumber("y", y);
            }
            if (record.Monitor is int m) json.WriteNumber("monitor", m);
            json.WriteBoolean("fullscreen", record.Fullscreen);
            json.WriteEndObject();
        }
        // Through a temporary file created new: a link planted under its name is never written through.
        return RecordFiles.Write(path, buffer.WrittenSpan, "the window's size and place");
    }

    /// <summary>
    /// Where the window opens: the record's size (unless the command line gives one), clamped to
    /// its monitor; the record's place if enough of the window lands on some monitor, else centred
    /// on the record's monitor (or the first one, if that monitor is gone). Fullscreen as it was left,
    /// unless a size is asked for; --fullscreen always.
    /// </summary>
    public static WindowPlacement Place(WindowRecord? saved, IReadOnlyList<MonitorArea> monitors, int defaultWidth, int defaultHeight, bool sizeGiven, bool fullscreenAsked)
    {
        int width = defaultWidth, height = defaultHeight;
        if (!sizeGiven && saved is { Width: int sw, Height: int sh }) (width, height) = (sw, sh);
        // Asking for a size asks for a window of that size, not for the fullscreen it was left in.
        bool fullscreen = fullscreenAsked || (!sizeGiven && saved?.Fullscreen == true);
        if (monitors.Count == 0) return new WindowPlacement(width, height, 0, 0, 0, fullscreen, true);

        int monitor = saved?.Monitor is int m && m < monitors.Count ? m : 0;
        if (saved?.Monitor is int gone && gone >= monitors.Count)
            Log.Info($"window: monitor {gone} is no longer there; opening on monitor 0");
        // A saved size bigger than its monitor now (a smaller screen since) is cut to fit; an asked one is kept.
        var area = monitors[monitor];
        if (!sizeGiven)
        {
            width = Math.Min(width, Math.Max(MinWidth, area.Width));
            height = Math.Min(height, Math.Max(MinHeight, area.Height));
        }

        if (saved is { X: int x, Y: int y })
        {
            for (int i = 0; i < monitors.Count; i++)
            {
                if (!Shows(monitors[i], x, y, width, height)) continue;
                // The place decides the monitor: the record's number may have moved with a new layout.
                return new WindowPlacement(width, height, x, y, i, fullscreen, false);
            }
            Log.Info($"window: the saved place ({x}, {y}) is off every monitor; centring the window");
        }
        return new WindowPlacement(width, height, area.X + (area.Width - width) / 2, area.Y + (area.Height - height) / 2, monitor, fullscreen, true);
    }

    /// <summary>Whether enough of the window (x, y, w, h) is on the monitor to be seen and grabbed.</summary>
    public static bool Shows(MonitorArea monitor, int x, int y, int width, int height)
    {
        long overlapW = Math.Min((long)x + width, (long)monitor.X + monitor.Width) - Math.Max(x, monitor.X);
        long overlapH = Math.Min((long)y + height, (long)monitor.Y + monitor.Height) - Math.Max(y, monitor.Y);
        return overlapW >= Math.Min(MinVisible, width) && overlapH >= Math.Min(MinVisible, height);
    }

    public static string Describe(WindowRecord r) => string.Create(CultureInfo.InvariantCulture,
        $"{r.Width}x{r.Height} at ({r.X}, {r.Y}) on monitor {r.Monitor}{(r.Fullscreen ? ", fullscreen" : "")}");
}
