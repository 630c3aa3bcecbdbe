namespace Stackyard.TestSupport;

/// <summary>
/// A fresh, empty folder of one test's own under the system's temporary folder, deleted with all it holds when the
/// test is done (a folder left behind, say by a file still open, does no harm and is left).
/// </summary>
public sealed class ScratchFolder : IDisposable
{
    public ScratchFolder(string kind = "stackyard-tests")
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), kind, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string PathOf(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the system's own cleaning.
        }
    }
}
