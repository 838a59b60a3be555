namespace Engine;

/// <summary>
/// The process-wide preference store the game's services go through. Without set-up it is the store
/// in <see cref="DataFolder.Path"/>, and it follows <see cref="DataFolder.Use"/> when the folder moves later
/// (a store with unsaved changes is left behind as it is, so move the folder before writing).
/// A store given to <see cref="Use"/> stays current whatever the data folder does. Main thread only.
/// </summary>
public static class Preferences
{
    private static PreferenceStore? _chosen;
    private static PreferenceStore? _inDataFolder;
    private static int _dataFolderVersion;

    public static PreferenceStore Current
    {
        get
        {
            if (_chosen is not null) return _chosen;
            if (_inDataFolder is null || _dataFolderVersion != DataFolder.Version)
            {
                _inDataFolder = PreferenceStore.Open(DataFolder.Path);
                _dataFolderVersion = DataFolder.Version;
            }
            return _inDataFolder;
        }
    }

    /// <summary>Makes <paramref name="store"/> the current store; null goes back to the one in the data folder.</summary>
    public static void Use(PreferenceStore? store) => _chosen = store;
}
