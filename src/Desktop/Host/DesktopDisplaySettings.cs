using System.Text.Json;
using SoleStreet.Platform;
using SoleStreet.Platform.Storage;
using SoleStreet.Platform.Services;

namespace SoleStreet.Desktop;

/// <summary>
/// The display choices in the data folder (display.json): edge smoothing, UI scale and frame cap
/// (fullscreen lives with the window, in window.json). Read tolerantly: a broken file or an odd
/// value is logged and its default taken; written whole through a temporary file.
/// </summary>
public static class DisplayMemory
{
    public const string FileName = "display.json";

    public static string PathIn(string dataDir) => Path.Combine(dataDir, FileName);

    private static readonly (string Name, EdgeSmoothing Value)[] Smoothings =
        [("auto", EdgeSmoothing.Auto), ("msaa", EdgeSmoothing.Multisampling), ("post", EdgeSmoothing.EdgePass), ("off", EdgeSmoothing.Off)];

    private static readonly (string Name, FrameCap Value)[] Caps =
        [("60", FrameCap.Sixty), ("monitor", FrameCap.MonitorRate), ("unlimited", FrameCap.Unlimited)];

    /// <summary>The saved choices over the defaults (fullscreen is left false: the window record has it).</summary>
    public static DisplaySettings Read(string path)
    {
        var d = DisplaySettings.Default;
        // Only a regular file of a record's size: a FIFO or device planted under this name would
        // hang or flood the start.
        if (RecordFiles.Read(path, "the display settings take their defaults") is not { } bytes) return d;
        string text = RecordFiles.Text(bytes);
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"{path}: not a display settings record (a JSON object was expected); the defaults are used");
                return d;
            }
            if (root.TryGetProperty("smoothing", out var sm))
            {
                if (Lookup(Smoothings, sm) is EdgeSmoothing s) d = d with { Smoothing = s };
                else Log.Warning($"{path}: smoothing is {sm.GetRawText()}, not one of auto, msaa, post, off; auto is used");
            }
            if (root.TryGetProperty("uiScale", out var us))
            {
                if (us.ValueKind == JsonValueKind.Number && us.TryGetInt32(out int p) && DisplaySettings.IsValidUiScale(p)) d = d with { UiScalePercent = p };
                else Log.Warning($"{path}: uiScale is {us.GetRawText()}, not a percentage from {DisplaySettings.MinUiScale} to {DisplaySettings.MaxUiScale} in steps of {DisplaySettings.UiScaleStep}; 100 is used");
            }
            if (root.TryGetProperty("frameCap", out var fc))
            {
                if (Lookup(Caps, fc) is FrameCap c) d = d with { FrameCap = c };
                else Log.Warning($"{path}: frameCap is {fc.GetRawText()}, not one of 60, monitor, unlimited; 60 is used");
            }
            return d;
        }
        catch (JsonException ex)
        {
            Log.Warning($"{path}: not a display settings record ({ex.Message}); the defaults are used");
            return DisplaySettings.Default;
        }
    }

    private static T? Lookup<T>((string Name, T Value)[] table, JsonElement v) where T : struct
    {
        if (v.ValueKind != JsonValueKind.String) return null;
        var text = v.GetString();
        foreach (var (name, value) in table)
            if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase)) return value;
        return null;
    }

    private static string NameOf<T>((string Name, T Value)[] table, T value) where T : struct
    {
        foreach (var (name, v) in table)
            if (EqualityComparer<T>.Default.Equals(v, value)) return name;
        return table[0].Name;
    }

    /// <summary>Writes the choices; a failure is logged and the game goes on with them for this run.</summary>
    public static bool Write(string path, DisplaySettings s)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("smoothing", NameOf(Smoothings, s.Smoothing));
            json.WriteNumber("uiScale", s.UiScalePercent);
            json.WriteString("frameCap", NameOf(Caps, s.FrameCap));
            json.WriteEndObject();
        }
        // Through a temporary file created new: a link planted under its name is never written through.
        return RecordFiles.Write(path, buffer.WrittenSpan, "the display settings");
    }

    public static AaMode ToAa(EdgeSmoothing s) => s switch
    {
        EdgeSmoothing.Multisampling => AaMode.Msaa,
        EdgeSmoothing.EdgePass => AaMode.Post,
        EdgeSmoothing.Off => AaMode.Off,
        _ => AaMode.Auto,
    };

    public static EdgeSmoothing FromAa(AaMode a) => a switch
    {
        AaMode.Msaa => EdgeSmoothing.Multisampling,
        AaMode.Post => EdgeSmoothing.EdgePass,
        AaMode.Off => EdgeSmoothing.Off,
        _ => EdgeSmoothing.Auto,
    };
}

/// <summary>
/// The display choices of the window: kept in display.json, applied to the window at once through
/// <paramref name="apply"/> (old, new). Fullscreen follows the window itself, so F11 shows in the
/// settings window too (see <see cref="Watch"/>).
/// </summary>
public sealed class DesktopDisplaySettings(string path, DisplaySettings initial, Action<DisplaySettings, DisplaySettings> apply, Func<bool>? fullscreenNow = null) : IDisplaySettings
{
    public DisplaySettings Current { get; private set; } = initial;
    public bool HasWindow => true;
    public event Action<DisplaySettings>? Changed;

    public void Apply(DisplaySettings settings)
    {
        settings = settings with { UiScalePercent = Math.Clamp(settings.UiScalePercent, DisplaySettings.MinUiScale, DisplaySettings.MaxUiScale) };
        if (settings == Current) return;
        var old = Current;
        Current = settings;
        apply(old, settings);
        if (old with { Fullscreen = false } != settings with { Fullscreen = false }) DisplayMemory.Write(path, settings);
        Changed?.Invoke(settings);
    }

    /// <summary>Once a frame: a fullscreen switch made by the keys is reported like one made in the window.</summary>
    public void Watch()
    {
        if (fullscreenNow is null) return;
        bool fs = fullscreenNow();
        if (fs == Current.Fullscreen) return;
        Current = Current with { Fullscreen = fs };
        Changed?.Invoke(Current);
    }
}
