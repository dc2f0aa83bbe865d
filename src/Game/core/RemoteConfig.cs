/*
 * Looks up a remote variable by name and turns its text into the type asked for. LoadremoteData
 * tries the server's text first, then the entry of the same name and type in the defaults table,
 * and gives default(T) when neither can be read. Both routes share ParseLoose, which derives a
 * value from the text, and TryConvert, which fits that value to T. ApplySettings has to run before
 * any read that relies on a local default; until then the table holds blank entries.
 */
using System.Globalization;
using SoleStreet.Platform;
using SoleStreet.Platform.Services;

namespace SoleStreet.Game;

/// <summary>Type of a defaults-table entry.</summary>
public enum myEnum { Int_ = 0, Float_ = 1, Bool_ = 2, Long_ = 3, Double_ = 4, String_ = 5 }

/// <summary>One local default of a remote variable.</summary>
public sealed class RemoteConfigValuesClass
{
    /// <summary>
    /// The lookup key, compared exactly and with regard to case.
    /// </summary>
    public string AppVariableName { get; set; } = "";
    /// <summary>
    /// Has to match the type asked for: an Int_ entry is passed over when the same name is read as
    /// a float.
    /// </summary>
    public myEnum varType { get; set; }
    /// <summary>
    /// Kept as text and parsed at each read by the rules used for server values.
    /// </summary>
    public string defaultValue { get; set; } = "";
    public string MaxExperimentVal { get; set; } = "";
}

/// <summary>Typed reads of remote variables, with a table of local defaults.</summary>
public static class RemoteConfig
{
    public const int Capacity = 30;

    private static readonly PerEngine<RemoteConfigValuesClass[]> settingsSlot = new();

    private static RemoteConfigValuesClass[]? settings
    {
        get => settingsSlot.Value;
        set => settingsSlot.Value = value;
    }

    /// <summary>Installs the defaults table (authored content).</summary>
    public static void ApplySettings(IReadOnlyList<RemoteConfigValuesClass> table)
    {
        // The array always has Capacity slots: a table of 12 is followed by 18 blank entries, so
        // lookups need no length check, and one of 35 loses its last 5.
        var s = new RemoteConfigValuesClass[Capacity];
        for (int i = 0; i < Capacity; i++) s[i] = i < table.Count ? table[i] : new RemoteConfigValuesClass();
        if (table.Count > Capacity) Log.Warning($"Remote config defaults: {table.Count} entries, only the first {Capacity} are kept");
        settings = s;
    }

    /// <summary>
    /// Builds a blank table on first use, so lookups work before ApplySettings. Callers get the
    /// stored array itself, and a change to it shows in later reads.
    /// </summary>
    public static RemoteConfigValuesClass[] GetSettings()
    {
        if (settings is null)
        {
            settings = new RemoteConfigValuesClass[Capacity];
            for (int i = 0; i < Capacity; i++) settings[i] = new RemoteConfigValuesClass();
        }
        return settings;
    }

    public static T? LoadremoteData<T>(string? variableName)
    {
        if (variableName is null)
        {
            Log.Info("Aborting - Attempting to load remote data for a null object.");
            return default;
        }
        var services = ServiceHub.Current;
        // Even the local defaults are withheld until the ad SDK is ready: an int reads as 0 and a
        // string as null. Callers that need real values have to wait, as GameStart does.
        if (!services.Ads.IsInitialized)
        {
            Log.Info($"Remote parameter '{variableName}' requested before the ad SDK initialised");
            return default;
        }
        // An empty answer counts as unset and sends the lookup on to the table.
        var value = services.RemoteVariables.GetString(variableName, "");
        if (!string.IsNullOrEmpty(value))
        {
            Log.Info("Remote Variable found from server! : remoteValStr = " + Shorten(value));
            // The raw text goes along with the parsed value because a string read must return it
            // unchanged: "007" stays "007".
            if (TryConvert<T>(ParseLoose(value), value, out var read)) return read;
            // An unreadable server value falls back to the shipped default, not to zero.
            Log.Warning($"Remote variable '{variableName}' = '{Shorten(value)}' cannot be read as {typeof(T).Name}; using the default");
        }
        return TableDefault<T>(variableName);
    }

