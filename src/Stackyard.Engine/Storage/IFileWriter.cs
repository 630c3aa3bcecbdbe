namespace Stackyard.Engine;

/// <summary>The two disk steps of an atomic write, kept apart so a test can fail one of them.</summary>
internal interface IFileWriter
{
    /// <summary>Creates or truncates <paramref name="path"/>, writes <paramref name="content"/> and flushes it to the disk.</summary>
    void WriteDurably(string path, ReadOnlySpan<byte> content);

    /// <summary>Renames <paramref name="source"/> over <paramref name="destination"/> in one step.</summary>
    void Replace(string source, string destination);
}
