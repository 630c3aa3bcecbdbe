/*
 * Starts the program without --headless under display variables that lead nowhere, and checks the
 * exit code, the single line printed and the untouched disk.
 */
namespace Stackyard.Desktop.Tests.CommandLine;

/// <summary>A window run with no display says so in one sentence and stops with code 3 before touching the data folder.</summary>
public sealed class NoDisplayTests
{
    /// <summary>
    /// A null removes the variable while "" sets it to empty, and both must be reported as not set.
    /// With only WAYLAND_DISPLAY present the message has to mention Xwayland instead.
    /// </summary>
    [SkippableTheory]
    [InlineData(null, null, "DISPLAY is not set")]
    [InlineData("", null, "DISPLAY is not set")]
    [InlineData(null, "wayland-0", "Xwayland")]
    [InlineData(":4097", null, "\":4097\" does not answer")]
    [InlineData("no-such-host.invalid:0", null, "does not answer")]
    public void A_window_run_without_a_display_prints_why_and_exits_with_code_3(string? display, string? wayland, string cause)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The display check is the X11 one.");
        var root = Directory.CreateTempSubdirectory("stackyard-nodisplay-").FullName;
        try
        {
            // Only the path is made here; the folder is left uncreated so that finding it later
            // would prove the program made it.
            var dataFolder = Path.Combine(root, "data");
            var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };

            var (exitCode, output) = ProgramProcess.Run(environment, "--frames", "60", "--data-dir", dataFolder);

            Assert.True(exitCode == 3, $"exit code {exitCode}:\n{output}");
            // The output joins both streams, so a second line on either one fails the test.
            var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            Assert.StartsWith("No display could be opened", line, StringComparison.Ordinal);
            Assert.Contains(cause, line, StringComparison.Ordinal);
            Assert.Contains("--headless", line, StringComparison.Ordinal);
            Assert.False(Directory.Exists(dataFolder), "the data folder was touched");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
