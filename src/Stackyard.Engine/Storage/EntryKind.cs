namespace Stackyard.Engine;

/// <summary>What sits at a path, seen without following a link.</summary>
public enum EntryKind
{
    Missing,
    RegularFile,
    Directory,
    SymbolicLink,

    /// <summary>A FIFO, a device or a socket: opening one can block forever or never end.</summary>
    Special,
}
