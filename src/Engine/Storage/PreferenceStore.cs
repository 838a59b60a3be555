using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Integer, float and text entries by key, kept in one JSON file. A key holds one entry of one kind:
/// writing it as another kind replaces the entry, and reading it as a kind it does not hold gives the
/// caller's default. The file is read on first access and only written by <see cref="Save"/> or
/// <see cref="SaveIfChanged"/>, whole and atomically, so a crash never leaves a torn file.
/// A corrupt file, or one that is not a regular file of at most <see cref="DataFile.MaxBytes"/>, is kept aside
/// as <c>prefs.json.corrupt-yyyyMMdd-HHmmss</c> (UTC), one line on the error writer says so, and the store
/// starts empty. A file that is there but cannot be read is left as it is: the store starts empty and saves
/// nothing. Main thread only.
/// </summary>
public sealed class PreferenceStore : IPreferenceStore
{
    public const string FileName = "prefs.json";

    private const int FormatVersion = 1;
    private const string NaNText = "NaN";
    private const string PositiveInfinityText = "Infinity";
    private const string NegativeInfinityText = "-Infinity";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is the player's to read: keep accents and emoji as they are rather than \u escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly TextWriter? _errors;
    private bool _loaded;
    private bool _saveFailureReported;
    private bool _unreadable;

    /// <param name="filePath">The JSON file; its folder is created on the first save.</param>
    /// <param name="errors">Where problems with the file are reported, one line each; standard error when null.</param>
    /// <exception cref="ArgumentException">The path is empty.</exception>
    public PreferenceStore(string filePath, TextWriter? errors = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        FilePath = Path.GetFullPath(filePath);
        _errors = errors;
    }

    /// <summary>The store kept in <see cref="FileName"/> inside <paramref name="folder"/>.</summary>
    public static PreferenceStore Open(string folder, TextWriter? errors = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        return new PreferenceStore(Path.Combine(folder, FileName), errors);
    }

    public string FilePath { get; }

    /// <summary>
    /// Writes a sample of every kind of entry to nowhere, so that the first real save finds the writer's code
    /// compiled (start-up work done on another thread while the game loads). Touches no file.
    /// </summary>
    public static void PrepareWriter()
    {
        var sample = new PreferenceStore(Path.GetTempPath()) { _loaded = true };
        sample.SetInt("sample", 1);
        sample.SetFloat("sample float", 0.5f);
        sample.SetFloat("sample NaN", float.NaN);
        sample.SetString("sample text", "\u00e9");
        sample.WriteEntries(Stream.Null);
    }

    /// <summary>True when an entry was written or deleted since the file was read or last saved.</summary>
    public bool IsChanged { get; private set; }

    /// <summary>
    /// Integer entries that must stay within a range: a file holding one outside is corrupt, and
    /// <see cref="SetInt"/> pulls a value outside into the range, so what is saved always reads back.
    /// </summary>
    public IReadOnlyDictionary<string, IntRange> IntRanges { get; init; } = new Dictionary<string, IntRange>();

    /// <summary>Names the kept-aside copies of a corrupt file; tests pin it.</summary>
    internal Func<DateTime> UtcClock { get; init; } = static () => DateTime.UtcNow;

    public int GetInt(string key, int defaultValue)
    {
        EnsureLoaded(key);
        return _ints.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public float GetFloat(string key, float defaultValue)
    {
        EnsureLoaded(key);
        return _floats.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public string GetString(string key, string defaultValue)
    {
        EnsureLoaded(key);
        return _strings.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        EnsureLoaded(key);
        if (IntRanges.TryGetValue(key, out var range)) value = range.Clamp(value);
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        _floats.Remove(key);
        _strings.Remove(key);
        _ints[key] = value;
        IsChanged = true;
    }

    public void SetFloat(string key, float value)
    {
        EnsureLoaded(key);
        // Compared bit for bit so that 0 and -0 differ and NaN equals itself.
        if (_floats.TryGetValue(key, out var old) && BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(value)) return;
        _ints.Remove(key);
        _strings.Remove(key);
        _floats[key] = value;
        IsChanged = true;
    }

    /// <exception cref="ArgumentNullException">The value is null; the store keeps no absent text.</exception>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        EnsureLoaded(key);
        if (_strings.TryGetValue(key, out var old) && string.Equals(old, value, StringComparison.Ordinal)) return;
        _ints.Remove(key);
        _floats.Remove(key);
        _strings[key] = value;
        IsChanged = true;
    }

    /// <summary>True when the key holds an entry of any kind.</summary>
    public bool HasKey(string key)
    {
        EnsureLoaded(key);
        return _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        EnsureLoaded(key);
        // Non-short-circuit: a key holds one kind, but a hand-edited file is not trusted to agree.
        if (_ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key)) IsChanged = true;
    }

    public void DeleteAll()
    {
        EnsureLoaded();
        if (_ints.Count == 0 && _floats.Count == 0 && _strings.Count == 0) return;
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
        IsChanged = true;
    }

    /// <summary>
    /// Writes the file when anything changed since the last save; otherwise returns at once without
    /// allocating or touching the disk, which is why the runtime may call it every frame.
    /// </summary>
    public void SaveIfChanged()
    {
        if (IsChanged) Save();
    }

