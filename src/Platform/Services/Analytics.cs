using System.Globalization;
using System.Text;
using System.Text.Json;

namespace SoleStreet.Platform.Services;

/// <summary>One analytics event: its kind and flat fields, in the order they are written.</summary>
public sealed class AnalyticsEvent
{
    public required float Time { get; init; }
    public required string Kind { get; init; }
    public IReadOnlyList<KeyValuePair<string, object?>> Fields { get; init; } = [];

    public object? this[string key]
    {
        get
        {
            foreach (var kv in Fields) if (kv.Key == key) return kv.Value;
            return null;
        }
    }

    public string ToJson()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(128);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("t", Math.Round(Time, 3));
            w.WriteString("kind", Kind);
            foreach (var (k, v) in Fields)
            {
                switch (v)
                {
                    case null: break;
                    case string s: w.WriteString(k, s); break;
                    case int i: w.WriteNumber(k, i); break;
                    case long l: w.WriteNumber(k, l); break;
                    case float f: w.WriteNumber(k, f); break;
                    case double d: w.WriteNumber(k, d); break;
                    case bool b: w.WriteBoolean(k, b); break;
                    default: w.WriteString(k, Convert.ToString(v, CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}

/// <summary>The analytics service: the events the game reports.</summary>
public interface IAnalytics
{
    bool IsInitialized { get; }
    void ConfigureBuild(string build);
    void Initialize();
    void Progression(string name, int? score = null);
    void Design(string name, float? value = null);
    void Error(string severity, string message);
    void AbCohort(string experiment, string cohort);
    /// <summary>Currency balance: "soft" (money) or "hard" (diamonds).</summary>
    void Balance(string currency, int balance);
    void LevelComplete(int level, int attempt, int score);
    void RewardedVideoCollected(string placement, string reward, int level);
}

/// <summary>
/// Keeps every event in memory and appends it as one JSON line to a file (analytics.jsonl in the
/// data folder, rolled over to analytics.1.jsonl at 5 MB). Events sent before initialisation are kept and written too, so nothing is lost.
/// </summary>
public sealed class LocalAnalytics : IAnalytics
{
    private readonly string? path;
    private readonly JsonLinesFile? file;
    private readonly Func<float> clock;
    private bool writeFailed;

    public List<AnalyticsEvent> Events { get; } = [];
    public bool IsInitialized { get; private set; }
    public string? Build { get; private set; }

    /// <summary>Size at which the file rolls over to analytics.1.jsonl.</summary>
    public long MaxFileBytes
    {
        get => file?.MaxBytes ?? JsonLinesFile.DefaultMaxBytes;
        set
        {
            if (file is not null) file.MaxBytes = value;
        }
    }

    public LocalAnalytics(string? path, Func<float>? clock = null)
    {
        this.path = path;
        if (path is not null) file = new JsonLinesFile(path);
        this.clock = clock ?? (() => Engine.CurrentOrNull?.Time.Time ?? 0f);
    }

    public void ConfigureBuild(string build)
    {
        Build = build;
        Add("build", ("build", build));
    }

    public void Initialize()
    {
        IsInitialized = true;
        Add("init");
    }

    public void Progression(string name, int? score = null) => Add("progression", ("status", "complete"), ("name", name), ("score", score));
    public void Design(string name, float? value = null) => Add("design", ("name", name), ("value", value));
    public void Error(string severity, string message) => Add("error", ("severity", severity), ("message", message));
    public void AbCohort(string experiment, string cohort) => Add("abCohort", ("experiment", experiment), ("cohort", cohort));
    public void Balance(string currency, int balance) => Add("balance", ("currency", currency), ("balance", balance));
    public void LevelComplete(int level, int attempt, int score) => Add("levelComplete", ("level", level), ("attempt", attempt), ("score", score));
    public void RewardedVideoCollected(string placement, string reward, int level) => Add("rvCollected", ("placement", placement), ("reward", reward), ("level", level));

    private void Add(string kind, params (string Key, object? Value)[] fields)
    {
        var e = new AnalyticsEvent
        {
            Time = clock(),
            Kind = kind,
            Fields = fields.Select(f => new KeyValuePair<string, object?>(f.Key, f.Value)).ToArray(),
        };
        Events.Add(e);
        if (file is null || writeFailed) return;
        try
        {
            file.Append(e.ToJson());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            writeFailed = true;
            Log.Error($"Analytics file '{path}' cannot be written ({ex.Message}); events are kept in memory only");
        }
    }
}
