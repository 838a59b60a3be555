using Engine;

namespace App;

/// <summary>
/// Checks every path the command line names before anything runs: a report or screenshot that cannot be
/// written must be one line at the start, not a failure twenty minutes into a long run.
/// </summary>
public static class PathOptions
{
    /// <summary>One line naming the first bad path, or null when all of them can be used.</summary>
    public static string? Check(GameOptions options)
    {
        if (options.DataDir is { } folder && CheckFolder("--data-dir", folder) is { } badFolder) return badFolder;
        if (options.ReportFile is { } report && CheckFile("--report", report) is { } badReport) return badReport;
        if (options.ScreenshotFile is { } shot && CheckFile("--screenshot", shot) is { } badShot) return badShot;
        if (options.RecordFile is { } record && CheckFile("--record", record) is { } badRecord) return badRecord;
        if (options.ContentDir is { } content && CheckContentFolder(content) is { } badContent) return badContent;
        if (options.ReplayFile is { } replay && CheckExistingFile("--replay", replay) is { } badReplay) return badReplay;
        return null;
    }

    private static string? CheckFolder(string option, string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return $"{option} needs a folder";
        if (FullPath(option, path, out var full) is { } bad) return bad;
        if (File.Exists(full)) return $"{option} '{Shown(path)}' is a file, not a folder";
        return Writable(option, path, full);
    }

    private static string? CheckFile(string option, string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return $"{option} needs a file";
        if (FullPath(option, path, out var full) is { } bad) return bad;
        if (Directory.Exists(full)) return $"{option} '{Shown(path)}' is a folder, not a file";
        var folder = Path.GetDirectoryName(full)!;
        if (Writable(option, path, folder) is { } unwritable) return unwritable;
        // A run killed while writing this file left its temporary copy; this run replaces the file anyway.
        DataFile.RemoveStaleTemporaries(folder, Path.GetFileName(full));
        return null;
    }

    /// <summary>A content folder: there, with the scenes a game starts from and physics settings that read.</summary>
    private static string? CheckContentFolder(string path)
    {
        const string option = "--content";
        if (string.IsNullOrWhiteSpace(path)) return $"{option} needs a folder";
        if (FullPath(option, path, out var full) is { } bad) return bad;
        if (File.Exists(full)) return $"{option} '{Shown(path)}' is a file, not a folder";
        if (!Directory.Exists(full)) return $"{option} '{Shown(path)}': no such folder";
        if (!File.Exists(Path.Combine(full, "scenes", "Loading.json"))) return $"{option} '{Shown(path)}' is not a content folder (no scenes/Loading.json)";
        // The physics layers are read before anything else of the content, as the runtime is made: a broken file
        // would end the start there with a stack trace.
        try
        {
            PhysicsSettingsFile.LoadNames(new ContentStore(full, full));
        }
        catch (Exception e) when (e is FormatException or ContentPathException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            return $"{option} '{Shown(path)}': {Shown(e.Message)}";
        }
        return null;
    }

    /// <summary>A file to read: there, and a regular file (not a folder, FIFO or device).</summary>
    private static string? CheckExistingFile(string option, string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return $"{option} needs a file";
        if (FullPath(option, path, out var full) is { } bad) return bad;
        if (Directory.Exists(full)) return $"{option} '{Shown(path)}' is a folder, not a file";
        // A FIFO or a device named as a replay would hang the start or feed it endless bytes.
        var content = DataFile.Read(full);
        return content.Outcome switch
        {
            DataFile.Outcome.Read or DataFile.Outcome.TooBig => null,
            DataFile.Outcome.Missing => $"{option} '{Shown(path)}': no such file",
            DataFile.Outcome.NotAFile => $"{option} '{Shown(path)}' {Shown(content.Problem)}",
            _ => $"{option} '{Shown(path)}': cannot read it ({Shown(content.Problem)})",
        };
    }

    private static string? FullPath(string option, string path, out string full)
    {
        full = "";
        try
        {
            full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
            return path.Contains('\0') ? $"{option} '{Shown(path)}' is not a usable path" : null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{option} '{Shown(path)}' is not a usable path";
        }
    }

    /// <summary>Makes <paramref name="folder"/> when missing and proves it takes a new file.</summary>
    private static string? Writable(string option, string path, string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{option} '{Shown(path)}': cannot make the folder '{Shown(folder)}' ({Shown(e.Message)})";
        }
        var probe = Path.Combine(folder, $".housebreakers-{DataFile.RandomHex16()}.probe");
        try
        {
            using var _ = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{option} '{Shown(path)}': cannot write in the folder '{Shown(folder)}' ({Shown(e.Message)})";
        }
    }

    private static string Shown(string text) => text.Replace('\0', ' ').ReplaceLineEndings(" ");
}
