/*
 * Starts a second copy of the program on a data folder that is already held and checks its exit
 * code, its message and what it leaves behind. Two tests hold the folder from the test process
 * itself through a DataFolderClaim, so no other window exists and the second copy can only refuse.
 * The third uses the folder of the session's running program, whose window can then be brought to
 * the front. The second copies run on the session's display.
 */
using System.Diagnostics;
using Stackyard.Desktop.Tests.CommandLine;
using Stackyard.Engine;

namespace Stackyard.Desktop.Tests.Window;

/// <summary>
/// A second copy on a data folder another copy holds would write its own progress over the other's: it says so and
/// stops with code 4 before its world touches the folder, in a window or not; once the folder is let go, a copy starts.
/// In a window it also shows why until the player answers, since a copy started from an icon has no terminal.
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
            // Both runs below use these arguments; the limit of three frames lets the one that
            // gets the folder end by itself.
            string[] arguments = [.. headless ? ["--headless"] : Array.Empty<string>(), "--frames", "3", "--data-dir", folder.FullName];
            var claim = Hold(folder.FullName);

            var (code, output) = ProgramProcess.Run(environment, arguments);

            Assert.True(code == 4, $"exit code {code}:\n{output}");
            // Exactly one line that is not blank may be printed, so a stack trace or a stray log
            // line fails the test as well.
            var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            Assert.Equal($"Another copy of Stackyard is running with the data folder {folder.FullName}: close it first, or give this copy a folder of its own with --data-dir.", line);
            // The claim's own file is the only entry allowed, which shows that the refused copy
            // wrote nothing into the folder.
            Assert.Equal([DataFolderClaim.FileName], folder.GetFileSystemInfos().Select(entry => entry.Name));

            // Letting go of the claim is the only change between the two runs, so the different
            // exit code comes from the claim alone.
            claim.Dispose();
            (code, output) = ProgramProcess.Run(environment, arguments);
            Assert.True(code == 0, $"exit code {code} once the folder was let go:\n{output}");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [SkippableFact]
    public void A_second_copy_in_a_window_shows_why_until_a_key_is_pressed()
    {
        Skip.If(session.MissingTools is not null, session.MissingTools);
        var folder = Directory.CreateTempSubdirectory("stackyard-in-use-");
        using var claim = Hold(folder.FullName);
        // Started by hand because the test has to find the window and press a key while the
        // program is still running.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "stackyard.dll"));
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(folder.FullName);
        start.Environment["DISPLAY"] = session.Display;
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        using var program = Process.Start(start)!;
        // Read from the start, so that the program cannot block on a full error pipe; the result
        // is used only after it has exited.
        var errors = program.StandardError.ReadToEndAsync();
        try
        {
            // With --sync the search waits until the process has a visible window; if several are
            // listed, the first is taken.
            var window = session.Tool("xdotool", "search", "--sync", "--onlyvisible", "--pid", program.Id.ToString()).Split('\n')[0].Trim();
            // An exit within this second would mean that the notice closed without an answer.
            Assert.False(program.WaitForExit(1000), "The notice did not wait for the player.");

            session.Tool("xdotool", "windowfocus", window);
            session.Tool("xdotool", "keydown", "--window", window, "space");
            var closed = program.WaitForExit(10_000);
            // Released on the server as a whole: the window it went to is gone.
            session.Tool("xdotool", "keyup", "space");

            // Checked only after the key is released, since a failure here would otherwise leave
            // space held down on the display that other tests share.
            Assert.True(closed, "The notice did not close on a key.");
            Assert.Equal(4, program.ExitCode);
            Assert.Contains("Another copy of Stackyard is running", errors.Result, StringComparison.Ordinal);
        }
        finally
        {
            // A program still waiting after a failed check is ended before its folder is deleted.
            if (!program.HasExited)
            {
                program.Kill();
            }
            folder.Delete(recursive: true);
        }
    }

    [SkippableFact]
    public void A_second_copy_for_a_window_brings_the_running_copys_window_to_the_front_and_stops()
    {
        Skip.If(session.MissingTools is not null, session.MissingTools);
        // The line reads "xwininfo: Window id:" followed by the id, so splitting at spaces puts
        // the id at index 3.
        var root = session.Tool("xwininfo", "-root").Split('\n').Select(line => line.Trim()).First(line => line.StartsWith("xwininfo: Window id:", StringComparison.Ordinal)).Split(' ')[3];
        // Focus is first moved away from the game; otherwise the check at the end would pass even
        // if the second copy did nothing.
        session.Tool("xdotool", "windowfocus", root);
        Assert.NotEqual(session.WindowId, Focused());

        var (code, output) = ProgramProcess.Run(
            new Dictionary<string, string?> { ["DISPLAY"] = session.Display, ["LIBGL_ALWAYS_SOFTWARE"] = "1" },
            "--frames", "3", "--data-dir", session.DataFolder);

        Assert.True(code == 4, $"exit code {code}:\n{output}");
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Equal($"Stackyard is already running with the data folder {session.DataFolder}: brought its window to the front.", line);
        Assert.Equal(session.WindowId, Focused());
        // The running copy reports the request in its own output, which shows that it took part
        // and not just that the focus changed.
        Assert.Contains("brought the window to the front", session.ProgramOutput, StringComparison.Ordinal);
    }

    private string Focused() => session.Tool("xdotool", "getwindowfocus").Trim();

    /// <summary>
    /// Takes the folder or fails the test at once. The caller owns the claim, and the folder stays
    /// held until it is disposed.
    /// </summary>
    private static DataFolderClaim Hold(string folder)
    {
        Assert.True(DataFolderClaim.TryTake(folder, out var claim));
        return claim;
    }
}
