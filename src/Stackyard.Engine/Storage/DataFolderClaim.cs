namespace Stackyard.Engine;

/// <summary>
/// A data folder held for one program at a time. Two copies of a game on one folder each keep their own idea of the
/// progress and write it over the other's, and the one that quits last wins, so the second copy must not start. The
/// hold is an advisory lock on <see cref="FileName"/>, which the system lets go when the program ends in any way, so
/// a crash leaves nothing stale. A folder that cannot be guarded (it cannot be created, or the lock file's place is
/// taken by a link, a folder or a special file, which is never opened) runs unguarded, as before.
/// </summary>
public sealed class DataFolderClaim : IDisposable
{
    public const string FileName = "stackyard.lock";

    // The error a lock held by another open file gives: EWOULDBLOCK on Linux and on macOS, a sharing violation on Windows.
    private static readonly int[] HeldElsewhereErrors = [11, 35, unchecked((int)0x80070020)];

    private FileStream? _lock;

    private DataFolderClaim(FileStream? lockFile) => _lock = lockFile;

    /// <summary>Takes the folder; false when another program (or another claim) holds it.</summary>
    public static bool TryTake(string dataFolder, out DataFolderClaim claim)
    {
        claim = new DataFolderClaim(null);
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            Directory.CreateDirectory(dataFolder);
            if (DataEntry.KindOf(path) is not (EntryKind.Missing or EntryKind.RegularFile))
            {
                return true;
            }
            // Read and write, never read alone: opening a FIFO only to read would wait for a writer.
            var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }
            claim = new DataFolderClaim(new FileStream(path, options));
            return true;
        }
        catch (IOException e) when (Array.IndexOf(HeldElsewhereErrors, e.HResult) >= 0)
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
    }
}
