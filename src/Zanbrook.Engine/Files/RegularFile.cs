using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Zanbrook.Engine;

/// <summary>
/// Opening a file for reading only when it is a plain file. A FIFO in a file's place would hold the game on
/// its open until someone writes to it, and a device never ends; both are refused without waiting.
/// </summary>
public static class RegularFile
{
    /// <summary>The open file; null with <paramref name="problem"/> set when it is there but not a plain file.</summary>
    public static FileStream? OpenRead(string path, out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        // Non-blocking, so that opening a FIFO returns at once; it changes nothing for a plain file's reads.
        int fd = open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == ENOENT || errno == ENOTDIR) throw new FileNotFoundException("no such file", path);
            if (errno == EACCES || errno == EPERM) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
            throw new IOException(Marshal.GetPInvokeErrorMessage(errno));
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        string? kind = Kind(fd);
        if (kind != null)
        {
            handle.Dispose();
            problem = $"is {kind}, not a plain file";
            return null;
        }
        return new FileStream(handle, FileAccess.Read, 1);
    }

    /// <summary>Null for a plain file, else what it is in words.</summary>
    static string? Kind(int fd)
    {
        var stat = new byte[256];
        int rc;
        try { rc = fstat(fd, stat); }
        catch (EntryPointNotFoundException) { rc = __fxstat(1, fd, stat); } // a C library older than its plain fstat
        if (rc != 0) return null;
        // Where st_mode sits in the kernel's stat: after dev, ino and nlink on x86-64, after dev and ino elsewhere.
        int offset = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 24 : 16;
        uint mode = BitConverter.ToUInt32(stat, offset) & S_IFMT;
        return mode switch
        {
            S_IFREG => null,
            S_IFIFO => "a FIFO",
            S_IFCHR or S_IFBLK => "a device",
            S_IFSOCK => "a socket",
            S_IFDIR => "a folder",
            _ => "not a plain file",
        };
    }

    const int O_RDONLY = 0, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    const int EPERM = 1, ENOENT = 2, EACCES = 13, ENOTDIR = 20;
    const uint S_IFMT = 0xF000, S_IFIFO = 0x1000, S_IFCHR = 0x2000, S_IFDIR = 0x4000, S_IFBLK = 0x6000, S_IFREG = 0x8000, S_IFSOCK = 0xC000;

    [DllImport("libc", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    static extern int fstat(int fd, byte[] buf);

    [DllImport("libc", SetLastError = true)]
    static extern int __fxstat(int version, int fd, byte[] buf);
}
