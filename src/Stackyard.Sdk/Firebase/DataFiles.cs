using System.Globalization;
using Stackyard.Engine;

namespace Stackyard.Sdk.Firebase;

/// <summary>
/// The services' files in the data folder. Only regular files are read, never through a link, and never more than a
/// given size; a file that fails that is renamed to NAME.corrupt-TIMESTAMP (never deleted) with one warning. Writes
/// go through <see cref="AtomicFile"/>, as the save files' do.
/// </summary>
internal sealed class DataFiles(string folder, TimeProvider clock, Log log)
{
    public string Folder { get; } = folder;

    public string PathOf(string fileName) => Path.Combine(Folder, fileName);

    /// <summary>
    /// The file's bytes; null when it does not exist or was refused (then <paramref name="refused"/> is true and the
    /// file has been moved aside). A file the program writes itself (<paramref name="mustBeOwn"/>) is refused when it
    /// belongs to another user.
    /// </summary>
    public byte[]? ReadSmallFile(string fileName, int maxBytes, string description, out bool refused, bool mustBeOwn = false)
    {
        refused = false;
        var path = PathOf(fileName);
        FileInfo info;
        try
        {
            info = new FileInfo(path);
            if (!info.Exists && !Directory.Exists(path) && info.LinkTarget is null)
            {
                return null;
            }
        }
        catch (Exception e) when (IsDiskFailure(e))
        {
            return null;
        }
        var problem = ProblemWith(info, maxBytes, mustBeOwn);
        if (problem is null)
        {
            try
            {
                // Read through a bounded buffer: the file may have grown since it was measured.
                using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
                var buffer = new byte[maxBytes + 1];
                var total = 0;
                int read;
                while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0)
                {
                    total += read;
                }
                if (total <= maxBytes)
                {
                    return buffer.AsSpan(0, total).ToArray();
                }
                problem = $"it is larger than {maxBytes} bytes";
            }
            catch (Exception e) when (IsDiskFailure(e))
            {
                problem = $"it cannot be read ({OneLine(e.Message)})";
            }
        }
        refused = true;
        MoveAside(fileName, description, problem);
        return null;
    }

    /// <summary>Renames a file the services cannot use out of the way, with one warning naming it.</summary>
    public void MoveAside(string fileName, string description, string reason)
    {
        var path = PathOf(fileName);
        var stamp = clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
        {
            aside = $"{path}.corrupt-{stamp}-{n}";
        }
        string outcome;
        try
        {
            if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget is null)
            {
                Directory.Move(path, aside);
            }
            else
            {
                File.Move(path, aside);
            }
            outcome = $"moved it to {Path.GetFileName(aside)}";
        }
        catch (Exception e) when (IsDiskFailure(e))
        {
            outcome = $"could not move it aside ({OneLine(e.Message)})";
        }
        log.Warning($"{description} {path} is not used ({OneLine(reason)}); {outcome}.");
    }

    /// <summary>Writes the file atomically, owner-only; false (with the reason) when the disk would not take it.</summary>
    public bool TryWrite(string fileName, ReadOnlySpan<byte> content, out string problem)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            AtomicFile.Write(PathOf(fileName), content);
            problem = "";
            return true;
        }
        catch (Exception e) when (IsDiskFailure(e))
        {
            problem = OneLine(e.Message);
            return false;
        }
    }

    /// <summary>Whether the folder exists or can be made.</summary>
    public bool CanCreateFolder()
    {
        try
        {
            Directory.CreateDirectory(Folder);
            return true;
        }
        catch (Exception e) when (IsDiskFailure(e))
        {
            return false;
        }
    }

    /// <summary>
    /// Why a path is no file to read: a link, a folder, too large, or empty; or, for a file the program writes
    /// (<paramref name="mustBeOwn"/>), another user's, which that user could read or has planted.
    /// </summary>
    public static string? ProblemWith(FileSystemInfo info, long maxBytes, bool mustBeOwn = false)
    {
        if (info.LinkTarget is not null)
        {
            return "it is a link, not a regular file";
        }
        if (mustBeOwn && DataEntry.BelongsToAnotherUser(info.FullName))
        {
            return "it belongs to another user";
        }
        if (info.Attributes.HasFlag(FileAttributes.Directory))
        {
            return "it is a folder, not a regular file";
        }
        if (info is FileInfo file && file.Length > maxBytes)
        {
            return $"it is larger than {maxBytes} bytes";
        }
        // Pipes, sockets and devices report no length, and opening a pipe can block for ever: an empty entry is
        // never opened. A real empty file holds no configuration either.
        if (info is FileInfo { Length: 0 })
        {
            return "it is empty or not a regular file";
        }
        return null;
    }

    public static bool IsDiskFailure(Exception e) => e is IOException or UnauthorizedAccessException;

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
