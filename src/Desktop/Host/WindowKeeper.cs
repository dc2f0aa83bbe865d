using System.Diagnostics;
using Raylib_cs;
using SoleStreet.Platform;

namespace SoleStreet.Desktop;

/// <summary>
/// The window's size, place, monitor and fullscreen state: put back as they were left, switched
/// with F11 or Alt+Enter, and written to the data folder a moment after they change and on exit.
/// </summary>
internal sealed class WindowKeeper
{
    // A drag-resize changes the size every frame: the record is written once it has settled.
    private const double SettleSeconds = 0.5;

    private readonly string path;
    private WindowRecord written;
    private WindowRecord current;
    private readonly Stopwatch sinceChange = new();

    private WindowKeeper(string path, WindowRecord start)
    {
        this.path = path;
        written = current = start;
    }

    /// <summary>The size to open the window at, before any monitor can be asked about.</summary>
    public static (int Width, int Height) OpeningSize(HostOptions options, WindowRecord? saved) =>
        !options.WindowSizeGiven && saved is { Width: int w, Height: int h } ? (w, h) : (options.WindowWidth, options.WindowHeight);

    /// <summary>Called right after the window opened: moves it where it belongs and goes fullscreen if it was.</summary>
    public static WindowKeeper Open(HostOptions options, WindowRecord? saved)
    {
        var monitors = Monitors();
        var p = WindowMemory.Place(saved, monitors, options.WindowWidth, options.WindowHeight, options.WindowSizeGiven, options.Fullscreen);
        if (Raylib.GetScreenWidth() != p.Width || Raylib.GetScreenHeight() != p.Height) Raylib.SetWindowSize(p.Width, p.Height);
        Raylib.SetWindowPosition(p.X, p.Y);
        if (p.Fullscreen) Raylib.ToggleBorderlessWindowed();
        Log.Info($"window: {p.Width}x{p.Height} at ({p.X}, {p.Y}){(p.Centred ? " (centred)" : "")} on monitor {p.Monitor} of {monitors.Count}{(p.Fullscreen ? ", fullscreen" : "")}");
        // What opened is the starting point: a run that changes nothing writes nothing.
        var start = new WindowRecord { Width = p.Width, Height = p.Height, X = p.X, Y = p.Y, Monitor = p.Monitor, Fullscreen = p.Fullscreen };
        return new WindowKeeper(WindowMemory.PathIn(options.ResolvedDataDir), start);
    }

    public static List<MonitorArea> Monitors()
    {
        var list = new List<MonitorArea>();
        int count = Raylib.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            var pos = Raylib.GetMonitorPosition(i);
            list.Add(new MonitorArea((int)pos.X, (int)pos.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        Log.Info(IsFullscreen ? $"window: fullscreen on monitor {Raylib.GetCurrentMonitor()}" : "window: windowed");
    }

    /// <summary>Once a frame: the fullscreen keys, then notes what changed and writes it once settled.</summary>
    public void Update()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter))) ToggleFullscreen();

        var now = Observe();
        if (now != current)
        {
            current = now;
            sinceChange.Restart();
        }
        if (current != written && sinceChange.Elapsed.TotalSeconds >= SettleSeconds) Save();
    }

    /// <summary>The window as it is now; while fullscreen, the windowed size and place it will go back to.</summary>
    private WindowRecord Observe()
    {
        bool fullscreen = IsFullscreen;
        if (fullscreen || Raylib.IsWindowMinimized())
            return current with { Fullscreen = fullscreen, Monitor = Raylib.GetCurrentMonitor() };
        var pos = Raylib.GetWindowPosition();
        return new WindowRecord
        {
            Width = Raylib.GetScreenWidth(),
            Height = Raylib.GetScreenHeight(),
            X = (int)pos.X,
            Y = (int)pos.Y,
            Monitor = Raylib.GetCurrentMonitor(),
            Fullscreen = false,
        };
    }

    /// <summary>Writes what changed since the last write (called on exit too).</summary>
    public void Save()
    {
        if (current == written) return;
        if (WindowMemory.Write(path, current)) Log.Info($"window: remembered {WindowMemory.Describe(current)}");
        // Tried once per change: a folder that can't be written isn't retried every frame.
        written = current;
    }
}
