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
        using (var w = new Utf8JsonWriter(buffer)) WriteJson(w);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    internal void WriteJson(Utf8JsonWriter w)
    {
        WriteStart(w, Time, Kind);
        for (int i = 0; i < Fields.Count; i++)
        {
            var (k, v) = Fields[i];
            WriteField(w, k, v);
        }
        w.WriteEndObject();
    }

    internal static void WriteStart(Utf8JsonWriter w, float time, string kind)
    {
        w.WriteStartObject();
        w.WriteNumber("t", Math.Round(time, 3));
        w.WriteString("kind", kind);
    }

    internal static void WriteField(Utf8JsonWriter w, string k, AnalyticsValue v)
    {
        // Numbers written straight from the struct: boxing them cost an object per balance report.
        switch (v.Type)
        {
            case AnalyticsValue.Kind.None: break;
            case AnalyticsValue.Kind.Int: w.WriteNumber(k, (int)v.Number); break;
            case AnalyticsValue.Kind.Float: w.WriteNumber(k, v.Single); break;
            default: WriteField(w, k, v.Object); break;
        }
    }

    internal static void WriteField(Utf8JsonWriter w, string k, object? v)
    {
        switch (v)
        {
            case null: break;
            case string s: w.WriteString(k, s); break;
            case int n: w.WriteNumber(k, n); break;
            case long l: w.WriteNumber(k, l); break;
            case float f: w.WriteNumber(k, f); break;
            case double d: w.WriteNumber(k, d); break;
            case bool b: w.WriteBoolean(k, b); break;
            default: w.WriteString(k, Convert.ToString(v, CultureInfo.InvariantCulture)); break;
        }
    }
}

/// <summary>A field's value as handed to the writer: an int or a float kept unboxed, or any object.</summary>
internal readonly struct AnalyticsValue
{
    internal enum Kind : byte { None, Int, Float, Object }

    public readonly Kind Type;
    public readonly long Number;
    public readonly float Single;
    public readonly object? Object;

    private AnalyticsValue(Kind type, long number, float single, object? obj)
    {
        Type = type;
        Number = number;
        Single = single;
        Object = obj;
    }

    public static implicit operator AnalyticsValue(int n) => new(Kind.Int, n, 0f, null);
    // A missing number writes no field (not a 0).
    public static AnalyticsValue Of(int? n) => n is int v ? new(Kind.Int, v, 0f, null) : default;
    public static AnalyticsValue Of(float? f) => f is float v ? new(Kind.Float, 0, v, null) : default;
    public static implicit operator AnalyticsValue(string? s) => s is null ? default : new(Kind.Object, 0, 0f, s);

    /// <summary>The value as the kept events hold it (boxed only here).</summary>
    public object? Boxed() => Type switch
    {
        Kind.Int => (object)(int)Number,
        Kind.Float => (object)Single,
        Kind.Object => Object,
        _ => null,
    };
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
    private readonly System.Buffers.ArrayBufferWriter<byte> line = new(256);
    private Utf8JsonWriter? json;

    /// <summary>
    /// The latest events, for tests and tools; the file keeps them all. Once it reaches
    /// <see cref="MaxEventsKept"/> the older half goes, so a long session does not grow without bound.
    /// </summary>
    public List<AnalyticsEvent> Events { get; } = [];

    /// <summary>Most events kept in <see cref="Events"/> (at least 2).</summary>
    public int MaxEventsKept
    {
        get => maxEventsKept;
        set => maxEventsKept = Math.Max(2, value);
    }

    private int maxEventsKept = 20_000;

    /// <summary>
    /// Whether <see cref="Events"/> keeps the events (on by default). The game turns it off: with a
    /// file nothing reads them back, and the balance is reported on every credit. Should the file
    /// fail, the events are kept while it does.
    /// </summary>
    public bool KeepEvents { get; set; } = true;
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

    /// <summary>How long the file rests after a failed write before it is tried again.</summary>
    public TimeSpan RetryAfter
    {
        get => file?.RetryAfter ?? TimeSpan.Zero;
        set
        {
            if (file is not null) file.RetryAfter = value;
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

    public void Progression(string name, int? score = null) => Add("progression", ("status", "complete"), ("name", name), ("score", AnalyticsValue.Of(score)));
    public void Design(string name, float? value = null) => Add("design", ("name", name), ("value", AnalyticsValue.Of(value)));
    public void Error(string severity, string message) => Add("error", ("severity", severity), ("message", message));
    public void AbCohort(string experiment, string cohort) => Add("abCohort", ("experiment", experiment), ("cohort", cohort));
    public void Balance(string currency, int balance) => Add("balance", ("currency", currency), ("balance", balance));
    public void LevelComplete(int level, int attempt, int score) => Add("levelComplete", ("level", level), ("attempt", attempt), ("score", score));
    public void RewardedVideoCollected(string placement, string reward, int level) => Add("rvCollected", ("placement", placement), ("reward", reward), ("level", level));

    private void Add(string kind, params ReadOnlySpan<(string Key, AnalyticsValue Value)> fields)
    {
        float time = clock();
        bool resting = file is not null && file.Resting;
        bool keep = KeepEvents || file is null || file.Failing;
        if (keep) Keep(time, kind, fields);
        if (file is null || resting) return;
        bool wasFailing = file.Failing;
        try
        {
            // One reused buffer and writer: the money balance is reported on every credit.
            line.ResetWrittenCount();
            if (json is null) json = new Utf8JsonWriter(line);
            else json.Reset(line);
            AnalyticsEvent.WriteStart(json, time, kind);
            for (int i = 0; i < fields.Length; i++) AnalyticsEvent.WriteField(json, fields[i].Key, fields[i].Value);
            json.WriteEndObject();
            json.Flush();
            line.GetSpan(1)[0] = (byte)'\n';
            line.Advance(1);
            file.AppendLine(line.WrittenSpan);
            if (wasFailing) Log.Info($"Analytics file '{path}' is written again");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!keep) Keep(time, kind, fields);
            // Told once a spell; the file is tried again every little while, and taken up when it can be.
            if (!wasFailing) Log.Error($"Analytics file '{path}' cannot be written ({ex.Message}); events are kept in memory until it can");
        }
    }

    private void Keep(float time, string kind, ReadOnlySpan<(string Key, AnalyticsValue Value)> fields)
    {
        var pairs = fields.Length == 0 ? [] : new KeyValuePair<string, object?>[fields.Length];
        for (int i = 0; i < fields.Length; i++) pairs[i] = new KeyValuePair<string, object?>(fields[i].Key, fields[i].Value.Boxed());
        // Dropped in halves, not one by one, so each event costs the same on average.
        if (Events.Count >= maxEventsKept) Events.RemoveRange(0, Events.Count - maxEventsKept / 2);
        Events.Add(new AnalyticsEvent { Time = time, Kind = kind, Fields = pairs });
    }
}
