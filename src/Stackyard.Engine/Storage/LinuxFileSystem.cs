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
    private const int ErrorNoEntry = 2;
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

    // 0, the error number, or null when the C library has no statx.
    private static int? StatxOf(string path, uint mask, byte[] buffer)
    {
        try
        {
            return Statx(AtFdCwd, path, AtSymlinkNoFollow, mask, buffer) == 0 ? 0 : Marshal.GetLastPInvokeError();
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

    [DllImport(LibC, EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int descriptor);

    [DllImport(LibC, EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int descriptor);
}
