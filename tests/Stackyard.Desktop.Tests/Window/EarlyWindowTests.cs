using Stackyard.Desktop.Tests.CommandLine;

namespace Stackyard.Desktop.Tests.Window;

/// <summary>
/// With a display, the start opens the window before the command line is read. A run that turns out to need none
/// must still end as it would without a display: its own output and exit code, no hang, no crash.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class EarlyWindowTests(WindowSession session)
{
    private const string DataFolder = "(a new folder)";

    [SkippableTheory]
    [InlineData(1, "Usage:", "--frames", "abc")]
    [InlineData(0, "Usage:", "--help")]
    [InlineData(0, "1.0.0", "--version")]
    [InlineData(0, "", "--headless", "--frames", "3", "--data-dir", DataFolder)]
    public void A_run_that_needs_no_window_ends_as_it_would_without_a_display(int exitCode, string printed, params string[] arguments)
    {
        Skip.If(session.MissingTools is not null, session.MissingTools);
        var folder = Directory.CreateTempSubdirectory("stackyard-early-window-");
        try
        {
            var environment = new Dictionary<string, string?> { ["DISPLAY"] = session.Display, ["LIBGL_ALWAYS_SOFTWARE"] = "1" };

            var (code, output) = ProgramProcess.Run(environment, [.. arguments.Select(argument => argument == DataFolder ? folder.FullName : argument)]);

            Assert.True(code == exitCode, $"exit code {code}:\n{output}");
            Assert.Contains(printed, output, StringComparison.Ordinal);
            Assert.DoesNotContain("   at ", output, StringComparison.Ordinal);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
