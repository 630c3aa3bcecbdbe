using Stackyard.Desktop.Tests.CommandLine;
using Stackyard.Engine;

namespace Stackyard.Desktop.Tests.Window;

/// <summary>
/// A second copy on a data folder another copy holds would write its own progress over the other's: it says so and
/// stops with code 4 before its world touches the folder, in a window or not; once the folder is let go, a copy starts.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DataFolderInUseTests(WindowSession session)
{
    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_second_copy_on_a_held_folder_says_so_and_stops_without_touching_it(bool headless)
    {
        Skip.If(session.MissingTools is not null, session.MissingTools);
        var folder = Directory.CreateTempSubdirectory("stackyard-in-use-");
        try
        {
            var environment = new Dictionary<string, string?> { ["DISPLAY"] = session.Display, ["LIBGL_ALWAYS_SOFTWARE"] = "1" };
            string[] arguments = [.. headless ? ["--headless"] : Array.Empty<string>(), "--frames", "3", "--data-dir", folder.FullName];
            var claim = Hold(folder.FullName);

            var (code, output) = ProgramProcess.Run(environment, arguments);

            Assert.True(code == 4, $"exit code {code}:\n{output}");
            var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            Assert.Equal($"Another copy of Stackyard is running with the data folder {folder.FullName}: close it first, or give this copy a folder of its own with --data-dir.", line);
            Assert.Equal([DataFolderClaim.FileName], folder.GetFileSystemInfos().Select(entry => entry.Name));

            claim.Dispose();
            (code, output) = ProgramProcess.Run(environment, arguments);
            Assert.True(code == 0, $"exit code {code} once the folder was let go:\n{output}");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static DataFolderClaim Hold(string folder)
    {
        Assert.True(DataFolderClaim.TryTake(folder, out var claim));
        return claim;
    }
}
