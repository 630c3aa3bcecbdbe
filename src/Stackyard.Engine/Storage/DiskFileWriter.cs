namespace Stackyard.Engine;

internal sealed class DiskFileWriter : IFileWriter
{
    public const string FileTooLarge = "File too large: the file-size limit (ulimit -f) is reached";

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
            try
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            catch (ArgumentOutOfRangeException e)
            {
                // How .NET reports a write past the file-size limit (EFBIG): the disk refused it, as a full one does.
                throw new IOException(FileTooLarge, e);
            }
        }
        return true;
    }

    public void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);
}
