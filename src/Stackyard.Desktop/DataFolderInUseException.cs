namespace Stackyard.Desktop;

/// <summary>
/// Another copy of the program holds the data folder, or the folder cannot be guarded against one, so this one
/// starts nothing and stops with <see cref="ExitCode"/>.
/// </summary>
internal sealed class DataFolderInUseException(string folder, string? reason = null)
    : Exception(reason ?? $"Another copy of Stackyard is running with the data folder {folder}: close it first, or give this copy a folder of its own with --data-dir.")
{
    public const int ExitCode = 4;

    public string Folder { get; } = folder;

    /// <summary>What a copy started for a window says when the running copy has brought its own window to the front instead.</summary>
    public string BroughtForwardMessage => $"Stackyard is already running with the data folder {Folder}: brought its window to the front.";
}
