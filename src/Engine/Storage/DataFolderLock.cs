using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>
/// An exclusive advisory lock (flock) on <see cref="FileName"/> in a data folder, held for as long as the
/// game runs on that folder, so that two copies never overwrite each other's progress. The system drops
/// it when the process ends, however it ends, so a killed game never leaves a stale lock behind.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "housebreakers.lock";

    private readonly IDisposable? _held;

    private DataFolderLock(IDisposable? held) => _held = held;

    /// <summary>
    /// Takes the lock on <paramref name="folder"/>, making the folder when it is missing. Returns null with
    /// <paramref name="problem"/> set when another process holds it. A folder that cannot be made, or where no
    /// lock file can be made (read-only), gives an empty lock: nothing can be saved there either, so there is
    /// nothing to guard, and the stores report their own failures.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out string? problem)
    {
        problem = null;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(null);
        }
        var path = Path.Combine(folder, FileName);
        return NativeFiles.Available ? TryAcquireNatively(path, out problem) : TryAcquireManaged(path, out problem);
    }

    private static DataFolderLock? TryAcquireNatively(string path, out string? problem)
    {
        problem = null;
        SafeFileHandle? handle = NativeFiles.OpenLockFile(path, out var failure);
        if (handle is null)
        {
            if (failure.Number == NativeFiles.TooManyLinks) problem = $"'{path}' is a link; remove it";
            return problem is null ? new DataFolderLock(null) : null;
        }
        if (NativeFiles.TryLockExclusive(handle, out failure)) return new DataFolderLock(handle);
        handle.Dispose();
        problem = failure.Number == NativeFiles.WouldBlock
            ? $"another copy of the game is running on the data folder '{Path.GetDirectoryName(path)}'; close it first"
            : $"cannot lock '{path}' ({failure.Message})";
        return null;
    }

    private static DataFolderLock? TryAcquireManaged(string path, out string? problem)
    {
        problem = null;
        try
        {
            // .NET takes an exclusive advisory lock for FileShare.None where the system has them.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (UnauthorizedAccessException)
        {
            return new DataFolderLock(null);
        }
        catch (IOException)
        {
            problem = $"another copy of the game is running on the data folder '{Path.GetDirectoryName(path)}'; close it first";
            return null;
        }
    }

    public void Dispose() => _held?.Dispose();
}
