/*
 * Exercises taking, refusing and releasing a claim on a data folder through
 * DataFolderClaim.TryTake, using real folders under a temporary root that Dispose deletes with its
 * content. A claim lasts until it is disposed, so the tests take one, try a second while the first
 * is held, and only then let go. Entries planted at DataFolderClaim.FileName before the first
 * claim show what happens when the lock file's path is already occupied.
 */
namespace Stackyard.Engine.Tests.Storage;

/// <summary>One program per data folder: a second claim is refused while the first holds, whatever took the lock file's place.</summary>
public sealed class DataFolderClaimTests : IDisposable
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("stackyard-claim-");

    public void Dispose() => _root.Delete(recursive: true);

    [Fact]
    public void A_folder_is_held_by_one_claim_at_a_time_and_free_again_once_it_is_let_go()
    {
        // Neither "new" nor "data" exists yet, so the first claim also has to create the nested
        // folders.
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
    [InlineData("another user's file")]
    public void A_lock_file_place_taken_by_something_else_is_moved_aside_unopened_and_the_folder_is_still_guarded(string entry)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs and links are made the Linux way.");
        Skip.If(entry == "another user's file" && !Environment.IsPrivilegedProcess, "giving a file to another user needs root.");
        var outside = Path.Combine(_root.FullName, "outside");
        var folder = Path.Combine(_root.FullName, "data");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, DataFolderClaim.FileName);
        switch (entry)
        {
            case "folder": Directory.CreateDirectory(path); break;
            case "FIFO": SpecialEntries.MakeFifo(path); break;
            case "link out": File.WriteAllText(outside, "theirs"); File.CreateSymbolicLink(path, outside); break;
            case "dangling link": File.CreateSymbolicLink(path, outside); break;
            default: File.WriteAllText(path, ""); SpecialEntries.GiveToAnotherUser(path); break;
        }

        // A FIFO opened to be read would hang here.
        var taking = Task.Run(() => (Taken: DataFolderClaim.TryTake(folder, out var claim), Claim: claim));

        // Wait gives up after ten seconds and returns false, so a hang fails here; Result is read
        // only afterwards because it would block without a limit.
        Assert.True(taking.Wait(TimeSpan.FromSeconds(10)), "Taking the folder hung.");
        var (taken, first) = taking.Result;
        Assert.True(taken);
        Assert.Contains("moved it to stackyard.lock.corrupt-", Assert.Single(first.Notices), StringComparison.Ordinal);
        // TryTake can also return true without guarding the folder, so only this refusal shows
        // that a working lock replaced the entry moved aside.
        Assert.False(DataFolderClaim.TryTake(folder, out _), "a second copy took the folder too");
        first.Dispose();
        // Only "link out" creates the outside file, which must still read "theirs"; elsewhere null
        // demands that nothing created it, notably through the dangling link, which points at that
        // path.
        Assert.Equal(entry == "link out" ? "theirs" : null, File.Exists(outside) ? File.ReadAllText(outside) : null);
    }

    [SkippableFact]
    public void Another_users_lock_file_that_their_copy_holds_keeps_the_folder_theirs()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && Environment.IsPrivilegedProcess, "giving a file to another user needs root on Linux.");
        Assert.True(DataFolderClaim.TryTake(_root.FullName, out var theirs));
        // Ownership changes while the claim is held, so the refusal has to come from the held
        // lock: the same kind of file with no holder is moved aside.
        SpecialEntries.GiveToAnotherUser(Path.Combine(_root.FullName, DataFolderClaim.FileName));

        Assert.False(DataFolderClaim.TryTake(_root.FullName, out _));
        theirs.Dispose();
    }

    [Fact]
    public void A_folder_that_cannot_be_created_runs_unguarded()
    {
        var file = Path.Combine(_root.FullName, "a-file");
        File.WriteAllText(file, "");

        // A regular file cannot have children, so creating the folder fails; TryTake still returns
        // true and hands out a claim that is disposed like any other.
        Assert.True(DataFolderClaim.TryTake(Path.Combine(file, "data"), out var claim));
        claim.Dispose();
    }

    private static bool Release(DataFolderClaim claim)
    {
        claim.Dispose();
        return true;
    }
}
