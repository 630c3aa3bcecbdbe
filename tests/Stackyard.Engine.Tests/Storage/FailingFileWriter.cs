using Stackyard.Engine;

namespace Stackyard.Engine.Tests.Storage;

/// <summary>Writes the first half of the content to the temporary file, then fails as a crash or full disk would.</summary>
internal sealed class FailingFileWriter : IFileWriter
{
    public int Failures { get; private set; }

    /// <summary>The cause the next failures give.</summary>
    public string Cause { get; set; } = "simulated failure mid-write";

    public bool TryCreateDurably(string path, ReadOnlySpan<byte> content)
    {
        using (var stream = new FileStream(path, FileMode.CreateNew))
        {
            stream.Write(content[..(content.Length / 2)]);
        }
        Failures++;
        throw new IOException(Cause);
    }

    public void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);
}
