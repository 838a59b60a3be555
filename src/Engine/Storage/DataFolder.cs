namespace Engine;

/// <summary>
/// Where the folder holding the player's files (preferences, analytics events, scheduled notifications)
/// lies; each runtime is given its own (<see cref="RuntimeOptions.DataFolder"/>). Nothing is created
/// here: whoever writes a file creates the folder first.
/// </summary>
public static class DataFolder
{
    /// <summary>The folder's name under the user's data directory.</summary>
    public const string AppFolderName = "housebreakers";

    /// <summary>
    /// <c>$XDG_DATA_HOME/housebreakers</c>, falling back to <c>~/.local/share/housebreakers</c> when that
    /// variable is unset or not an absolute path. Read anew on each call.
    /// </summary>
    public static string DefaultPath() => DefaultFor(Environment.GetEnvironmentVariable, HomeDirectory());

    /// <summary>The full path of a chosen folder (from <c>--data-dir</c>, or for tests); a relative one is taken from the working directory.</summary>
    /// <exception cref="ArgumentException">The path is empty.</exception>
    public static string Resolve(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        return System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(path));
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
