namespace Stackyard.Engine;

/// <summary>Looks at a path the way lstat does: a link is reported as a link, never as what it points to.</summary>
internal static class DataEntry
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

    /// <summary>Flushes a folder's entries to the disk where the platform allows it (not on Windows, where it cannot be opened).</summary>
    public static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsLinux())
        {
            LinuxFileSystem.SyncFolder(folder);
        }
    }
}
