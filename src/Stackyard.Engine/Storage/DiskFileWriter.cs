namespace Stackyard.Engine;

internal sealed class DiskFileWriter : IFileWriter
{
    public bool TryCreateDurably(string path, ReadOnlySpan<byte> content)
    {
        // CreateNew is O_CREAT | O_EXCL: it never opens what is already there, and never follows a link.
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 0 };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        FileStream stream;
        try
        {
            stream = new FileStream(path, options);
        }
        catch (IOException) when (DataEntry.KindOf(path) != EntryKind.Missing)
        {
            return false;
        }
        using (stream)
        {
            stream.Write(content);
            stream.Flush(flushToDisk: true);
        }
        return true;
    }

    public void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);
}
