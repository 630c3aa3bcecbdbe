/*
 * Gives a test a unique root under the system's temporary folder. Only the root is created; the
 * data folder inside it is left to the store or the test, so tests can see whether anything was
 * written. The log and the fixed clock outlive each Open, so lines of successive runs add up.
 */
using Microsoft.Extensions.Time.Testing;
using Stackyard.Engine;

namespace Stackyard.Engine.Tests.Storage;

/// <summary>A data folder of its own with a log that tests can read; a new <see cref="Open"/> is a new run.</summary>
internal sealed class StorageFixture : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "stackyard-tests", Guid.NewGuid().ToString("N"));

    public StorageFixture()
    {
        Directory.CreateDirectory(_root);
        Folder = Path.Combine(_root, "data");
    }

    public string Folder { get; set; }

    public string Root => _root;

    public MemoryLogSink Log { get; } = new();

    public FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2026, 12, 22, 12, 0, 0, TimeSpan.Zero));

    public DataStorage Open(IFileWriter? writer = null)
    {
        var log = new Log();
        log.AddSink(Log);
        return new DataStorage(Folder, log, Clock, writer);
    }

    public int Warnings => Log.CountLevel(LogLevel.Warning);

    /// <summary>
    /// A folder that was never created counts as empty. Ordinal sorting makes the result comparable
    /// with a literal list.
    /// </summary>
    public string[] FilesInFolder() =>
        Directory.Exists(Folder) ? [.. Directory.GetFiles(Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal)!] : [];

    public void Dispose()
    {
        // Cleanup is best effort: an IOException here must not fail a test that passed.
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