    /// <summary>
    /// Writes every entry to a temporary file beside <see cref="FilePath"/>, flushes it to the disk and
    /// moves it over the old file. A failure does not throw: it is reported once (until a save succeeds
    /// again) and the entries stay in memory for the next save. Does nothing when the file could not be read.
    /// </summary>
    public void Save()
    {
        EnsureLoaded();
        if (_unreadable)
        {
            IsChanged = false;
            return;
        }
        try
        {
            DataFile.WriteAtomically(FilePath, stream => WriteEntries(stream));
            _saveFailureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_saveFailureReported)
            {
                Report($"housebreakers: could not save preferences to '{FilePath}' ({e.Message}); the entries stay in memory and the next change tries again");
                _saveFailureReported = true;
            }
        }
        // Cleared on failure too, so a broken disk is not retried on every frame; the next change retries.
        IsChanged = false;
    }

    private void EnsureLoaded(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
    }

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;

        var content = DataFile.Read(FilePath);
        switch (content.Outcome)
        {
            case DataFile.Outcome.Missing:
                return;
            case DataFile.Outcome.Unreadable:
                // Not corrupt: most likely another owner's file. Saving over it would lose that player's progress.
                _unreadable = true;
                Report($"housebreakers: preferences file '{FilePath}' could not be read ({content.Problem}); left it as it is, started from defaults and will save nothing this run");
                return;
            case DataFile.Outcome.NotAFile or DataFile.Outcome.TooBig:
                SetFileAside(content.Problem);
                return;
        }

        if (TryReadEntries(content.Bytes)) return;
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
        SetFileAside("was corrupt");
    }

    private bool TryReadEntries(byte[] bytes)
    {
        ReadOnlyMemory<byte> json = bytes;
        // Editors on some systems put a byte order mark in front; the JSON reader does not skip it.
        if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..];
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
                || !version.TryGetInt32(out var number) || number != FormatVersion)
            {
                return false;
            }
            return TryReadSection(root, "ints", ReadInt) && TryReadSection(root, "floats", ReadFloat) && TryReadSection(root, "strings", ReadString);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // InvalidOperationException: a text value that is not valid UTF-8.
            return false;
        }
    }

    private bool TryReadSection(JsonElement root, string name, Func<string, JsonElement, bool> read)
    {
        if (!root.TryGetProperty(name, out var section)) return true;
        if (section.ValueKind != JsonValueKind.Object) return false;
        foreach (var entry in section.EnumerateObject())
        {
            if (!read(entry.Name, entry.Value)) return false;
        }
        return true;
    }

    private bool ReadInt(string key, JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var number)) return false;
        if (_floats.ContainsKey(key) || _strings.ContainsKey(key)) return false;
        if (IntRanges.TryGetValue(key, out var range) && !range.Contains(number)) return false;
        _ints[key] = number;
        return true;
    }

    private bool ReadFloat(string key, JsonElement value)
    {
        float number;
        if (value.ValueKind == JsonValueKind.Number)
        {
            if (!value.TryGetSingle(out number)) return false;
        }
        else if (value.ValueKind == JsonValueKind.String)
        {
            switch (value.GetString())
            {
                case NaNText: number = float.NaN; break;
                case PositiveInfinityText: number = float.PositiveInfinity; break;
                case NegativeInfinityText: number = float.NegativeInfinity; break;
                default: return false;
            }
        }
        else
        {
            return false;
        }
        if (_ints.ContainsKey(key) || _strings.ContainsKey(key)) return false;
        _floats[key] = number;
        return true;
    }

    private bool ReadString(string key, JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.String) return false;
        if (_ints.ContainsKey(key) || _floats.ContainsKey(key)) return false;
        _strings[key] = value.GetString()!;
        return true;
    }

    private void WriteEntries(Stream stream)
    {
        using var writer = new Utf8JsonWriter(stream, WriterOptions);
        writer.WriteStartObject();
        writer.WriteNumber("version", FormatVersion);

        writer.WriteStartObject("ints");
        foreach (var key in SortedKeys(_ints)) writer.WriteNumber(key, _ints[key]);
        writer.WriteEndObject();

        writer.WriteStartObject("floats");
        foreach (var key in SortedKeys(_floats))
        {
            // The shortest text that reads back as the same 32-bit float; JSON has no NaN or infinities.
            var value = _floats[key];
            if (float.IsNaN(value)) writer.WriteString(key, NaNText);
            else if (float.IsPositiveInfinity(value)) writer.WriteString(key, PositiveInfinityText);
            else if (float.IsNegativeInfinity(value)) writer.WriteString(key, NegativeInfinityText);
            else writer.WriteNumber(key, value);
        }
        writer.WriteEndObject();

        writer.WriteStartObject("strings");
        foreach (var key in SortedKeys(_strings)) writer.WriteString(key, _strings[key]);
        writer.WriteEndObject();

        writer.WriteEndObject();
    }

    // Sorted so that the file reads the same after every save and diffs stay small.
    private static string[] SortedKeys<TValue>(Dictionary<string, TValue> entries)
    {
        var keys = new string[entries.Count];
        entries.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);
        return keys;
    }

    private void SetFileAside(string problem)
    {
        try
        {
            var aside = DataFile.SetAside(FilePath, UtcClock());
            Report($"housebreakers: preferences file '{FilePath}' {problem}; kept it as '{aside}' and started from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report($"housebreakers: preferences file '{FilePath}' {problem} and could not be kept aside ({e.Message}); started from defaults");
        }
    }

    private void Report(string message) => (_errors ?? Console.Error).WriteLine(message.ReplaceLineEndings(" "));
}
