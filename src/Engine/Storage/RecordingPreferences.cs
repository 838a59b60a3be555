namespace Engine;

/// <summary>
/// A preference store for tests: the entries live in memory with the same rules as the file's (one kind
/// per key, a changed entry marks the store changed), and every save is counted instead of written.
/// </summary>
public sealed class RecordingPreferences : IPreferenceStore
{
    private readonly Dictionary<string, object> _entries = new(StringComparer.Ordinal);

    public bool IsChanged { get; private set; }

    /// <summary>How many saves wrote something (a save with nothing changed counts as well).</summary>
    public int Saves { get; private set; }

    public int GetInt(string key, int defaultValue) => Get(key, defaultValue);

    public float GetFloat(string key, float defaultValue) => Get(key, defaultValue);

    public string GetString(string key, string defaultValue) => Get(key, defaultValue);

    public void SetInt(string key, int value) => Set(key, value);

    // Bit for bit, as the file compares them: 0 and -0 differ and NaN equals itself.
    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, value);
    }

    public bool HasKey(string key) => _entries.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_entries.Remove(key)) IsChanged = true;
    }

    public void DeleteAll()
    {
        if (_entries.Count == 0) return;
        _entries.Clear();
        IsChanged = true;
    }

    public void SaveIfChanged()
    {
        if (IsChanged) Save();
    }

    public void Save()
    {
        Saves++;
        IsChanged = false;
    }

    private T Get<T>(string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out var value) && value is T typed ? typed : defaultValue;
    }

    private void Set<T>(string key, T value) where T : notnull
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_entries.TryGetValue(key, out var old) && old is T && Same(old, value)) return;
        _entries[key] = value;
        IsChanged = true;
    }

    private static bool Same(object old, object value) => old is float a && value is float b
        ? BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b)
        : old.Equals(value);
}
