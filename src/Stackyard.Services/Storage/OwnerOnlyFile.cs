using Stackyard.Engine;

namespace Stackyard.Services.Storage;

/// <summary>
/// Makes sure the SQLite file is readable by its owner alone before SQLite opens it: a missing file is created new
/// with mode 0600 (never through a link, in a folder of mode 0700 when the service makes the folder), and a file
/// left readable by others by an earlier version is narrowed, with its journal files. SQLite gives the journal files
/// it makes the mode of the database file. SQLite opens the database and its journal files through links (and would
/// wait on a FIFO), so anything but a regular file of this user at any of them is refused first.
/// </summary>
internal static class OwnerOnlyFile
{
    private static readonly string[] s_companionSuffixes = ["", "-wal", "-shm", "-journal"];

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OwnerOnlyFolder = OwnerOnly | UnixFileMode.UserExecute;
    private const UnixFileMode OthersBits = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute |
        UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    public static void Prepare(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            // A new file takes its folder's access list there, which for the default folder is the user's alone.
            return;
        }
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null && !Directory.Exists(folder))
        {
            Directory.CreateDirectory(folder, OwnerOnlyFolder);
        }
        RefuseWhatIsNoFileOfOurs(path);
        var existing = new FileInfo(path);
        if (!existing.Exists)
        {
            try
            {
                // CreateNew is O_CREAT | O_EXCL: it never opens what is already there and never follows a link.
                using var created = new FileStream(path, new FileStreamOptions
                {
                    Mode = FileMode.CreateNew,
                    Access = FileAccess.Write,
                    UnixCreateMode = OwnerOnly,
                });
                created.Flush(flushToDisk: true);
                return;
            }
            catch (IOException) when (File.Exists(path) && new FileInfo(path).LinkTarget is null)
            {
                // Another instance starting at the same moment made it first.
            }
        }
        foreach (var file in new[] { path, path + "-wal", path + "-shm" })
        {
            if (File.Exists(file) && (File.GetUnixFileMode(file) & OthersBits) != 0)
            {
                File.SetUnixFileMode(file, File.GetUnixFileMode(file) & ~OthersBits);
            }
        }
    }

    // Looked at as the game's safe writer looks at a path: a link itself, never what it points to.
    private static void RefuseWhatIsNoFileOfOurs(string path)
    {
        foreach (var suffix in s_companionSuffixes)
        {
            var file = path + suffix;
            var problem = DataEntry.KindOf(file) switch
            {
                EntryKind.Missing => null,
                EntryKind.RegularFile when DataEntry.BelongsToAnotherUser(file) => "belongs to another user",
                EntryKind.RegularFile => null,
                EntryKind.SymbolicLink => "is a link",
                EntryKind.Directory => "is a folder",
                _ => "is a FIFO, a device or a socket",
            };
            if (problem is not null)
            {
                throw new StoreException($"{file} {problem}, not a file of this service; give the database file itself, or move it away");
            }
        }
    }
}
