using System.Globalization;

namespace Engine;

/// <summary>How the game's own files in the data folder are written and, when unreadable, kept aside.</summary>
internal static class DataFile
{
    /// <summary>
    /// Writes through a temporary file in the same folder, flushed to disk and then renamed over
    /// <paramref name="path"/>, so a crash leaves either the old file or the new one, never a torn one.
    /// Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>; the temporary file is then gone.
    /// </summary>
    public static void WriteAtomically(string path, Action<Stream> write)
    {
        var temporary = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>
    /// Moves an unreadable file aside as PATH.corrupt-yyyyMMdd-HHmmss (with -2, -3… when taken) and returns
    /// the new name. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot.
    /// </summary>
    public static string SetAside(string path, DateTime utcNow)
    {
        var stamp = utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}.corrupt-{stamp}-{n}";
        File.Move(path, aside);
        return aside;
    }

    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind; the next save overwrites it.
        }
    }
}
