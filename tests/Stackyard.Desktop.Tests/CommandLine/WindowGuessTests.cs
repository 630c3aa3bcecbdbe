namespace Stackyard.Desktop.Tests.CommandLine;

/// <summary>
/// The start opens the window while the command line is still being read when the raw arguments suggest one; a run
/// that asks for no window must not pay for one (nor a headless bot run its start-up figure).
/// </summary>
public sealed class WindowGuessTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(true, "--frames", "120", "--data-dir", "/tmp/x")]
    [InlineData(true, "--bot", "3")]
    [InlineData(true, "--engine-check", "--msaa", "on")]
    [InlineData(false, "--headless")]
    [InlineData(false, "--bot", "3", "--headless")]
    [InlineData(false, "--help")]
    [InlineData(false, "-h")]
    [InlineData(false, "-?")]
    [InlineData(false, "/?")]
    [InlineData(false, "--version")]
    // Only whole arguments count: a value that merely contains one is a window run.
    [InlineData(true, "--data-dir", "/tmp/--headless")]
    public void Only_an_argument_that_asks_for_no_window_spares_the_early_window(bool window, params string[] args) =>
        Assert.Equal(window, ProgramStart.MayOpenWindow(args));
}
