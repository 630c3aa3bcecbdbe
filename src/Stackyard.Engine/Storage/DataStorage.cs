namespace Stackyard.Engine;

/// <summary>
/// The data folder with its key/value settings and save files. The folder is the one the host set, or the
/// platform's per-user data folder; nothing touches the disk until the first read or write.
/// </summary>
public sealed class DataStorage
{
    private const string Publisher = "Velmor";
    private const string Product = "Stackyard";

    internal DataStorage(string dataFolder, Log log, TimeProvider clock, IFileWriter? writer = null, bool isDevelopmentBuild = false, TextWriter? terminal = null)
    {
        var folder = new StorageFolder(dataFolder, log, clock, writer ?? new DiskFileWriter(), terminal);
        DataFolder = folder.FullPath;
        Settings = new KeyValueStore(folder);
        SaveFiles = new SaveFileStore(folder, isDevelopmentBuild);
    }

    public string DataFolder { get; }

    public KeyValueStore Settings { get; }

    public SaveFileStore SaveFiles { get; }

    /// <summary>
    /// The folder a world with these options keeps its data in: the one set, else XDG_DATA_HOME (or ~/.local/share)
    /// on Linux, Application Support on macOS, the local application data on Windows, then "Velmor/Stackyard".
    /// </summary>
    public static string ResolveDataFolder(WorldOptions options)
    {
        if (!string.IsNullOrWhiteSpace(options.DataFolder))
        {
            return Path.GetFullPath(options.DataFolder);
        }
        return Path.GetFullPath(Path.Combine(PlatformDataHome(), Publisher, Product));
    }

    private static string PlatformDataHome()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            // %LOCALAPPDATA% on Windows, ~/Library/Application Support on macOS.
            return Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }
        // XDG asks that a relative XDG_DATA_HOME be ignored.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return xdg;
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
    }
}
