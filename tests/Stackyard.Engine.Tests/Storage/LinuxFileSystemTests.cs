/*
 * Checks the folder flush and the entry kinds of LinuxFileSystem against real entries on disk.
 * xUnit builds a new instance of the class for each test, so each one gets its own fixture folder,
 * which Dispose deletes. Both tests skip themselves on other systems.
 */
using Stackyard.Engine;

namespace Stackyard.Engine.Tests.Storage;

public sealed class LinuxFileSystemTests : IDisposable
{
    private readonly StorageFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [SkippableFact]
    public void A_folder_is_flushed_to_the_disk_and_a_missing_one_is_reported_as_not_flushed()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The folder flush is the Linux call.");

        Assert.True(LinuxFileSystem.SyncFolder(_fixture.Root));
        Assert.False(LinuxFileSystem.SyncFolder(Path.Combine(_fixture.Root, "missing")));
    }

    [SkippableFact]
    public void Kinds_are_told_apart_without_following_links()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The entry kinds are read with the Linux call.");
        var file = Path.Combine(_fixture.Root, "file");
        File.WriteAllText(file, "x");
        var link = Path.Combine(_fixture.Root, "link");
        File.CreateSymbolicLink(link, file);

        Assert.Equal(EntryKind.RegularFile, LinuxFileSystem.KindOf(file));
        // The link points at an existing regular file, so a lookup that followed it would answer
        // RegularFile.
        Assert.Equal(EntryKind.SymbolicLink, LinuxFileSystem.KindOf(link));
        Assert.Equal(EntryKind.Directory, LinuxFileSystem.KindOf(_fixture.Root));
        Assert.Equal(EntryKind.Special, LinuxFileSystem.KindOf("/dev/null"));
        Assert.Equal(EntryKind.Missing, LinuxFileSystem.KindOf(Path.Combine(_fixture.Root, "missing")));
        // Linux reports a path below a regular file with a different error than a plain missing
        // name; both must come out as Missing.
        Assert.Equal(EntryKind.Missing, LinuxFileSystem.KindOf(Path.Combine(file, "under-a-file")));
    }
}
