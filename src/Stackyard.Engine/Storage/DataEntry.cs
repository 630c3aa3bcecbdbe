using System.Globalization;

namespace Stackyard.Engine;

/// <summary>Looks at a path the way lstat does: a link is reported as a link, never as what it points to.</summary>
public static class DataEntry
{
    public static EntryKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux() && LinuxFileSystem.KindOf(path) is { } kind)
        {
            return kind;
        }
        return ManagedKindOf(path);
    }

    // Elsewhere .NET tells links and folders apart but sees FIFOs and devices as plain files; Windows keeps neither
    // in an ordinary folder.
    private static EntryKind ManagedKindOf(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
        {
            return EntryKind.SymbolicLink;
        }
        if (info.Exists)
        {
            return EntryKind.RegularFile;
        }
        return Directory.Exists(path) ? EntryKind.Directory : EntryKind.Missing;
    }

    /// <summary>
    /// Whether the entry belongs to another user than the one this program runs as: a file of the program's that
    /// another user can read, or planted by one. False where the system cannot say (Windows).
    /// </summary>
    public static bool BelongsToAnotherUser(string path) => OperatingSystem.IsLinux() && LinuxFileSystem.IsOtherUsers(path) is true;

    /// <summary>Renames a file, a link, a FIFO or a folder: the entry itself, never what a link points to.</summary>
    public static void Move(string path, string destination)
    {
        if (KindOf(path) == EntryKind.Directory)
        {
            Directory.Move(path, destination);
        }
        else
        {
            File.Move(path, destination);
        }
    }

    /// <summary>A free name beside the entry to keep it under: "NAME.corrupt-20261222T120000Z", then "-2" and on.</summary>
    public static string FreeAsideName(string path, TimeProvider clock)
    {
        var stamp = clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (var n = 2; KindOf(aside) != EntryKind.Missing; n++)
        {
            aside = $"{path}.corrupt-{stamp}-{n}";
        }
        return aside;
    }

    /// <summary>Flushes a folder's entries to the disk where the platform allows it (not on Windows, where it cannot be opened).</summary>
    public static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsLinux())
        {
            LinuxFileSystem.SyncFolder(folder);
        }
    }
}
