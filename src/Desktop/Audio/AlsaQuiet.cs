using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SoleStreet.Platform;

namespace SoleStreet.Desktop.Audio;

/// <summary>
/// On Linux without a sound card, ALSA prints some forty "cannot find card" lines to stderr while
/// the audio device is looked for. They say nothing the game's own "no sound device" line doesn't,
/// so while a machine has no card, ALSA's messages are swallowed (and counted) for the search.
/// A machine with a card, or one whose ALSA setup was pointed elsewhere, keeps ALSA's messages.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static int swallowed;

    /// <summary>Whether /proc/asound/cards (its text) lists a card: each card's first line starts with its number.</summary>
    public static bool ListsCard(string? cards)
    {
        if (string.IsNullOrEmpty(cards)) return false;
        foreach (var line in cards.Split('\n'))
        {
            var t = line.TrimStart();
            if (t.Length > 0 && char.IsAsciiDigit(t[0])) return true;
        }
        return false;
    }

    public static bool MachineHasNoCard()
    {
        try
        {
            return !ListsCard(File.Exists("/proc/asound/cards") ? File.ReadAllText("/proc/asound/cards") : null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false; // can't tell: leave ALSA as it is
        }
    }

    /// <summary>Runs <paramref name="open"/> with ALSA's messages swallowed when there is no card; returns how many were.</summary>
    public static int Around(Action open)
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH") is not null || !MachineHasNoCard())
        {
            open();
            return 0;
        }
        delegate* unmanaged[Cdecl]<nint, int> setHandler = null;
        if (NativeLibrary.TryLoad("libasound.so.2", out var lib) && NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var export))
            setHandler = (delegate* unmanaged[Cdecl]<nint, int>)export;
        if (setHandler is null)
        {
            open();
            return 0;
        }
        Interlocked.Exchange(ref swallowed, 0);
        setHandler((nint)(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>)&Swallow);
        try
        {
            open();
        }
        finally
        {
            setHandler(0); // ALSA's own handler again
        }
        // The library stays loaded: the sound library holds it too, and ALSA keeps the handler in it.
        return Volatile.Read(ref swallowed);
    }

    // ALSA's handler is variadic; the extra arguments are never read, so the fixed part is all that is declared.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Swallow(byte* file, int line, byte* function, int err, byte* format) => Interlocked.Increment(ref swallowed);
}
