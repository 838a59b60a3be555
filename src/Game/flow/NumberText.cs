using System.Globalization;

/// <summary>
/// The texts of counted numbers ("57", "120$", "+25$", "2/3"), made once per number and kept. Labels that
/// count change their text every second or every few frames; a fresh string each time would be garbage each
/// time. Numbers past the kept range are formatted afresh. Shared by every runtime: a race only makes the
/// same text twice.
/// </summary>
public static class NumberText
{
    /// <summary>Numbers from 0 up to this one (not included) are kept.</summary>
    public const int Kept = 4096;

    /// <summary>Loads and bag sizes up to this one (not included) are kept.</summary>
    public const int KeptLoads = 16;

    private static readonly string?[] Plain = new string?[Kept];
    private static readonly string?[] Cash = new string?[Kept];
    private static readonly string?[] Gain = new string?[Kept];
    private static readonly string?[] Loads = new string?[KeptLoads * KeptLoads];

    /// <summary>"57".</summary>
    public static string Of(int n) => Remembered(Plain, n, "{0}");

    /// <summary>"120$", a cash total.</summary>
    public static string Dollars(int n) => Remembered(Cash, n, "{0}$");

    /// <summary>"+25$", cash that has just landed.</summary>
    public static string PlusDollars(int n) => Remembered(Gain, n, "+{0}$");

    /// <summary>"2/3", a load out of a bag's size.</summary>
    public static string OutOf(int load, int size)
    {
        if ((uint)load >= KeptLoads || (uint)size >= KeptLoads) return Format("{0}/{1}", load, size);
        int i = load * KeptLoads + size;
        return Loads[i] ??= Format("{0}/{1}", load, size);
    }

    private static string Remembered(string?[] table, int n, string format) =>
        (uint)n < (uint)table.Length ? table[n] ??= Format(format, n) : Format(format, n);

    private static string Format(string format, int n) => string.Format(CultureInfo.InvariantCulture, format, n);

    private static string Format(string format, int a, int b) => string.Format(CultureInfo.InvariantCulture, format, a, b);
}
