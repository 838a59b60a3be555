namespace Engine;

/// <summary>
/// The folder holding the player's files (preferences, analytics events, scheduled notifications).
/// Nothing is created here: whoever writes a file creates the folder first.
/// </summary>
public static class DataFolder
{
    /// <summary>The folder's name under the user's data directory.</summary>
    public const string AppFolderName = "housebreakers";

    private static string? _path;

    /// <summary>
    /// The chosen folder, or by default <c>$XDG_DATA_HOME/housebreakers</c>, falling back to
    /// <c>~/.local/share/housebreakers</c> when that variable is unset or not an absolute path.
    /// </summary>
    public static string Path => _path ??= DefaultFor(Environment.GetEnvironmentVariable, HomeDirectory());

    /// <summary>Goes up by one each time <see cref="Use"/> moves to another folder, so holders of files there can follow.</summary>
    internal static int Version { get; private set; }

    /// <summary>Moves the data folder (from <c>--data-dir</c>, or for tests); a relative path is taken from the working directory.</summary>
    /// <exception cref="ArgumentException">The path is empty.</exception>
    public static void Use(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var full = System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(path));
        if (string.Equals(full, _path, StringComparison.Ordinal)) return;
        _path = full;
        Version++;
    }

    internal static string DefaultFor(Func<string, string?> environment, string home)
    {
        // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
        var dataHome = environment("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome) || !System.IO.Path.IsPathRooted(dataHome))
        {
            dataHome = System.IO.Path.Combine(home, ".local", "share");
        }
        return System.IO.Path.Combine(dataHome, AppFolderName);
    }

    private static string HomeDirectory()
    {
        // A user without a home (some service accounts) keeps the files under the working directory.
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? Environment.CurrentDirectory : home;
    }
}
