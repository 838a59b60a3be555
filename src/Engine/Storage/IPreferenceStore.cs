namespace Engine;

/// <summary>
/// Integer, float and text entries by key. A key holds one entry of one kind: writing it as another kind
/// replaces the entry, and reading it as a kind it does not hold gives the caller's default. Main thread only.
/// </summary>
public interface IPreferenceStore
{
    /// <summary>True when an entry was written or deleted since the last save.</summary>
    bool IsChanged { get; }

    int GetInt(string key, int defaultValue);

    float GetFloat(string key, float defaultValue);

    string GetString(string key, string defaultValue);

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Saves when anything changed; otherwise returns at once without allocating, so it may run every frame.</summary>
    void SaveIfChanged();

    void Save();
}
