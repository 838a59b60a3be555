using System.Globalization;
using Engine;

namespace Pellomar.Storage;

/// <summary>
/// Typed values under text keys in the platform preference store, which knows only integer, float and
/// text entries. The branch is picked by the exact type: bool, short and int go to integer entries;
/// float, double and decimal to float entries; long and DateTime to text in the current culture; string
/// as itself; anything else as the JSON of its public fields. Get hands the converted default to the
/// store and converts the answer back, so Get&lt;double&gt;(missing, 0.1) is 0.1 rounded to a float.
/// A stored value the type cannot hold (text that does not parse, an integer outside short's range,
/// an entry of another kind) reads as the default. The store is the current runtime's. Main thread only.
/// </summary>
public static class PreferenceService
{
    // Floats at or past 2^96 do not fit a decimal (whose limit is 2^96 - 1).
    private const float DecimalLimit = 79228162514264337593543950336f;

    public static T Get<T>(string key, T defaultValue)
    {
        var store = Runtime.RequireCurrent().Preferences;
        var type = typeof(T);
        if (type == typeof(bool))
        {
            return As<T>(store.GetInt(key, As<bool>(defaultValue) ? 1 : 0) != 0);
        }
        if (type == typeof(short))
        {
            var stored = store.GetInt(key, As<short>(defaultValue));
            return stored is >= short.MinValue and <= short.MaxValue ? As<T>((short)stored) : defaultValue;
        }
        if (type == typeof(int))
        {
            return As<T>(store.GetInt(key, As<int>(defaultValue)));
        }
        if (type == typeof(long))
        {
            var culture = CultureInfo.CurrentCulture;
            var text = store.GetString(key, As<long>(defaultValue).ToString(culture));
            return long.TryParse(text, NumberStyles.Integer, culture, out var stored) ? As<T>(stored) : defaultValue;
        }
        if (type == typeof(float))
        {
            return As<T>(store.GetFloat(key, As<float>(defaultValue)));
        }
        if (type == typeof(double))
        {
            return As<T>((double)store.GetFloat(key, (float)As<double>(defaultValue)));
        }
        if (type == typeof(decimal))
        {
            var fallback = (float)As<decimal>(defaultValue);
            var stored = store.GetFloat(key, fallback);
            return As<T>(ToDecimal(float.IsNaN(stored) ? fallback : stored));
        }
        if (type == typeof(DateTime))
        {
            var culture = CultureInfo.CurrentCulture;
            var fallback = InCalendar(As<DateTime>(defaultValue), culture) ? As<DateTime>(defaultValue).ToString("G", culture) : "";
            var text = store.GetString(key, fallback);
            if (DateTime.TryParse(text, culture, DateTimeStyles.None, out var stored)) return As<T>(stored);
            // Unparseable text reads as the default would have from a missing key: cut to the second.
            return DateTime.TryParse(fallback, culture, DateTimeStyles.None, out var cut) ? As<T>(cut) : defaultValue;
        }
        if (type == typeof(string))
        {
            return As<T>(store.GetString(key, (object?)defaultValue as string ?? ""));
        }
        // The default plays no part here: a missing key reads the empty text, which gives default(T).
        return JsonFields.FromJson<T>(store.GetString(key, ""))!;
    }

    /// <exception cref="ArgumentOutOfRangeException">A DateTime the current culture's calendar cannot write.</exception>
    public static void Set<T>(string key, T value)
    {
        var store = Runtime.RequireCurrent().Preferences;
        var type = typeof(T);
        if (type == typeof(bool)) store.SetInt(key, As<bool>(value) ? 1 : 0);
        else if (type == typeof(short)) store.SetInt(key, As<short>(value));
        else if (type == typeof(int)) store.SetInt(key, As<int>(value));
        else if (type == typeof(long)) store.SetString(key, As<long>(value).ToString(CultureInfo.CurrentCulture));
        else if (type == typeof(float)) store.SetFloat(key, As<float>(value));
        else if (type == typeof(double)) store.SetFloat(key, (float)As<double>(value));
        else if (type == typeof(decimal)) store.SetFloat(key, (float)As<decimal>(value));
        else if (type == typeof(DateTime)) store.SetString(key, As<DateTime>(value).ToString("G", CultureInfo.CurrentCulture));
        else if (type == typeof(string)) store.SetString(key, (object?)value as string ?? "");
        else store.SetString(key, JsonFields.ToJson(value));
    }

    // Some cultures' calendars cannot write every date (Um al-Qura covers 1900 to 2077); such a default comes back untouched.
    private static bool InCalendar(DateTime value, CultureInfo culture)
    {
        var calendar = culture.DateTimeFormat.Calendar;
        return value >= calendar.MinSupportedDateTime && value <= calendar.MaxSupportedDateTime;
    }

    // Decimal's own conversion throws past its range; the nearest decimal is the honest answer there.
    private static decimal ToDecimal(float value)
    {
        if (value >= DecimalLimit) return decimal.MaxValue;
        if (value <= -DecimalLimit) return decimal.MinValue;
        return (decimal)value;
    }

    // Only called where typeof(T) is TTarget, so the casts cannot fail.
    private static TTarget As<TTarget>(object? value) => (TTarget)value!;
}
