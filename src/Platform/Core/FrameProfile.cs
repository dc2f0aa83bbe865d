using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace SoleStreet.Platform;

/// <summary>
/// Wall time and managed bytes allocated per part of the frame (each system, each behaviour
/// kind's callbacks, sequences, delayed calls, destroys), for finding where a frame goes. Only recorded while an engine has
/// one in <see cref="Engine.Profile"/>; without it the frame pays a null check per part.
/// </summary>
public sealed class FrameProfile
{
    private sealed class Entry
    {
        public long Ticks;
        public long Calls;
        public long FrameTicks;
        public long SlowTicks;
        public long Bytes;
    }

    /// <summary>A frame longer than this (from one frame's start to the next) counts as slow, and where its time went is kept apart.</summary>
    public double SlowFrameMicros { get; set; } = 250;

    private readonly List<Entry> touched = [];
    private long frameStarted;
    private long slowFrames;

    // Bytes allocated since the last part was added go to the next one (parts run back to back).
    private long byteMark = GC.GetAllocatedBytesForCurrentThread();

    private readonly Dictionary<string, Entry> parts = [];
    private readonly Dictionary<(Type, string), string> behaviourNames = [];
    private long frames;

    /// <summary>Frames counted so far.</summary>
    public long Frames => frames;

    internal void CountFrame()
    {
        long now = Stopwatch.GetTimestamp();
        bool slow = frameStarted != 0 && (now - frameStarted) * 1e6 / Stopwatch.Frequency > SlowFrameMicros;
        if (slow) slowFrames++;
        foreach (var e in touched)
        {
            if (slow) e.SlowTicks += e.FrameTicks;
            e.FrameTicks = 0;
        }
        touched.Clear();
        frameStarted = now;
        frames++;
    }

    public void Add(string part, long ticks) => Add(part, ticks, GC.GetAllocatedBytesForCurrentThread());

    private void Add(string part, long ticks, long bytesNow)
    {
        if (!parts.TryGetValue(part, out var e)) parts[part] = e = new Entry();
        e.Ticks += ticks;
        e.Calls++;
        if (e.FrameTicks == 0) touched.Add(e);
        e.FrameTicks += ticks;
        e.Bytes += bytesNow - byteMark;
        // The profile's own entries and names are not the part's.
        byteMark = GC.GetAllocatedBytesForCurrentThread();
    }

    internal void AddBehaviour(Behaviour b, string callback, long ticks)
    {
        long bytesNow = GC.GetAllocatedBytesForCurrentThread();
        var key = (b.GetType(), callback);
        if (!behaviourNames.TryGetValue(key, out var name)) behaviourNames[key] = name = $"{b.GetType().Name}.{callback}";
        Add(name, ticks, bytesNow);
    }

    private readonly Dictionary<string, long> counts = [];

    /// <summary>Adds to a tally shown per frame beside the times (renderers tested, bodies stepped...).</summary>
    public void Count(string what, long n) => counts[what] = counts.GetValueOrDefault(what) + n;

    /// <summary>Forgets what was counted (after a warm-up).</summary>
    public void Reset()
    {
        parts.Clear();
        counts.Clear();
        touched.Clear();
        frames = 0;
        slowFrames = 0;
        frameStarted = 0;
        byteMark = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Microseconds a frame of each part, largest first.</summary>
    public IReadOnlyList<(string Part, double MicrosPerFrame, double CallsPerFrame)> Rows()
    {
        double f = Math.Max(frames, 1);
        return parts.Select(p => (p.Key, p.Value.Ticks * 1e6 / Stopwatch.Frequency / f, p.Value.Calls / f))
            .OrderByDescending(r => r.Item2).ToList();
    }

    /// <summary>Managed bytes a frame allocated while <paramref name="part"/> ran (0 for a part never seen).</summary>
    public double BytesPerFrame(string part) => parts.TryGetValue(part, out var e) ? e.Bytes / (double)Math.Max(frames, 1) : 0;

    /// <summary>A table of the parts costing at least <paramref name="minMicros"/> µs a frame.</summary>
    public string Report(double minMicros = 0.5)
    {
        var sb = new StringBuilder();
        sb.AppendLine(CultureInfo.InvariantCulture, $"frame profile over {frames} frames (us a frame, calls a frame):");
        foreach (var (part, us, calls) in Rows())
        {
            if (us < minMicros) break;
            sb.AppendLine(CultureInfo.InvariantCulture, $"{us,10:0.0} {calls,9:0.#}  {part}");
        }
        if (slowFrames > 0)
        {
            sb.AppendLine(CultureInfo.InvariantCulture, $"{slowFrames} slow frames (over {SlowFrameMicros:0} us); us a slow frame, where it went:");
            foreach (var (part, e) in parts.OrderByDescending(p => p.Value.SlowTicks).Take(15))
                if (e.SlowTicks > 0) sb.AppendLine(CultureInfo.InvariantCulture, $"{e.SlowTicks * 1e6 / Stopwatch.Frequency / slowFrames,10:0.0}  {part}");
        }
        double fr = Math.Max(frames, 1);
        foreach (var (part, e) in parts.Where(p => p.Value.Bytes >= fr / 2).OrderByDescending(p => p.Value.Bytes))
            sb.AppendLine(CultureInfo.InvariantCulture, $"{e.Bytes / fr,10:0.0} B a frame allocated in {part}");
        foreach (var (what, n) in counts.OrderBy(c => c.Key, StringComparer.Ordinal))
            sb.AppendLine(CultureInfo.InvariantCulture, $"{n / Math.Max((double)frames, 1),10:0.#} a frame: {what}");
        return sb.ToString();
    }
}
