/*
 * Runs the built program headless to check how it takes the ad profile and consent geography
 * options: bad values are refused by name, the geography needs --dev, and each listed profile
 * completes a short run.
 */
namespace Stackyard.Desktop.Tests.CommandLine;

public sealed class AdsOptionTests
{
    /// <summary>
    /// "Test" differs from the accepted "test" only in its capital, so matching must be
    /// case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("--ads", "sometimes", "sometimes")]
    [InlineData("--ads", "Test", "Test")]
    [InlineData("--consent-geography", "moon", "moon")]
    public void An_unknown_value_is_a_usage_error_that_names_it(string option, string value, string named)
    {
        // Passing --dev keeps the development-only check from being what refuses the geography
        // row.
        var (exitCode, output) = ProgramProcess.Run("--headless", "--frames", "1", "--dev", option, value);

        Assert.NotEqual(0, exitCode);
        Assert.Contains(named, output);
        Assert.Contains(option, output);
    }

    [Fact]
    public void The_consent_geography_is_refused_outside_a_development_build()
    {
        var (exitCode, output) = ProgramProcess.Run("--headless", "--frames", "1", "--consent-geography", "required");

        Assert.NotEqual(0, exitCode);
        Assert.Contains("--consent-geography is a development option", output);
    }

    [Theory]
    [InlineData("test")]
    [InlineData("no-fill")]
    [InlineData("flaky")]
    [InlineData("chaos")]
    [InlineData("off")]
    public void Every_profile_runs(string profile)
    {
        // A fresh folder for each profile keeps saved data from carrying over between runs.
        var dataFolder = Directory.CreateTempSubdirectory("stackyard-ads-").FullName;
        try
        {
            var (exitCode, output) = ProgramProcess.Run("--headless", "--frames", "30", "--dev", "--ads", profile,
                "--consent-geography", "not-required", "--data-dir", dataFolder);

            Assert.True(exitCode == 0, $"exit code {exitCode}:\n{output}");
        }
        finally
        {
            Directory.Delete(dataFolder, recursive: true);
        }
    }
}
