using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Holdout.Engine;

/// <summary>
/// The few POSIX calls .NET does not offer: the kind of a file (a FIFO or a device must never be
/// opened as if it were a file: the open blocks, or the read never ends), an open that cannot
/// block, and syncing a folder so that a rename in it survives a power cut. Linux and macOS only;
/// callers check <see cref="Supported"/>.
/// </summary>
internal static class UnixFiles
{
    public static bool Supported => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    // errno values and file-type bits are the same on Linux and macOS.
    const int ENOENT = 2;
    const int ENOTDIR = 20;
    const int FileTypeMask = 0xF000;

    // Linux: statx fills a layout that is the same on every architecture.
    const int AtCurrentFolder = -100;
    const int AtEmptyPath = 0x1000;
    const uint StatxType = 0x1;
    const int StatxModeOffset = 0x1C;

    // macOS: struct stat with 64-bit inodes starts with st_dev (4 bytes), then st_mode.
    const int MacModeOffset = 4;

    static bool Mac => OperatingSystem.IsMacOS();
    static bool MacIntel => Mac && RuntimeInformation.ProcessArchitecture == Architecture.X64;

    static int NonBlocking => Mac ? 0x4 : 0x800;
    static int CloseOnExec => Mac ? 0x1000000 : 0x80000;
    static int NoControllingTerminal => Mac ? 0x20000 : 0x100;

    /// <summary>What is at <paramref name="path"/>, links followed; <see cref="FileKind.Missing"/> when nothing is (a dangling link included).</summary>
    public static FileKind KindOf(string path)
    {
        var buffer = new byte[256];
        var name = NativePath(path);
        int result = OperatingSystem.IsLinux() ? Statx(AtCurrentFolder, name, 0, StatxType, buffer)
            : MacIntel ? StatMacIntel(name, buffer) : StatMac(name, buffer);
        if (result != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is ENOENT or ENOTDIR) return FileKind.Missing;
            throw new IOException($"'{path}' cannot be looked at: {Marshal.GetPInvokeErrorMessage(errno)}");
        }
        return KindFromBuffer(buffer);
    }

    /// <summary>
    /// Opens <paramref name="path"/> for reading without ever waiting: a FIFO with no writer or a
    /// terminal opens at once, and <paramref name="kind"/> tells what was opened.
    /// </summary>
    public static SafeFileHandle OpenForReading(string path, out FileKind kind)
    {
        int fd = Open(NativePath(path), NonBlocking | CloseOnExec | NoControllingTerminal, 0);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            string why = Marshal.GetPInvokeErrorMessage(errno);
            if (errno is ENOENT or ENOTDIR) throw new FileNotFoundException($"'{path}' does not exist: {why}", path);
            throw new IOException($"'{path}' cannot be opened: {why}");
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var buffer = new byte[256];
        int result = OperatingSystem.IsLinux() ? Statx(fd, [0], AtEmptyPath, StatxType, buffer)
            : MacIntel ? FstatMacIntel(fd, buffer) : FstatMac(fd, buffer);
        if (result != 0)
        {
            string why = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
            handle.Dispose();
            throw new IOException($"'{path}' cannot be looked at: {why}");
        }
        kind = KindFromBuffer(buffer);
        return handle;
    }

    /// <summary>
    /// Flushes a folder's entries to the disk, so that a file renamed into it is there after a
    /// power cut. Best effort: some file systems cannot sync a folder, and the rename has already
    /// happened; false tells that it did not work.
    /// </summary>
    public static bool SyncFolder(string folder)
    {
        int fd = Open(NativePath(folder), CloseOnExec, 0);
        if (fd < 0) return false;
        bool synced = Fsync(fd) == 0;
        Close(fd);
        return synced;
    }

    static FileKind KindFromBuffer(byte[] buffer)
    {
        int mode = BitConverter.ToUInt16(buffer, Mac ? MacModeOffset : StatxModeOffset);
        return (mode & FileTypeMask) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0x2000 => FileKind.CharacterDevice,
            0x6000 => FileKind.BlockDevice,
            0x1000 => FileKind.Fifo,
            0xC000 => FileKind.Socket,
            _ => FileKind.Other,
        };
    }

    static byte[] NativePath(string path)
    {
        if (path.Contains('\0', StringComparison.Ordinal)) throw new ArgumentException("A path cannot hold a NUL character.", nameof(path));
        var bytes = new byte[Encoding.UTF8.GetByteCount(path) + 1];
        Encoding.UTF8.GetBytes(path, bytes);
        return bytes;
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int Open(byte[] path, int flags, int mode);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    static extern int Close(int fd);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern int Statx(int folderFd, byte[] path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", EntryPoint = "stat", SetLastError = true)]
    static extern int StatMac(byte[] path, byte[] buffer);

    [DllImport("libc", EntryPoint = "fstat", SetLastError = true)]
    static extern int FstatMac(int fd, byte[] buffer);

    [DllImport("libc", EntryPoint = "stat$INODE64", SetLastError = true)]
    static extern int StatMacIntel(byte[] path, byte[] buffer);

    [DllImport("libc", EntryPoint = "fstat$INODE64", SetLastError = true)]
    static extern int FstatMacIntel(int fd, byte[] buffer);
}
