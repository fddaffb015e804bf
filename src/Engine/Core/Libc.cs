using System.Runtime.InteropServices;

namespace Splinerush.Engine;

/// <summary>
/// The few C library calls .NET has no API for, in one place. Every call says whether it worked; on a system
/// without them (not Linux, not glibc) <see cref="Available"/> is false and callers take their portable path.
/// </summary>
public static class Libc
{
    public const int O_RDONLY = 0, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    const int AT_EMPTY_PATH = 0x1000, STATX_TYPE = 0x1, StatxSize = 256, StatxModeOffset = 28;
    const int S_IFMT = 0xF000, S_IFREG = 0x8000;

    static bool missing = !OperatingSystem.IsLinux();
    static bool noTrim = missing; // glibc's alone: a C library without it keeps the other calls


    /// <summary>The calls can be made here (until one was found missing).</summary>
    public static bool Available => !missing;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    static extern int Fsync(int fd);
    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    static extern int Close(int fd);
    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
    [DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int MallocTrim(nuint pad);

    /// <summary>Hand the C heap's free pages back to the system; true when some went back.</summary>
    public static bool TrimHeap()
    {
        if (noTrim) return false;
        try { return MallocTrim(0) == 1; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { noTrim = true; return false; }
    }

    /// <summary>The last call's error as the system words it.</summary>
    public static string LastError() => Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());

    /// <summary>Flush a folder's entries (a rename in it) to the disk; null when done, else why not.</summary>
    public static string FsyncFolder(string dir)
    {
        if (missing) return null;
        try
        {
            int fd = Open(dir, O_RDONLY | O_CLOEXEC);
            if (fd < 0) return "open: " + LastError();
            string error = Fsync(fd) != 0 ? "fsync: " + LastError() : null;
            if (Close(fd) != 0) error ??= "close: " + LastError();
            return error;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { missing = true; return null; }
    }

    /// <summary>
    /// Open a file for reading without waiting (a FIFO with no writer would block the opener forever) and only
    /// when it is a regular file; null when it cannot be used, with why in <paramref name="error"/>, or when these
    /// calls are missing here (then <paramref name="error"/> is null too).
    /// </summary>
    public static Microsoft.Win32.SafeHandles.SafeFileHandle OpenRegularForReading(string path, out string error, out bool notFound)
    {
        error = null;
        notFound = false;
        if (missing) return null;
        try
        {
            int fd = Open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                notFound = errno == 2; // ENOENT
                error = Marshal.GetPInvokeErrorMessage(errno);
                return null;
            }
            var handle = new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true);
            var stat = new byte[StatxSize];
            if (Statx(fd, "", AT_EMPTY_PATH, STATX_TYPE, stat) != 0) { error = "statx: " + LastError(); handle.Dispose(); return null; }
            int mode = BitConverter.ToUInt16(stat, StatxModeOffset);
            if ((mode & S_IFMT) != S_IFREG) { error = "not a regular file"; handle.Dispose(); return null; }
            return handle;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { missing = true; error = null; return null; }
    }
}
