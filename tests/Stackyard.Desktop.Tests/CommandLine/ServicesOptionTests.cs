/*
 * Runs the whole program headless with a services address it cannot use, and checks that the run
 * still ends with exit code 0, warns once and goes on with the configuration found in its data
 * folder.
 */
namespace Stackyard.Desktop.Tests.CommandLine;

public sealed class ServicesOptionTests
{
    [Theory]
    [InlineData("ftp://services.example/", "is not an http or https address")]
    [InlineData("services.example", "is not an http or https address")]
    [InlineData("http://127.0.0.1:9/", "cannot be reached")]
    public void A_services_address_that_cannot_serve_is_one_warning_and_the_run_goes_on_embedded(string address, string warning)
    {
        var dataFolder = Directory.CreateTempSubdirectory("stackyard-services-option-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dataFolder, "remote-config.json"), """{"InGameMsg": "embedded"}""");
            var (exitCode, output) = ProgramProcess.Run("--headless", "--frames", "240", "--dev", "--ads", "off",
                "--data-dir", dataFolder, "--services", address);

            Assert.True(exitCode == 0, $"exit code {exitCode}:\n{output}");
            Assert.Single(output.Split('\n'), l => l.Contains(warning, StringComparison.Ordinal));
            // The seeded file has a space after the colon and this text has none, so a match shows
            // that the program read the value and wrote it out again itself.
            Assert.Contains("\"InGameMsg\":\"embedded\"", File.ReadAllText(Path.Combine(dataFolder, "SO_Firebase")));
        }
        finally
        {
            Directory.Delete(dataFolder, recursive: true);
        }
    }
}
