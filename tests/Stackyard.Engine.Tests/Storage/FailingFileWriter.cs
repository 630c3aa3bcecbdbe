using Stackyard.Engine;

namespace Stackyard.Engine.Tests.Storage;

/// <summary>Writes the first half of the content to the temporary file, then fails as a crash or full disk would.</summary>
internal sealed class FailingFileWriter : IFileWriter
{
    public int Failures { get; private set; }

    public void WriteDurably(string path, ReadOnlySpan<byte> content)
    {
        File.WriteAllBytes(path, content[..(content.Length / 2)].ToArray());
        Failures++;
        throw new IOException("simulated failure mid-write");
    }

    public void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);
}
