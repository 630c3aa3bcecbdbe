namespace Stackyard.Engine;

/// <summary>The two disk steps of an atomic write, kept apart so a test can fail one of them.</summary>
internal interface IFileWriter
{
    /// <summary>
    /// Creates <paramref name="path"/> as a new file, writes <paramref name="content"/> and flushes it to the disk.
    /// False, with nothing created, when something (a file, a link) is already there; an exception once the file
    /// exists leaves it for the caller to remove.
    /// </summary>
    bool TryCreateDurably(string path, ReadOnlySpan<byte> content);

    /// <summary>Renames <paramref name="source"/> over <paramref name="destination"/> in one step.</summary>
    void Replace(string source, string destination);
}
