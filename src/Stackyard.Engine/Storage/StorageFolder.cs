using System.Text.RegularExpressions;

namespace Stackyard.Engine;

/// <summary>
/// The data folder as the stores see it: atomic, durable writes, capped reads of regular files only, and bad entries
/// moved aside, never deleted. Every write goes through <see cref="AtomicFile"/>; a crash or a power loss leaves the
/// old file or the new one. The program's own temporary files left by a crash are removed the first time the folder is
/// used, and nothing else. When the folder cannot be
/// created, one warning says so and the stores keep what was not written in memory.
/// </summary>
internal sealed partial class StorageFolder
{
    /// <summary>Longest file name most file systems take, in UTF-8 bytes (Windows counts UTF-16 units, never more).</summary>
    public const int MaxFileNameBytes = 255;

    /// <summary>What a temporary or a moved-aside name adds to a file name, at most.</summary>
    public const int ReservedSuffixBytes = 32;

    private readonly Log _log;
    private readonly TimeProvider _clock;
    private readonly IFileWriter _writer;
    private readonly Lock _lock = new();
    private readonly Dictionary<string, string> _reportedWriteFailures = new(StringComparer.Ordinal);
    private readonly TextWriter? _terminal;
    private readonly HashSet<string> _causesTold = new(StringComparer.Ordinal);
    private bool _started;
    private bool _unusable;

    /// <param name="terminal">Where a failed save is also said, once per cause, when the log does not reach the terminal (a bot run).</param>
    public StorageFolder(string path, Log log, TimeProvider clock, IFileWriter writer, TextWriter? terminal = null)
    {
        _terminal = terminal;
        FullPath = path;
        _log = log;
        _clock = clock;
        _writer = writer;
    }

    public string FullPath { get; }

    public Log Log => _log;

    public string PathOf(string fileName) => Path.Combine(FullPath, fileName);

    /// <summary>Whether a regular file of that name is there to be read (directly, or through a link inside the folder).</summary>
    public bool Exists(string fileName)
    {
        lock (_lock)
        {
            if (_unusable)
            {
                return false;
            }
            StartOnce();
            return Locate(fileName, out _) is not null;
        }
    }

    public EntryKind KindOf(string fileName) => DataEntry.KindOf(PathOf(fileName));

    /// <summary>
    /// Reads the file, at most <paramref name="maxBytes"/> of it; null when there is none. Anything that is not a
    /// regular file (a FIFO, a device, a socket, a folder, a link out of the data folder), a file over the cap and a
    /// file that cannot be read are moved aside with one warning, never opened or read further.
    /// </summary>
    public byte[]? Read(string fileName, string label, int maxBytes)
    {
        lock (_lock)
        {
            if (_unusable)
            {
                return null;
            }
            StartOnce();
            var source = Locate(fileName, out var refusal);
            if (source is null)
            {
                if (refusal is not null)
                {
                    MoveAside(fileName, label, refusal);
                }
                return null;
            }
            try
            {
                var content = ReadCapped(source, maxBytes);
                if (content is null)
                {
                    MoveAside(fileName, label, $"it is larger than {maxBytes} bytes");
                }
                return content;
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                return null;
            }
            catch (Exception e) when (IsDiskFailure(e))
            {
                MoveAside(fileName, label, e.Message);
                return null;
            }
        }
    }

    /// <summary>
    /// Writes the file atomically and durably; false when it could not be written (the caller keeps the content).
    /// A failure is logged each time its cause changes, naming <paramref name="label"/> and the cause.
    /// </summary>
    public bool TryWrite(string fileName, ReadOnlySpan<byte> content, string label)
    {
        lock (_lock)
        {
            if (_unusable)
            {
                return false;
            }
            try
            {
                Directory.CreateDirectory(FullPath);
            }
            catch (Exception e) when (IsDiskFailure(e))
            {
                // A folder that cannot even be created will not become usable during the run: stop trying.
                _unusable = true;
                _log.Warning($"Data folder {FullPath} cannot be created ({OneLine(e.Message)}); " +
                    "settings and save files are kept in memory for this run.");
                TellTerminal(OneLine(e.Message));
                return false;
            }
            StartOnce();
            var target = PathOf(fileName);
            if (!ClearBlocker(fileName, label))
            {
                ReportWriteFailure(fileName, label, $"{target} is taken by a folder or a special file that cannot be moved aside");
                return false;
            }
            try
            {
                AtomicFile.Write(target, content, _writer);
                _reportedWriteFailures.Remove(fileName);
                return true;
            }
            catch (Exception e) when (IsDiskFailure(e))
            {
                ReportWriteFailure(fileName, label, $"{OneLine(e.Message)}");
                return false;
            }
        }
    }

    /// <summary>Renames one regular file of the folder to a name that is free; false when either is not so.</summary>
    public bool TryRename(string fileName, string newName)
    {
        lock (_lock)
        {
            if (_unusable)
            {
                return false;
            }
            StartOnce();
            if (KindOf(fileName) != EntryKind.RegularFile || KindOf(newName) != EntryKind.Missing)
            {
                return false;
            }
            try
            {
                File.Move(PathOf(fileName), PathOf(newName), overwrite: false);
                DataEntry.SyncFolder(FullPath);
                return true;
            }
            catch (Exception e) when (IsDiskFailure(e))
            {
                _log.Warning($"Could not rename {PathOf(fileName)} to {newName} ({OneLine(e.Message)}).");
                return false;
            }
        }
    }

