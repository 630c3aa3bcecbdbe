using System.Diagnostics;
using Stackyard.Services.Storage;

namespace Stackyard.Services.Tests.Service;

/// <summary>
/// The files the service writes (its SQLite database and the journal, WAL and shared-memory files beside it), each
/// with a link to a file of the operator's, a FIFO, a folder or another user's file planted at it: the service refuses
/// to open the database, saying which file and why, and changes nothing outside.
/// </summary>
public sealed class HostileDatabaseTests : IDisposable
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("stackyard-services-hostile-");

    public void Dispose() => _root.Delete(recursive: true);

    public static TheoryData<string, string> Plants
    {
        get
        {
            var data = new TheoryData<string, string>();
            foreach (var suffix in new[] { "", "-wal", "-shm", "-journal" })
            {
                foreach (var plant in new[] { "link out", "FIFO", "folder", "another user's file" })
                {
                    data.Add(suffix, plant);
                }
            }
            return data;
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Plants))]
    public void A_planted_entry_at_a_database_file_is_refused_by_name_and_never_written_through(string suffix, string plant)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs and owners are made the Linux way.");
        Skip.If(plant == "another user's file" && !Environment.IsPrivilegedProcess, "giving a file to another user needs root.");
        var database = Path.Combine(_root.FullName, "services.db");
        var target = database + suffix;
        var outside = Path.Combine(_root.FullName, "operator-notes.txt");
        File.WriteAllText(outside, "the operator's");
        switch (plant)
        {
            case "link out": File.CreateSymbolicLink(target, outside); break;
            case "FIFO": Run("mkfifo", target); break;
            case "folder": Directory.CreateDirectory(target); break;
            default: File.WriteAllText(target, ""); Run("chown", "4242:4242", target); break;
        }

        var opening = Task.Run(() => Record.Exception(() => SqliteServicesStore.Open(database).DisposeAsync().AsTask().Wait()));

        Assert.True(opening.Wait(TimeSpan.FromSeconds(20)), "opening the database hung");
        var refusal = Assert.IsType<StoreException>(opening.Result);
        Assert.StartsWith($"{target} ", refusal.Message, StringComparison.Ordinal);
        Assert.Equal("the operator's", File.ReadAllText(outside));
    }

    private static void Run(string program, params string[] arguments)
    {
        using var process = Process.Start(program, arguments);
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }
}
