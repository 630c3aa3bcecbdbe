namespace Stackyard.Engine;

/// <summary>What sits at a path in the data folder, seen without following a link.</summary>
internal enum EntryKind
{
    Missing,
    RegularFile,
    Directory,
    SymbolicLink,

    /// <summary>A FIFO, a device or a socket: opening one can block forever or never end.</summary>
    Special,
}
