/*
 * Checks that --msaa accepts its three lowercase values and saves the choice in the data folder,
 * and refuses anything else.
 */
using System.Text.Json;

namespace Stackyard.Desktop.Tests.CommandLine;

public sealed class MsaaOptionTests
{
    [Theory]
    [InlineData("off", "off")]
    [InlineData("on", "on")]
    [InlineData("auto", "auto")]
    public void The_choice_is_stored_for_later_runs(string given, string stored)
    {
        var dataFolder = Directory.CreateTempSubdirectory("stackyard-msaa-").FullName;
        try
        {
            var (exitCode, output) = ProgramProcess.Run("--headless", "--frames", "1", "--msaa", given, "--data-dir", dataFolder);

            Assert.True(exitCode == 0, $"exit code {exitCode}:\n{output}");
            // The program has exited by now, so the file is complete. The choice sits one level
            // down, as the "string" property of the "Msaa" object.
            using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataFolder, "settings.json")));
            Assert.Equal(stored, settings.RootElement.GetProperty("Msaa").GetProperty("string").GetString());
        }
        finally
        {
            Directory.Delete(dataFolder, recursive: true);
        }
    }

    /// <summary>
    /// "ON" is refused although "on" is accepted, so case matters, and the output must repeat the
    /// rejected value.
    /// </summary>
    [Theory]
    [InlineData("sideways")]
    [InlineData("ON")]
    public void Any_other_value_is_refused(string value)
    {
        var (exitCode, output) = ProgramProcess.Run("--headless", "--frames", "1", "--msaa", value);

        Assert.NotEqual(0, exitCode);
        Assert.Contains(value, output);
    }
}
