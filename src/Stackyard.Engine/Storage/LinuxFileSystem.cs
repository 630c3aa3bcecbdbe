using System.Runtime.InteropServices;

namespace Stackyard.Engine;

/// <summary>
/// The calls .NET does not offer: the file type and owner of a path without following a link (statx, whose buffer has
/// one layout on every Linux architecture, unlike stat), this program's user, and fsync of a folder so a rename
/// survives a power loss.
/// </summary>
internal static class LinuxFileSystem
{
    private const string LibC = "libc.so.6";
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const uint StatxUid = 0x8;
    private const int StatxUidOffset = 20;
    private const int StatxBufferSize = 256;
    private const int StatxModeOffset = 28;
    private const int FileTypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int DirectoryType = 0x4000;
    private const int LinkType = 0xA000;
    private const int ReadOnly = 0;
    private const int AtEmptyPath = 0x1000;
    private const int WriteOnly = 1;
    private const int ReadWrite = 2;
    private const int Append = 0x400;
    private const int Create = 0x40;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;
    private const int OwnerReadWrite = 0x180;
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int ErrorNoEntry = 2;

    // O_NOFOLLOW is one of the few flags whose value differs between architectures.
    private static readonly int s_noFollow = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;
    private const int ErrorNotDirectory = 20;

    /// <summary>The kind of entry at the path, or null when this system's C library cannot say.</summary>
    public static EntryKind? KindOf(string path)
    {
        var buffer = new byte[StatxBufferSize];
        var result = StatxOf(path, StatxType, buffer);
        if (result is not 0)
        {
            return result is ErrorNoEntry or ErrorNotDirectory ? EntryKind.Missing : null;
        }
        // The buffer holds the kernel's struct in the machine's own byte order.
        var mode = MemoryMarshal.Read<ushort>(buffer.AsSpan(StatxModeOffset)) & FileTypeMask;
        return mode switch
        {
            RegularType => EntryKind.RegularFile,
            DirectoryType => EntryKind.Directory,
            LinkType => EntryKind.SymbolicLink,
            _ => EntryKind.Special,
        };
    }

    /// <summary>Whether the entry at the path (a link itself, never its target) belongs to a user other than this program's; null when unknown.</summary>
    public static bool? IsOtherUsers(string path)
    {
        var buffer = new byte[StatxBufferSize];
        if (StatxOf(path, StatxUid, buffer) is not 0)
        {
            return null;
        }
        try
        {
            return MemoryMarshal.Read<uint>(buffer.AsSpan(StatxUidOffset)) != GetEffectiveUser();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Opens (or creates, owner-only) a file to hold a lock on, never through a link and never waiting on a FIFO; the
    /// descriptor, or -1 with the error number in <paramref name="error"/>.
    /// </summary>
    public static int OpenLockFile(string path, bool create, out int error)
    {
        var descriptor = OpenWithMode(path, (create ? ReadWrite | Create : ReadOnly) | s_noFollow | NonBlocking | CloseOnExec, OwnerReadWrite);
        error = descriptor < 0 ? Marshal.GetLastPInvokeError() : 0;
        return descriptor;
    }

    /// <summary>
    /// Opens a file for appending, created owner-only when missing, never through a link and never waiting on a FIFO;
    /// the descriptor, or -1 with the error number in <paramref name="error"/>.
    /// </summary>
    public static int OpenForAppend(string path, out int error)
    {
        var descriptor = OpenWithMode(path, WriteOnly | Create | Append | s_noFollow | NonBlocking | CloseOnExec, OwnerReadWrite);
        error = descriptor < 0 ? Marshal.GetLastPInvokeError() : 0;
        return descriptor;
    }

    /// <summary>What an open descriptor is, and whether it belongs to another user (fstat, by statx on the descriptor).</summary>
    public static (EntryKind Kind, bool OtherUsers)? Describe(int descriptor)
    {
        var buffer = new byte[StatxBufferSize];
        if (StatxOf(descriptor, "", AtEmptyPath, StatxType | StatxUid, buffer) is not 0)
        {
            return null;
        }
        var mode = MemoryMarshal.Read<ushort>(buffer.AsSpan(StatxModeOffset)) & FileTypeMask;
        var kind = mode == RegularType ? EntryKind.RegularFile : mode == DirectoryType ? EntryKind.Directory : EntryKind.Special;
        return (kind, MemoryMarshal.Read<uint>(buffer.AsSpan(StatxUidOffset)) != GetEffectiveUser());
    }

    /// <summary>Takes an exclusive lock on the descriptor without waiting: 0, or the error number (EWOULDBLOCK: held elsewhere).</summary>
    public static int TryLock(int descriptor) => Flock(descriptor, LockExclusive | LockNonBlocking) == 0 ? 0 : Marshal.GetLastPInvokeError();

    public static void CloseDescriptor(int descriptor) => _ = Close(descriptor);

    // 0, the error number, or null when the C library has no statx.
    private static int? StatxOf(string path, uint mask, byte[] buffer) => StatxOf(AtFdCwd, path, AtSymlinkNoFollow, mask, buffer);

    private static int? StatxOf(int directory, string path, int flags, uint mask, byte[] buffer)
    {
        try
        {
            return Statx(directory, path, flags, mask, buffer) == 0 ? 0 : Marshal.GetLastPInvokeError();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Flushes the folder's entries (a rename into it) to the disk; false where that cannot be done.</summary>
    public static bool SyncFolder(string folder)
    {
        try
        {
            var descriptor = Open(folder, ReadOnly);
            if (descriptor < 0)
            {
                return false;
            }
            var synced = Fsync(descriptor) == 0;
            _ = Close(descriptor);
            return synced;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport(LibC, EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int directory, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    [DllImport(LibC, EntryPoint = "geteuid")]
    private static extern uint GetEffectiveUser();

    [DllImport(LibC, EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport(LibC, EntryPoint = "open", SetLastError = true)]
    private static extern int OpenWithMode([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport(LibC, EntryPoint = "flock", SetLastError = true)]
    private static extern int Flock(int descriptor, int operation);

    [DllImport(LibC, EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int descriptor);

    [DllImport(LibC, EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int descriptor);
}
