/*
 * Feeds the built program option values it must refuse and inspects the exit code and the combined
 * output. The first test covers values that can be judged from their text alone. The second needs
 * a real path on disk that cannot become a folder, so it builds one in a temporary directory and
 * removes it afterwards.
 */
namespace Stackyard.Desktop.Tests.CommandLine;

/// <summary>Every bad option value ends in the usage and a message naming the option, exit code 1, never a crash.</summary>
public sealed class BadOptionTests
{
    /// <summary>
    /// The rows cover text, zero, negatives, fractions, exponents, blanks and overflow: 99999999999
    /// is beyond the 32-bit maximum of 2147483647. 1e308 still fits a double, so --fps-report needs
    /// an upper limit as well as a finite check.
    /// </summary>
    [Theory]
    [InlineData("--frames", "abc")]
    [InlineData("--frames", "99999999999")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-5")]
    [InlineData("--frames", "1.5")]
    [InlineData("--seed", "1e5")]
    [InlineData("--seed", "99999999999")]
    [InlineData("--bot", "-1")]
    [InlineData("--bot", "99999999999")]
    [InlineData("--fps-report", "NaN")]
    [InlineData("--fps-report", "Infinity")]
    [InlineData("--fps-report", "-1")]
    [InlineData("--fps-report", "0")]
    [InlineData("--fps-report", "1e308")]
    [InlineData("--fps-report", "soon")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "   ")]
    [InlineData("--state-file", "")]
    [InlineData("--screenshot", "")]
    public void A_bad_value_is_refused_by_the_parser_with_the_usage_naming_the_option(string option, string value)
    {
        var (exitCode, output) = ProgramProcess.Run(option, value);

        Assert.True(exitCode == 1, $"exit code {exitCode}:\n{output}");
        // The option must open a line and be followed by a space; a mention further along a line
        // does not count.
        Assert.Contains(output.Split('\n'), line => line.StartsWith(option + " ", StringComparison.Ordinal));
        Assert.Contains("Usage:", output, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", output, StringComparison.Ordinal);
        // .NET starts each stack frame with this text, so its absence shows that no trace was
        // printed.
        Assert.DoesNotContain("   at ", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_state_file_whose_folder_cannot_be_created_is_refused_with_the_reason_and_no_stack_trace()
    {
        var root = Directory.CreateTempSubdirectory("stackyard-state-").FullName;
        try
        {
            // An ordinary file stands where the state file's path needs a folder, so "sub" cannot
            // be created beneath it.
            var blocker = Path.Combine(root, "a-file");
            File.WriteAllText(blocker, "");

            var (exitCode, output) = ProgramProcess.Run("--headless", "--frames", "1", "--data-dir", Path.Combine(root, "data"),
                "--state-file", Path.Combine(blocker, "sub", "state.json"));

            Assert.True(exitCode == 1, $"exit code {exitCode}:\n{output}");
            Assert.Contains($"because {blocker} is a file", output, StringComparison.Ordinal);
            Assert.DoesNotContain("   at ", output, StringComparison.Ordinal);
            // The refusal has to come before the data folder is created, so a failed start leaves
            // nothing behind.
            Assert.False(Directory.Exists(Path.Combine(root, "data")));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
