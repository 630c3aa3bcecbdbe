/*
 * Starts the stackyard.dll beside the tests through the dotnet host, waits up to a minute, and
 * returns the exit code with standard output followed by error output.
 */
using System.Diagnostics;

namespace Stackyard.Desktop.Tests.CommandLine;

/// <summary>Runs the built program as a plain process and collects its exit code and output.</summary>
internal static class ProgramRun
{
    public static (int ExitCode, string Output) Start(params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "stackyard.dll"));
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("The program did not start.");
        // Both reads start before the wait, because a child that fills an unread pipe blocks and
        // would never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            // Takes down child processes too, so a hung run does not outlive its test.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The program did not exit within a minute.");
        }
        return (process.ExitCode, output.Result + error.Result);
    }
}
