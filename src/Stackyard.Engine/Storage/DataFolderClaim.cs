namespace Stackyard.Engine;

/// <summary>
/// A data folder held for one program at a time. Two copies of a game on one folder each keep their own idea of the
/// progress and write it over the other's, and the one that quits last wins, so the second copy must not start. The
/// hold is an advisory lock (flock) on <see cref="FileName"/>, which the system lets go when the program ends in any
/// way, so a crash leaves nothing stale. On Linux the lock is taken by the system calls themselves, so no setting of
/// the runtime (DOTNET_SYSTEM_IO_DISABLEFILELOCKING) can switch it off; whatever takes the lock file's place (a folder,
/// a link, a FIFO, another user's file no copy holds) is moved aside first, and a lock that still cannot be held stops
/// the start (<see cref="DataFolderUnguardedException"/>) rather than letting it run unguarded. A folder that cannot
/// even be created runs unguarded: nothing can be written into it either.
/// </summary>
public sealed class DataFolderClaim : IDisposable
{
    public const string FileName = "stackyard.lock";

    private const int WouldBlock = 11;

    // The error a lock held by another open file gives: EWOULDBLOCK on Linux and on macOS, a sharing violation on Windows.
    private static readonly int[] s_heldElsewhereErrors = [WouldBlock, 35, unchecked((int)0x80070020)];

    private IDisposable? _lock;

    private DataFolderClaim(IDisposable? lockFile, IReadOnlyList<string> notices)
    {
        _lock = lockFile;
        Notices = notices;
    }

    /// <summary>What taking the folder moved aside, one line each, for the caller to show.</summary>
    public IReadOnlyList<string> Notices { get; }

    /// <summary>
    /// Takes the folder; false when another program (or another claim) holds it. Throws
    /// <see cref="DataFolderUnguardedException"/> when the folder could not be guarded.
    /// </summary>
    public static bool TryTake(string dataFolder, out DataFolderClaim claim)
    {
        claim = new DataFolderClaim(null, []);
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            Directory.CreateDirectory(dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
        if (OperatingSystem.IsLinux())
        {
            var notices = new List<string>();
            var descriptor = TakeLinux(path, notices);
            if (descriptor is null)
            {
                return false;
            }
            claim = new DataFolderClaim(new Microsoft.Win32.SafeHandles.SafeFileHandle(descriptor.Value, ownsHandle: true), notices);
            return true;
        }
        try
        {
            if (DataEntry.KindOf(path) is not (EntryKind.Missing or EntryKind.RegularFile))
            {
                throw new DataFolderUnguardedException(path, "its place is taken by something that is not a file");
            }
            claim = new DataFolderClaim(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), []);
            return true;
        }
        catch (IOException e) when (Array.IndexOf(s_heldElsewhereErrors, e.HResult) >= 0)
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderUnguardedException(path, e.Message);
        }
    }

    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
    }

    // The locked descriptor, or null when another program holds the lock.
    private static int? TakeLinux(string path, List<string> notices)
    {
        switch (DataEntry.KindOf(path))
        {
            case EntryKind.Missing:
                break;
            case EntryKind.RegularFile when !DataEntry.BelongsToAnotherUser(path):
                break;
            case EntryKind.RegularFile:
                // Another user's copy may hold it: it is moved aside only once it is plain that none does.
                if (IsHeldElsewhere(path))
                {
                    return null;
                }
                MoveAside(path, "belongs to another user", notices);
                break;
            case EntryKind.Directory:
                MoveAside(path, "is a folder", notices);
                break;
            case EntryKind.SymbolicLink:
                MoveAside(path, "is a link", notices);
                break;
            default:
                MoveAside(path, "is a FIFO, a device or a socket", notices);
                break;
        }
        var descriptor = LinuxFileSystem.OpenLockFile(path, create: true, out var error);
        if (descriptor < 0)
        {
            throw new DataFolderUnguardedException(path, $"it cannot be opened (error {error}: {Describe(error)})");
        }
        string? problem = LinuxFileSystem.Describe(descriptor) switch
        {
            null => "it cannot be examined",
            { Kind: not EntryKind.RegularFile } => "it is not a regular file",
            { OtherUsers: true } => "it belongs to another user",
            _ => null,
        };
        var locked = problem is null ? LinuxFileSystem.TryLock(descriptor) : 0;
        if (problem is null && locked == 0)
        {
            return descriptor;
        }
        LinuxFileSystem.CloseDescriptor(descriptor);
        if (locked == WouldBlock)
        {
            return null;
        }
        throw new DataFolderUnguardedException(path, problem ?? $"it cannot be locked (error {locked}: {Describe(locked)})");
    }

    private static bool IsHeldElsewhere(string path)
    {
        var descriptor = LinuxFileSystem.OpenLockFile(path, create: false, out var error);
        if (descriptor < 0)
        {
            throw new DataFolderUnguardedException(path, $"it belongs to another user and cannot be opened to see whether their copy runs (error {error}: {Describe(error)})");
        }
        var result = LinuxFileSystem.TryLock(descriptor);
        LinuxFileSystem.CloseDescriptor(descriptor);
        return result == WouldBlock;
    }

    private static void MoveAside(string path, string what, List<string> notices)
    {
        var aside = DataEntry.FreeAsideName(path, TimeProvider.System);
        try
        {
            DataEntry.Move(path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderUnguardedException(path, $"it {what} and cannot be moved aside ({e.Message})");
        }
        notices.Add($"The lock file {path} {what}; moved it to {Path.GetFileName(aside)}.");
    }

    private static string Describe(int error) => new System.ComponentModel.Win32Exception(error).Message;
}
