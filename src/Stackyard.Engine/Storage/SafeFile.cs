namespace Stackyard.Engine;

/// <summary>
/// The data folder's atomic, durable write for a file anywhere (a report, a replay): created new under an
/// unpredictable name, never through a link, flushed, then renamed over the old file.
/// </summary>
public static class SafeFile
{
    /// <summary>Writes the file; false when it could not be written, with the cause logged once under <paramref name="label"/>.</summary>
    public static bool TryWrite(string path, ReadOnlySpan<byte> content, string label, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var full = Path.GetFullPath(path);
        var folder = new StorageFolder(Path.GetDirectoryName(full)!, log, TimeProvider.System, new DiskFileWriter());
        return folder.TryWrite(Path.GetFileName(full), content, label);
    }
}
