/*
 * Exercises DataFolderClaim.TryTake against real folders below a temporary root, which is deleted
 * after each test. TryTake returns false when another claim holds the folder, and true when the
 * caller may go on, which covers a folder where no lock file can be made. A claim lasts until it
 * is disposed, so each test disposes what it took before the root is deleted.
 */
namespace Stackyard.Engine.Tests.Storage;

/// <summary>One program per data folder: a second claim is refused while the first holds, and a folder that cannot be guarded still runs.</summary>
public sealed class DataFolderClaimTests : IDisposable
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("stackyard-claim-");

    public void Dispose() => _root.Delete(recursive: true);

    [Fact]
    public void A_folder_is_held_by_one_claim_at_a_time_and_free_again_once_it_is_let_go()
    {
        // Neither "new" nor "data" exists yet, so taking the claim has to create the whole path.
        var folder = Path.Combine(_root.FullName, "new", "data");

        Assert.True(DataFolderClaim.TryTake(folder, out var first));
        Assert.False(DataFolderClaim.TryTake(folder, out _));
        first.Dispose();
        Assert.True(DataFolderClaim.TryTake(folder, out var again));
        again.Dispose();
    }

    [SkippableTheory]
    [InlineData("folder")]
    [InlineData("FIFO")]
    [InlineData("link out")]
    [InlineData("dangling link")]
    public void A_lock_file_place_taken_by_something_else_is_never_opened_and_the_folder_runs_unguarded(string entry)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs and links are made the Linux way.");
        var outside = Path.Combine(_root.FullName, "outside");
        var path = Path.Combine(_root.FullName, DataFolderClaim.FileName);
        switch (entry)
        {
            case "folder": Directory.CreateDirectory(path); break;
            case "FIFO": SpecialEntries.MakeFifo(path); break;
            case "link out": File.WriteAllText(outside, "theirs"); File.CreateSymbolicLink(path, outside); break;
            case "dangling link": File.CreateSymbolicLink(path, outside); break;
        }

        // A FIFO opened to be read would hang here.
        var taking = Task.Run(() => DataFolderClaim.TryTake(_root.FullName, out var claim) && Release(claim));

        // The bounded wait turns a blocked open into a failed test instead of a stalled run.
        Assert.True(taking.Wait(TimeSpan.FromSeconds(10)), "Taking the folder hung.");
        Assert.True(taking.Result);
        // For the dangling link the expected value is null: writing through the link would have
        // created the outside file.
        Assert.Equal(entry == "link out" ? "theirs" : null, File.Exists(outside) ? File.ReadAllText(outside) : null);
    }

    [Fact]
    public void A_folder_that_cannot_be_created_runs_unguarded()
    {
        // A regular file can't have children, so creating "data" below it fails.
        var file = Path.Combine(_root.FullName, "a-file");
        File.WriteAllText(file, "");

        Assert.True(DataFolderClaim.TryTake(Path.Combine(file, "data"), out var claim));
        claim.Dispose();
    }

    /// <summary>
    /// Gives the disposal a bool result, so it can follow TryTake in one &amp;&amp; expression.
    /// </summary>
    private static bool Release(DataFolderClaim claim)
    {
        claim.Dispose();
        return true;
    }
}
