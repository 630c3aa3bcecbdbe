namespace Stackyard.Engine;

/// <summary>The data folder's lock could not be held, so a second copy could not be kept out: the start stops.</summary>
public sealed class DataFolderUnguardedException(string lockFile, string reason)
    : IOException($"The lock file {lockFile} cannot guard the data folder against a second copy of the game ({reason}); remove it, or give this copy another folder with --data-dir.");