    /// <summary>Renames a bad entry out of the way, never deleting it, with one warning line naming it.</summary>
    public void MoveAside(string fileName, string label, string reason)
    {
        var path = PathOf(fileName);
        var aside = DataEntry.FreeAsideName(path, _clock);
        string outcome;
        try
        {
            DataEntry.Move(path, aside);
            outcome = $"moved it to {Path.GetFileName(aside)}";
        }
        catch (Exception e) when (IsDiskFailure(e))
        {
            outcome = $"could not move it aside ({OneLine(e.Message)}), so it is left alone";
        }
        _log.Warning($"{label} {path} is unreadable ({OneLine(reason)}); {outcome}; using defaults.");
    }

    /// <summary>Keeps a copy of the file as it is beside it (before a rewrite drops part of it); the copy's name, or null.</summary>
    public string? KeepCopyAside(string fileName)
    {
        var path = PathOf(fileName);
        var aside = DataEntry.FreeAsideName(path, _clock);
        try
        {
            File.Copy(path, aside, overwrite: false);
            return Path.GetFileName(aside);
        }
        catch (Exception e) when (IsDiskFailure(e))
        {
            return null;
        }
    }

    // The path to read for this name, or null: with a refusal when something is there that must not be opened.
    private string? Locate(string fileName, out string? refusal)
    {
        refusal = null;
        var path = PathOf(fileName);
        switch (DataEntry.KindOf(path))
        {
            case EntryKind.Missing:
                return null;
            case EntryKind.RegularFile:
                return path;
            case EntryKind.Directory:
                refusal = "it is a folder, not a file";
                return null;
            case EntryKind.Special:
                refusal = "it is not a regular file but a FIFO, a device or a socket";
                return null;
        }
        string? target;
        try
        {
            target = File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName;
        }
        catch (IOException e)
        {
            refusal = $"it is a link that cannot be followed: {e.Message}";
            return null;
        }
        if (target is null || !IsInsideFolder(target))
        {
            refusal = $"it is a link to {target} outside the data folder";
            return null;
        }
        if (DataEntry.KindOf(target) != EntryKind.RegularFile)
        {
            refusal = $"it is a link to {target}, which is not a regular file";
            return null;
        }
        return target;
    }

    private bool IsInsideFolder(string path)
    {
        var relative = Path.GetRelativePath(FullPath, Path.GetFullPath(path));
        return relative != "." && !Path.IsPathRooted(relative) &&
            relative != ".." && !relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    internal static byte[]? ReadCapped(string path, int maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        var buffer = new byte[Math.Min(maxBytes + 1L, Math.Max(stream.Length, 0) + 1)];
        var filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                if (filled > maxBytes)
                {
                    return null;
                }
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
            }
            var read = stream.Read(buffer, filled, buffer.Length - filled);
            if (read == 0)
            {
                break;
            }
            filled += read;
        }
        return filled > maxBytes ? null : buffer[..filled];
    }

    // A folder or special file where the new file must go would make the rename fail on every later write.
    private bool ClearBlocker(string fileName, string label)
    {
        var kind = KindOf(fileName);
        if (kind is not (EntryKind.Directory or EntryKind.Special))
        {
            return true;
        }
        MoveAside(fileName, label, kind == EntryKind.Directory
            ? "it is a folder, not a file, and blocks the write"
            : "it is not a regular file but a FIFO, a device or a socket, and blocks the write");
        return KindOf(fileName) is EntryKind.Missing;
    }

    // Runs once, at the first use of the folder: removes this program's temporary files a crash left (they are never
    // read). A shared folder's other files are never touched, whatever their names.
    private void StartOnce()
    {
        if (_started)
        {
            return;
        }
        _started = true;
        if (!Directory.Exists(FullPath))
        {
            return;
        }
        try
        {
            foreach (var path in Directory.EnumerateFileSystemEntries(FullPath))
            {
                if (AtomicFile.IsOwnTemporary(Path.GetFileName(path)) && DataEntry.KindOf(path) is not (EntryKind.Directory or EntryKind.Missing))
                {
                    DeleteQuietly(path);
                }
            }
        }
        catch (Exception e) when (IsDiskFailure(e))
        {
            _log.Warning($"Data folder {FullPath} cannot be listed ({OneLine(e.Message)}); leftover temporary files stay.");
        }
    }

    public void ReportWriteFailure(string fileName, string label, string cause)
    {
        if (_reportedWriteFailures.TryGetValue(fileName, out var last) && last == cause)
        {
            return;
        }
        _reportedWriteFailures[fileName] = cause;
        _log.Warning($"{label} could not be written to {PathOf(fileName)} ({cause}); it is kept in memory for this run.");
        TellTerminal(cause);
    }

    // The log may be on the very disk that is full: a player must hear that the progress is not being kept.
    private void TellTerminal(string cause)
    {
        // A system message names the file ("No space left on device : '/path'"): the cause is what is left.
        var general = FileNamedInMessage().Replace(cause, "");
        if (_terminal is null || !_causesTold.Add(general))
        {
            return;
        }
        try
        {
            _terminal.WriteLine($"Stackyard cannot save to {FullPath} ({general}): this run's progress is kept in memory only and is lost when the game closes.");
        }
        catch (IOException)
        {
            // No terminal to tell either.
        }
    }

    [GeneratedRegex(@"\s*:\s*'[^']*'", RegexOptions.CultureInvariant)]
    private static partial Regex FileNamedInMessage();

    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (IsDiskFailure(e))
        {
            // Its name is never reused and it is never read; the next start tries again.
        }
    }

    // An argument out of range is how .NET reports a write past the file-size limit (EFBIG) outside the safe writer,
    // as in the copy kept aside before a rewrite.
    private static bool IsDiskFailure(Exception e) => e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException;

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
