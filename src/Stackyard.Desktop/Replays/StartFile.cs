using System.Security.Cryptography;

namespace Stackyard.Desktop.Replays;

/// <summary>A file the run found in its data folder at its start: its name, its SHA-256, and its content when small enough to carry.</summary>
internal sealed record StartFile(string Name, string Sha256, byte[]? Content)
{
    /// <summary>Content carried in a replay file, at most, over all its files; beyond it only the hashes are kept.</summary>
    public const int MaxCarriedBytes = 1024 * 1024;

    // The run's own traces: what the game writes about a run, never what it reads to start one.
    private static readonly string[] s_notState = ["stackyard.log", "stackyard.lock", "analytics.jsonl"];

    /// <summary>The data folder's stored files (its top level, regular files only), in name order; none for a folder not there yet.</summary>
    public static List<StartFile> Take(string folder)
    {
        var files = new List<StartFile>();
        if (!Directory.Exists(folder))
        {
            return files;
        }
        var carried = 0L;
        foreach (var path in Directory.EnumerateFiles(folder).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(path);
            var info = new FileInfo(path);
            if (info.LinkTarget is not null || IsTrace(name))
            {
                continue;
            }
            var content = File.ReadAllBytes(path);
            carried += content.Length;
            files.Add(new StartFile(name, Convert.ToHexStringLower(SHA256.HashData(content)), carried <= MaxCarriedBytes ? content : null));
        }
        return files;
    }

    /// <summary>Logs, the lock, screenshots and replays are traces of runs, not state a run starts from.</summary>
    public static bool IsTrace(string name) =>
        Array.IndexOf(s_notState, name) >= 0 || name.StartsWith("stackyard.log", StringComparison.Ordinal)
        || name.EndsWith(".png", StringComparison.Ordinal) || name.EndsWith(ReplayFile.Extension, StringComparison.Ordinal)
        || name.EndsWith(".tmp", StringComparison.Ordinal);
}
