using System.Text.RegularExpressions;
using Stackyard.Engine;

namespace Stackyard.Desktop;

/// <summary>
/// Whether a folder given with --data-dir may become the game's data folder. The game writes a dozen files into it
/// and moves aside what it cannot read, so it must be the game's own: never the root or a system folder, and never a
/// folder that holds other files, unless it is empty, new, or already the game's (it holds the game's own files).
/// </summary>
internal static partial class DataFolderCheck
{
    // Folders of the system itself, and those that hold other users' or the system's files by design.
    private static readonly string[] s_systemFolders =
    [
        "/bin", "/boot", "/dev", "/etc", "/home", "/lib", "/lib32", "/lib64", "/libx32", "/media", "/mnt", "/opt",
        "/proc", "/root", "/run", "/sbin", "/srv", "/sys", "/tmp", "/usr", "/var", "/var/tmp",
    ];

    // Trees whose every folder belongs to the system.
    private static readonly string[] s_systemTrees = ["/bin", "/boot", "/dev", "/etc", "/lib", "/lib32", "/lib64", "/proc", "/sbin", "/sys", "/usr"];

    // Files only this game leaves in a folder: one of them makes a folder the game's.
    private static readonly string[] s_marks = [DataFolderClaim.FileName, KeyValueStore.FileName, FileLogSink.FileName];

    /// <summary>Why the folder cannot be the data folder, or null when it can.</summary>
    public static string? ProblemWith(string folder)
    {
        var path = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var real = ResolvedFolder(path);
        foreach (var candidate in new[] { path, real })
        {
            if (candidate is null)
            {
                continue;
            }
            if (Path.GetPathRoot(candidate) == candidate || candidate.Length == 0)
            {
                return "it is the root folder";
            }
            if (candidate == Path.TrimEndingDirectorySeparator(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)))
            {
                return "it is the home folder";
            }
            if (!OperatingSystem.IsWindows() && IsSystemFolder(candidate))
            {
                return "it is a system folder";
            }
        }
        if (!Directory.Exists(path))
        {
            return null;
        }
        string[] names;
        try
        {
            names = [.. Directory.EnumerateFileSystemEntries(path).Select(Path.GetFileName).OfType<string>()];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it cannot be listed ({e.Message})";
        }
        if (names.Any(name => Array.IndexOf(s_marks, name) >= 0))
        {
            return null;
        }
        var foreign = names.Where(name => !OwnFileName().IsMatch(name) && !AtomicFile.IsOwnTemporary(name)).Order(StringComparer.Ordinal).ToArray();
        return foreign.Length == 0
            ? null
            : $"it holds files that are not Stackyard's ({string.Join(", ", foreign.Take(3))}{(foreign.Length > 3 ? ", ..." : "")})";
    }

    private static bool IsSystemFolder(string path) =>
        Array.IndexOf(s_systemFolders, path) >= 0 ||
        s_systemTrees.Any(tree => path.StartsWith(tree + "/", StringComparison.Ordinal));

    // Where a folder given through a link really is (only its last step is followed: a link there is what people make).
    private static string? ResolvedFolder(string path)
    {
        try
        {
            return new DirectoryInfo(path).ResolveLinkTarget(returnFinalTarget: true)?.FullName is { } target
                ? Path.TrimEndingDirectorySeparator(target)
                : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    // What the game and its services put in the data folder; an operator may have put remote-config.json there first.
    [GeneratedRegex(@"^(settings\.json|stackyard(_[0-9]{3,})?\.log|stackyard\.lock|SdkConsent|SO_Firebase|SO_AdsData|ClsAdmob|ClsUnity|MapItem_[0-9]{2}|remote-config\.json|remote-config-fetched\.json|analytics(\.[0-9]+|\.sending\.[0-9]+-[0-9]+)?\.jsonl|push-token|screenshot-.+\.png|.+\.corrupt-.+)$", RegexOptions.CultureInvariant)]
    private static partial Regex OwnFileName();
}
