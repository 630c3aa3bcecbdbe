/*
 * Runs command-line X tools as child processes on a given display. A tool that does not start,
 * takes too long or exits with a code other than 0 ends in an exception, so callers can use the
 * returned text without checking further.
 */
using System.Diagnostics;

namespace Stackyard.Desktop.Tests.Window;

/// <summary>Runs the X tools the window tests drive the program with.</summary>
internal static class ExternalTool
{
    public static bool IsOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(folder => File.Exists(Path.Combine(folder, name)));

    /// <summary>Runs a tool to its end (killed after <paramref name="timeout"/>) and returns its standard output.</summary>
    public static string Run(string display, TimeSpan timeout, string tool, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            // Passed one by one, so an argument with spaces needs no quoting.
            start.ArgumentList.Add(argument);
        }
        start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{tool} did not start.");
        // Both pipes are read while the tool runs; a tool that filled an unread one would block
        // and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{tool} {string.Join(' ', arguments)} took longer than {timeout.TotalSeconds} s.");
        }
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{tool} {string.Join(' ', arguments)} exited with {process.ExitCode}: {errors.Result}");
        }
        return output.Result;
    }
}
