using System.Diagnostics;

namespace Stackyard.Desktop.Tests.CommandLine;

/// <summary>The built program run as a plain process, with its exit code and everything it printed.</summary>
internal static class ProgramProcess
{
    /// <summary>Runs the program; <paramref name="environment"/> sets (or, with a null value, removes) variables.</summary>
    public static (int ExitCode, string Output) Run(IReadOnlyDictionary<string, string?>? environment, params string[] arguments) =>
        RunExecutable(null, environment, arguments);

    public static (int ExitCode, string Output) Run(params string[] arguments) => Run(null, arguments);

    /// <summary>As <see cref="Run(IReadOnlyDictionary{string, string?}?, string[])"/>, with a published build of the program when <paramref name="executable"/> is given.</summary>
    public static (int ExitCode, string Output) RunExecutable(string? executable, IReadOnlyDictionary<string, string?>? environment, params string[] arguments)
    {
        var start = new ProcessStartInfo(executable ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (executable is null)
        {
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "stackyard.dll"));
        }
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("The program did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The program did not exit within a minute.");
        }
        return (process.ExitCode, output.Result + error.Result);
    }
}
