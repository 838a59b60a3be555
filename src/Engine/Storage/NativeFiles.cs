using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>
/// The few file calls .NET does not offer, on Linux: opening without ever blocking (a FIFO would hang
/// a plain open), asking an open file what kind it is, advisory locks and syncing a folder. Elsewhere
/// <see cref="Available"/> is false and callers fall back to what .NET offers.
/// </summary>
internal static class NativeFiles
{
    // The same values on every Linux architecture .NET runs on, except O_NOFOLLOW (see NoFollow).
    private const int ReadOnly = 0x0;
    private const int ReadWrite = 0x2;
    private const int Create = 0x40;
    private const int Append = 0x400;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;

    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const uint StatxSize = 0x200;
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int DirectoryType = 0x4000;

    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;

    public const int NoSuchFile = 2;
    public const int NoSuchDeviceOrAddress = 6;
    public const int WouldBlock = 11;
    public const int PermissionDenied = 13;
    public const int NotADirectory = 20;
    public const int TooManyLinks = 40;

    public static bool Available { get; } = OperatingSystem.IsLinux() && NoFollow != 0 && CanAsk();

    /// <summary>Kept by <see cref="Open"/> when a call fails: the error number and its text.</summary>
    public readonly record struct Failure(int Number, string Message);

    /// <summary>What an open file is.</summary>
    public enum Kind { Regular, Directory, Other }

    // x86 and x64 say 0x20000, the ARM family 0x8000; on anything else the links are not refused.
    private static int NoFollow => RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.X64 or Architecture.X86 => 0x20000,
        Architecture.Arm64 or Architecture.Arm => 0x8000,
        _ => 0,
    };

    /// <summary>Opens for reading; a FIFO or device opens at once instead of waiting for a writer.</summary>
    public static SafeFileHandle? OpenForReading(string path, out Failure failure) => Open(path, ReadOnly | NonBlocking | CloseOnExec, 0, out failure);

    /// <summary>
    /// Opens for appending (and reading, to check the last line), created when missing; a symlink is refused
    /// with <see cref="TooManyLinks"/>. A FIFO opens at once; ask <see cref="KindOf"/> before writing.
    /// </summary>
    public static SafeFileHandle? OpenForAppending(string path, out Failure failure) =>
        Open(path, ReadWrite | Create | Append | NonBlocking | CloseOnExec | NoFollow, Convert.ToInt32("644", 8), out failure);

    /// <summary>Opens or creates a lock file for reading and writing, not through a symlink.</summary>
    public static SafeFileHandle? OpenLockFile(string path, out Failure failure) =>
        Open(path, ReadWrite | Create | CloseOnExec | NoFollow, Convert.ToInt32("644", 8), out failure);

    public static Kind KindOf(SafeFileHandle file, out long size)
    {
        var buffer = new byte[256];
        int result = Statx(file.DangerousGetHandle().ToInt32(), "", AtEmptyPath, StatxType | StatxSize, buffer);
        if (result != 0) throw new IOException($"cannot tell what kind of file it is ({Marshal.GetLastPInvokeErrorMessage()})");
        int mode = BitConverter.ToUInt16(buffer, 28);
        size = BitConverter.ToInt64(buffer, 40);
        return (mode & TypeMask) switch
        {
            RegularType => Kind.Regular,
            DirectoryType => Kind.Directory,
            _ => Kind.Other,
        };
    }

    /// <summary>Takes an exclusive advisory lock without waiting; false when another process holds one.</summary>
    public static bool TryLockExclusive(SafeFileHandle file, out Failure failure)
    {
        failure = default;
        if (Flock(file.DangerousGetHandle().ToInt32(), LockExclusive | LockNonBlocking) == 0) return true;
        failure = LastFailure();
        return false;
    }

    /// <summary>Writes all of <paramref name="bytes"/> in one call; returns how many the system took.</summary>
    public static long WriteOnce(SafeFileHandle file, byte[] bytes, out Failure failure)
    {
        failure = default;
        long written = Write(file.DangerousGetHandle().ToInt32(), bytes, bytes.Length);
        if (written < 0) failure = LastFailure();
        return written;
    }

    /// <summary>Makes a rename inside <paramref name="folder"/> durable; best effort, as not every file system can.</summary>
    public static void SyncFolder(string folder)
    {
        var handle = Open(folder, ReadOnly | CloseOnExec, 0, out _);
        if (handle is null) return;
        using (handle) Fsync(handle.DangerousGetHandle().ToInt32());
    }

    // An old or unusual C library may lack statx or go by another name: then .NET's own calls serve.
    private static bool CanAsk()
    {
        const int CurrentFolder = -100;
        try
        {
            return Statx(CurrentFolder, "/", 0, StatxType, new byte[256]) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static SafeFileHandle? Open(string path, int flags, int mode, out Failure failure)
    {
        failure = default;
        int descriptor = OpenFile(path, flags, mode);
        if (descriptor >= 0) return new SafeFileHandle(descriptor, ownsHandle: true);
        failure = LastFailure();
        return null;
    }

    private static Failure LastFailure() => new(Marshal.GetLastPInvokeError(), Marshal.GetLastPInvokeErrorMessage());

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int OpenFile([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int directory, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int Flock(int descriptor, int operation);

    [DllImport("libc", EntryPoint = "write", SetLastError = true)]
    private static extern nint Write(int descriptor, byte[] buffer, nint count);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int descriptor);
}
