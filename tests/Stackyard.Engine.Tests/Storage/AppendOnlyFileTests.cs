/*
 * Puts one kind of entry at the log path, tries to append to it and checks both the outcome and
 * the files left behind. Every case works in its own temporary folder, which Dispose removes.
 */
namespace Stackyard.Engine.Tests.Storage;

/// <summary>Appending never goes through a link, never waits on a FIFO and never writes into another user's file.</summary>
public sealed class AppendOnlyFileTests : IDisposable
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("stackyard-append-");

    public void Dispose() => _root.Delete(recursive: true);

    [SkippableTheory]
    [InlineData("nothing", true)]
    [InlineData("a file of this user", true)]
    [InlineData("a link", false)]
    [InlineData("a FIFO", false)]
    [InlineData("a folder", false)]
    [InlineData("another user's file", false)]
    public void Only_a_regular_file_of_this_user_or_none_is_appended_to(string entry, bool appended)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs and owners are made the Linux way.");
        Skip.If(entry == "another user's file" && !Environment.IsPrivilegedProcess, "giving a file to another user needs root.");
        // Serves as the link's target and must keep its text in every case, so a write that
        // followed the link would show here.
        var outside = Path.Combine(_root.FullName, "outside");
        File.WriteAllText(outside, "theirs");
        var path = Path.Combine(_root.FullName, "analytics.jsonl");
        // The "nothing" case has no branch, which leaves the path empty for Open to create the
        // file.
        switch (entry)
        {
            case "a file of this user": File.WriteAllText(path, "first\n"); break;
            case "a link": File.CreateSymbolicLink(path, outside); break;
            case "a FIFO": SpecialEntries.MakeFifo(path); break;
            case "a folder": Directory.CreateDirectory(path); break;
            case "another user's file": File.WriteAllText(path, "theirs"); SpecialEntries.GiveToAnotherUser(path); break;
        }

        // Opening a FIFO for writing can block until a reader appears, so the attempt runs on its
        // own task and a hang becomes a failed assertion after ten seconds. Record.Exception
        // yields null on success, which is what the comparison with appended relies on.
        var opening = Task.Run(() => Record.Exception(() =>
        {
            using var stream = AppendOnlyFile.Open(path);
            stream.Write("next\n"u8);
        }));

        Assert.True(opening.Wait(TimeSpan.FromSeconds(10)), "opening hung");
        Assert.Equal(appended, opening.Result is null);
        Assert.Equal("theirs", File.ReadAllText(outside));
        if (appended)
        {
            // The mode is checked only for a file that Open created; the existing file got its
            // mode from File.WriteAllText.
            if (entry == "nothing" && !OperatingSystem.IsWindows())
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
            }
            // The earlier line must still come first, which rules out truncating or overwriting.
            Assert.Equal(entry == "nothing" ? "next\n" : "first\nnext\n", File.ReadAllText(path));
        }
        else if (entry == "another user's file")
        {
            Assert.Equal("theirs", File.ReadAllText(path));
        }
    }
}
