using Stackyard.Desktop.Tests.CommandLine;

namespace Stackyard.Desktop.Tests.Window;

/// <summary>
/// The window opens before the world is built, so it reads the stored multisampling choice on its own: a choice
/// stored by an earlier run must still decide how the window opens, software renderer or not.
/// </summary>
public sealed class MultisamplingWindowTests
{
    [SkippableTheory]
    [InlineData("on", "Multisampling on (setting on,")]
    [InlineData("off", "Multisampling off (setting off,")]
    public void A_choice_stored_by_an_earlier_run_decides_how_the_next_window_opens(string stored, string logged)
    {
        var folder = Directory.CreateTempSubdirectory("stackyard-window-msaa-");
        try
        {
            var (exitCode, output) = ProgramProcess.Run("--headless", "--frames", "1", "--engine-check", "--msaa", stored, "--data-dir", folder.FullName);
            Assert.True(exitCode == 0, $"exit code {exitCode}:\n{output}");

            using var session = new EngineCheckRestartWindowSession(folder);
            Skip.If(session.MissingTools is not null, session.MissingTools);

            var log = File.ReadAllText(Path.Combine(folder.FullName, "stackyard.log"));
            Assert.Contains(logged, log, StringComparison.Ordinal);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
