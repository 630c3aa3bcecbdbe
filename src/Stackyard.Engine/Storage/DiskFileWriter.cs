namespace Stackyard.Engine;

internal sealed class DiskFileWriter : IFileWriter
{
    public bool TryCreateDurably(string path, ReadOnlySpan<byte> content)
    {
        FileStream stream;
        try
        {
            // CreateNew is O_CREAT | O_EXCL: it never opens what is already there, and never follows a link.
            stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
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
