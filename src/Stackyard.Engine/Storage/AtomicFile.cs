using System.Text.RegularExpressions;

namespace Stackyard.Engine;

/// <summary>
/// The one way the program writes a whole file, in every project: the content goes to a new temporary file beside
/// it, of an unpredictable name and created new (O_CREAT | O_EXCL, which never opens what is already there and never
/// follows a link), readable by its owner only, flushed to the disk, then renamed over the file, and the folder is
/// flushed after. A crash or a power loss leaves the old file or the new one, never half of one; a link, a FIFO or
/// another user's file planted at the path is replaced, never written through or opened.
/// </summary>
public static partial class AtomicFile
{
    /// <summary>What a temporary name adds to a file name, at most: ".", ".stackyard-", 12 letters and ".tmp".</summary>
    public const int TemporarySuffixBytes = 1 + 11 + RandomLength + 4;

    private const string RandomAlphabet = "abcdefghijklmnopqrstuvwxyz234567";
    private const int RandomLength = 12;
    private const int CreateAttempts = 4;

    private static readonly IFileWriter s_disk = new DiskFileWriter();

    /// <summary>
    /// Writes <paramref name="content"/> to <paramref name="path"/> as described above. Throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it could not be done (nothing is
    /// then left behind, and the old file is as it was); the folder must exist.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> content) => Write(path, content, s_disk);

    internal static void Write(string path, ReadOnlySpan<byte> content, IFileWriter writer)
    {
        var temporary = CreateTemporary(path, content, writer);
        try
        {
            writer.Replace(temporary, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DeleteQuietly(temporary);
            throw;
        }
        // The rename reaches the disk only with the folder's own entries.
        DataEntry.SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    /// <summary>
    /// Whether a name is one of this program's temporary files (".NAME.stackyard-xxxxxxxxxxxx.tmp"), or one of the
    /// fixed names earlier versions used ("settings.json.tmp", "push-token.tmp"): the only files a start may remove.
    /// </summary>
    public static bool IsOwnTemporary(string fileName) => OwnTemporaryName().IsMatch(fileName);

    // The name is drawn at random and the file created new, so nobody can plant a link where the content goes.
    private static string CreateTemporary(string path, ReadOnlySpan<byte> content, IFileWriter writer)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var name = Path.GetFileName(path);
        for (var attempt = 1; ; attempt++)
        {
            var temporary = Path.Combine(folder, $".{name}.stackyard-{RandomName()}.tmp");
            try
            {
                if (writer.TryCreateDurably(temporary, content))
                {
                    return temporary;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DeleteQuietly(temporary);
                throw;
            }
            if (attempt == CreateAttempts)
            {
                throw new IOException($"{CreateAttempts} fresh temporary names in {folder} were all taken");
            }
        }
    }

    // From a new GUID's random bytes, which come from the system's secure generator: RandomNumberGenerator would load
    // OpenSSL on Linux, megabytes that nothing else of a game start needs. Bytes 6 to 8 hold the GUID's version and
    // variant bits; 32 letters divide 256, so each letter is equally likely.
    private static string RandomName()
    {
        Span<byte> bytes = stackalloc byte[16];
        Guid.NewGuid().TryWriteBytes(bytes);
        Span<char> name = stackalloc char[RandomLength];
        for (var i = 0; i < RandomLength; i++)
        {
            name[i] = RandomAlphabet[bytes[i < 6 ? i : i + 3] % RandomAlphabet.Length];
        }
        return new string(name);
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Its name is never reused and it is never read; the next start removes it.
        }
    }

    [GeneratedRegex(@"^(\..+\.stackyard-[a-z2-7]{12}\.tmp|settings\.json\.tmp|push-token\.tmp)$", RegexOptions.CultureInvariant)]
    private static partial Regex OwnTemporaryName();
}
