/*
 * Starts the built program twice on one data folder and checks how the second start ends. Each
 * case first puts something, or nothing, at the lock file's path, then launches the first copy,
 * waits until it reports its start, and only then launches the second. Both copies get the same
 * arguments and environment, so only the order of starting tells them apart.
 */
using System.Diagnostics;
using Stackyard.Desktop.Tests.Services;

namespace Stackyard.Desktop.Tests.CommandLine;

/// <summary>
/// Two copies on one data folder, with the lock file's place taken by something else and the runtime's file locking
/// switched off: the second copy must stop with exit code 4 while the first runs, as with a plain lock file.
/// </summary>
public sealed class LockTrialsTests : IDisposable
{
    private static readonly Dictionary<string, string> s_lockingOff = new() { ["DOTNET_SYSTEM_IO_DISABLEFILELOCKING"] = "1" };

    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("stackyard-lock-trials-");

    public void Dispose() => _root.Delete(recursive: true);

    [SkippableTheory]
    [InlineData("nothing")]
    [InlineData("folder")]
    [InlineData("FIFO")]
    [InlineData("link out")]
    [InlineData("another user's file")]
    public void A_second_copy_stops_with_exit_code_4_whatever_is_at_the_lock_file_and_with_file_locking_off(string plant)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs and owners are made the Linux way.");
        Skip.If(plant == "another user's file" && !Environment.IsPrivilegedProcess, "giving a file to another user needs root.");
        var folder = Path.Combine(_root.FullName, "data");
        Directory.CreateDirectory(folder);
        var lockFile = Path.Combine(folder, "stackyard.lock");
        var outside = Path.Combine(_root.FullName, "outside");
        // Target of the "link out" case. The last assertion reads it back, so a copy that wrote
        // through the link would be caught.
        File.WriteAllText(outside, "the player's");
        // "nothing" matches no case, so the path stays free.
        switch (plant)
        {
            case "folder": Directory.CreateDirectory(lockFile); break;
            case "FIFO": Run("mkfifo", lockFile); break;
            case "link out": File.CreateSymbolicLink(lockFile, outside); break;
            case "another user's file": File.WriteAllText(lockFile, ""); Run("chown", "4242:4242", lockFile); break;
        }
        // The first copy must still be running when the second starts, hence the high frame count.
        string[] arguments = ["--headless", "--frames", "100000", "--data-dir", folder];
        using var first = new RunningProcess(Path.Combine(AppContext.BaseDirectory, "stackyard.dll"), arguments, s_lockingOff);
        // Without this wait the second copy could reach the folder first, and the exit code would
        // be checked on the wrong process.
        Assert.NotNull(first.WaitForLine(line => line.Contains("Stackyard starting", StringComparison.Ordinal), TimeSpan.FromSeconds(30)));

        using var second = new RunningProcess(Path.Combine(AppContext.BaseDirectory, "stackyard.dll"), arguments, s_lockingOff);
        var exitCode = second.WaitForExit(TimeSpan.FromSeconds(30));

        Assert.True(exitCode == 4, $"exit code {exitCode}:\n{second.Output}\nfirst copy:\n{first.Output}");
        Assert.Contains("Another copy of Stackyard is running with the data folder", second.Output, StringComparison.Ordinal);
        Assert.Equal("the player's", File.ReadAllText(outside));
    }

    private static void Run(string program, params string[] arguments)
    {
        // A failed command would leave the case testing something other than its name says, so a
        // non-zero exit code fails the test here.
        using var process = Process.Start(program, arguments);
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }
}