    /// <summary>Long values (a rhythm list can be megabytes) are cut for the log.</summary>
    internal static string Shorten(string value) => value.Length <= 120 ? value : string.Concat(value.AsSpan(0, 120), $"… ({value.Length} chars)");

    private static T? TableDefault<T>(string variableName)
    {
        var wanted = TypeTag<T>();
        foreach (var entry in GetSettings())
        {
            // The first entry that matches in both name and type decides; if its text is
            // unreadable, no later entry is tried.
            if (entry.AppVariableName != variableName || entry.varType != wanted) continue;
            if (typeof(T) == typeof(string)) return (T)(object)entry.defaultValue;
            var parsed = ParseLoose(entry.defaultValue);
            // ParseLoose hands back text only when it found neither a boolean nor a number, and
            // string reads have already returned above.
            if (parsed is string)
            {
                Log.Info("VARIABLE NOT FOUND IN SETTINGS WINDOW");
                return default;
            }
            if (TryConvert<T>(parsed, entry.defaultValue, out var read)) return read;
            Log.Warning($"Remote default '{variableName}' = '{entry.defaultValue}' cannot be read as {typeof(T).Name}");
            return default;
        }
        return default;
    }

    /// <summary>
    /// A type not tested here, string among them, maps to String_.
    /// </summary>
    private static myEnum TypeTag<T>()
    {
        var t = typeof(T);
        if (t == typeof(int)) return myEnum.Int_;
        if (t == typeof(bool)) return myEnum.Bool_;
        if (t == typeof(float)) return myEnum.Float_;
        if (t == typeof(double)) return myEnum.Double_;
        if (t == typeof(long)) return myEnum.Long_;
        return myEnum.String_;
    }

    /// <summary>Boolean, then int32, float, double, int64 — a number only when the whole text is one plain number.</summary>
    internal static object ParseLoose(string text)
    {
        // Tried in this order, "7" becomes an int and "2.5" a float; "3000000000" is too large for
        // an int and becomes a float as well.
        if (bool.TryParse(text, out var b)) return b;
        if (!IsPlainNumber(text)) return text;
        const NumberStyles number = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint;
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i)) return i;
        // A number beyond the float range parses as infinity, and IsFinite passes it on to double.
        if (float.TryParse(text, number, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) return f;
        if (double.TryParse(text, number, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d)) return d;
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l)) return l;
        return text;
    }

    /// <summary>
    /// Allows one leading sign, ASCII digits and at most one dot, with at least one digit. So "-.5"
    /// and "5." pass, while "1e3", "1,000", a lone sign and " 7" do not.
    /// </summary>
    private static bool IsPlainNumber(string s)
    {
        int i = 0;
        if (i < s.Length && (s[i] == '+' || s[i] == '-')) i++;
        int digits = 0, dots = 0;
        for (; i < s.Length; i++)
        {
            if (char.IsAsciiDigit(s[i])) digits++;
            else if (s[i] == '.' && dots == 0) dots++;
            else return false;
        }
        return digits > 0;
    }

    /// <summary>
    /// False means unreadable, with result left at default(T), and both callers then use their own
    /// fallback.
    /// </summary>
    private static bool TryConvert<T>(object value, string text, out T? result)
    {
        result = default;
        try
        {
            var t = typeof(T);
            if (t == typeof(string))
            {
                result = (T)(object)text;
                return true;
            }
            if (t == typeof(int))
            {
                // Halves round to the even neighbour: 2.5 gives 2 and 3.5 gives 4. The checked
                // casts throw when a value does not fit, so "3000000000" ends in the catch below
                // as a failure instead of wrapping round.
                int? n = value switch
                {
                    bool b => b ? 1 : 0,
                    int i => i,
                    float f => checked((int)Math.Round((double)f, MidpointRounding.ToEven)),
                    double d => checked((int)Math.Round(d, MidpointRounding.ToEven)),
                    long l => checked((int)l),
                    _ => null,
                };
                if (n is null) return false;
                result = (T)(object)n.Value;
                return true;
            }
            // Only booleans and numbers go on to ChangeType, which also converts between them:
            // read as a bool, "0" gives false and "1" gives true.
            if (value is string) return false;
            result = (T)System.Convert.ChangeType(value, t, CultureInfo.InvariantCulture);
            return true;
        }
        catch (Exception ex) when (ex is OverflowException or InvalidCastException or FormatException)
        {
            return false;
        }
    }
}
