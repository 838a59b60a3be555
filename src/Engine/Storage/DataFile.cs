using System.Globalization;

namespace Engine;

/// <summary>How the game's own files are read, written and, when unreadable, kept aside.</summary>
public static class DataFile
{
    /// <summary>No file of the game comes near this; anything bigger is not one of ours.</summary>
    public const int MaxBytes = 1024 * 1024;

    private const string TemporarySuffix = ".tmp";

    /// <summary>What <see cref="Read"/> found.</summary>
    public enum Outcome
    {
        /// <summary>A regular file of at most <see cref="MaxBytes"/>, read whole.</summary>
        Read,
        Missing,
        /// <summary>A FIFO, a device, a socket or a link to one: never opened for its contents.</summary>
        NotAFile,
        TooBig,
        /// <summary>There, but it could not be read: no permission, a folder in its place, a failing disk.</summary>
        Unreadable,
    }

    /// <summary>The outcome, the bytes when read, and for the other outcomes a few words on the problem.</summary>
    public readonly record struct Content(Outcome Outcome, byte[] Bytes, string Problem);

    /// <summary>
    /// Reads <paramref name="path"/> when it is a regular file of at most <see cref="MaxBytes"/>. Never
    /// waits on a FIFO and never reads more than the cap from a device; throws nothing for I/O failures.
    /// </summary>
    public static Content Read(string path)
    {
        try
        {
            return NativeFiles.Available ? ReadNatively(path) : ReadManaged(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Problem(Outcome.Unreadable, e.Message);
        }
    }

    private static Content ReadNatively(string path)
    {
        using var handle = NativeFiles.OpenForReading(path, out var failure);
        if (handle is null)
        {
            return failure.Number switch
            {
                NativeFiles.NoSuchFile or NativeFiles.NotADirectory => Problem(Outcome.Missing, failure.Message),
                NativeFiles.NoSuchDeviceOrAddress => Problem(Outcome.NotAFile, "is not a regular file"),
                _ => Problem(Outcome.Unreadable, failure.Message),
            };
        }
        var kind = NativeFiles.KindOf(handle, out long size);
        if (kind == NativeFiles.Kind.Directory) return Problem(Outcome.Unreadable, "is a folder");
        if (kind != NativeFiles.Kind.Regular) return Problem(Outcome.NotAFile, "is not a regular file");
        if (size > MaxBytes) return TooBig();
        using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        return ReadCapped(stream);
    }

    private static Content ReadManaged(string path)
    {
        var info = new FileInfo(path);
        if (Directory.Exists(path)) return Problem(Outcome.Unreadable, "is a folder");
        if (!info.Exists) return Problem(Outcome.Missing, "is missing");
        if (info.Length > MaxBytes) return TooBig();
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
            return ReadCapped(stream);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return Problem(Outcome.Missing, e.Message);
        }
    }

    // The size asked first can be out of date, so the read stops one byte past the cap in any case.
    private static Content ReadCapped(Stream stream)
    {
        var buffer = new byte[MaxBytes + 1];
        int total = 0, read;
        while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0) total += read;
        return total > MaxBytes ? TooBig() : new Content(Outcome.Read, buffer[..total], "");
    }

    private static Content TooBig() => Problem(Outcome.TooBig, $"is larger than {MaxBytes / 1024 / 1024} MB");

    private static Content Problem(Outcome outcome, string problem) => new(outcome, [], problem);

    /// <summary>
    /// Writes through a new temporary file of a random name in the same folder (created afresh, so never
    /// through a link planted there), flushed to disk, renamed over <paramref name="path"/>, then syncs the
    /// folder so the rename itself survives a power cut. A crash leaves the old file or the new one,
    /// never a torn one. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>;
    /// the temporary file is then gone.
    /// </summary>
    public static void WriteAtomically(string path, Action<Stream> write)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temporary = TemporaryName(path);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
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
        if (NativeFiles.Available) NativeFiles.SyncFolder(folder);
    }

    /// <summary>
    /// Removes the temporary files of <paramref name="fileName"/> that a killed process left in
    /// <paramref name="folder"/>. Only call it while no other process may be writing that file.
    /// </summary>
    public static void RemoveStaleTemporaries(string folder, string fileName)
    {
        string[] stale;
        try
        {
            stale = Directory.GetFiles(folder, fileName + ".*" + TemporarySuffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var path in stale)
        {
            if (IsTemporaryOf(Path.GetFileName(path), fileName)) TryDelete(path);
        }
    }

    /// <summary>
    /// True for NAME.&lt;16 hex digits&gt;.tmp, the temporaries of NAME, and for NAME.&lt;digits&gt;.tmp,
    /// which older versions named by process id; false for any other name.
    /// </summary>
    internal static bool IsTemporaryOf(string candidate, string fileName)
    {
        if (!candidate.StartsWith(fileName + ".", StringComparison.Ordinal) || !candidate.EndsWith(TemporarySuffix, StringComparison.Ordinal)) return false;
        var middle = candidate.AsSpan(fileName.Length + 1, candidate.Length - fileName.Length - 1 - TemporarySuffix.Length);
        if (middle.Length == 16 && !middle.ContainsAnyExcept("0123456789abcdef")) return true;
        return middle.Length is > 0 and <= 10 && !middle.ContainsAnyExcept("0123456789");
    }

    private static string TemporaryName(string path) => $"{path}.{RandomHex16()}{TemporarySuffix}";

    /// <summary>
    /// Sixteen lower-case hex digits no other process can foresee, for names made afresh beside a file. From the
    /// system's random source as a new Guid draws it: the cryptography library (loaded for this alone it costs a
    /// start some 10 ms) is not needed for a name.
    /// </summary>
    public static string RandomHex16()
    {
        Span<byte> bytes = stackalloc byte[16];
        Guid.NewGuid().TryWriteBytes(bytes);
        // The version and variant sit in bytes 7 and 8; the first four and the last four are all random.
        bytes[12..].CopyTo(bytes[4..]);
        return Convert.ToHexStringLower(bytes[..8]);
    }

    /// <summary>
    /// Moves an unreadable file aside as PATH.corrupt-yyyyMMdd-HHmmss (with -2, -3… when taken) and returns
    /// the new name. A link is moved itself, not what it points to. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when it cannot.
    /// </summary>
    public static string SetAside(string path, DateTime utcNow)
    {
        var stamp = utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (var n = 2; Path.Exists(aside) || new FileInfo(aside).LinkTarget is not null; n++) aside = $"{path}.corrupt-{stamp}-{n}";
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
            // Left behind; the next start removes it.
        }
    }
}
