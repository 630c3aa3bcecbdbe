using System.Diagnostics;
using System.Text.Json;
using Stackyard.Desktop.Tests.Services;

namespace Stackyard.Desktop.Tests.CommandLine;

/// <summary>
/// The machine in the way of a run: a full disk, a file-size limit (ulimit -f), and the signals a desktop sends
/// (SIGTERM at logout, SIGINT from Ctrl+C, SIGHUP when the terminal closes). The game must never be taken down by its
/// log, must say on the terminal that saving failed (once per cause, in a bot run too), and must quit on a signal
/// as closing the window does.
/// </summary>
public sealed class MachineInTheWayTests : IDisposable
{
    private static readonly string s_program = Path.Combine(AppContext.BaseDirectory, "stackyard.dll");

    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("stackyard-machine-");
    private string? _mounted;

    public void Dispose()
    {
        if (_mounted is not null)
        {
            Run("umount", _mounted);
        }
        _root.Delete(recursive: true);
    }

    private string DataFolder => Path.Combine(_root.FullName, "data");

    [SkippableFact]
    public void On_a_full_disk_the_run_goes_on_and_says_once_that_it_cannot_save()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the disk is made full with a Linux tmpfs.");
        var disk = Path.Combine(_root.FullName, "disk");
        Directory.CreateDirectory(disk);
        Skip.IfNot(Environment.IsPrivilegedProcess && Run("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", disk) == 0,
            "this machine does not allow mounting a small tmpfs (not root, or in a container without it); the file-size limit trial covers the same paths.");
        _mounted = disk;
        var folder = Path.Combine(disk, "data");
        Directory.CreateDirectory(folder);
        FillUp(Path.Combine(disk, "filler"));

        var (exitCode, output) = ProgramProcess.Run("--headless", "--bot", "2", "--seed", "3", "--data-dir", folder);

        Assert.DoesNotContain("Unhandled exception", output, StringComparison.Ordinal);
        Assert.True(exitCode == 0, $"exit code {exitCode}:\n{output}");
        Assert.Equal(1, Count(output, "Stackyard cannot save to " + folder + " (No space left on device)"));
        Assert.Equal(1, Count(output, "cannot be written (No space left on device"));
    }

    [SkippableTheory]
    [InlineData(0, true)]
    [InlineData(100, false)]
    public void Past_a_file_size_limit_the_log_stops_and_every_start_still_runs(int limitKilobytes, bool savesFail)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "ulimit is a shell's.");
        Directory.CreateDirectory(DataFolder);
        // A log already at the limit: the first line written past it raised SIGXFSZ, which killed every start.
        File.WriteAllBytes(Path.Combine(DataFolder, "stackyard.log"), new byte[200 * 1024]);

        for (var start = 1; start <= 2; start++)
        {
            var (exitCode, output) = RunLimited(limitKilobytes, "--headless", "--bot", "1", "--seed", "3", "--data-dir", DataFolder);

            Assert.True(exitCode == 0, $"start {start}, exit code {exitCode}:\n{output}");
            Assert.Equal(1, Count(output, "cannot be written (File too large"));
            Assert.Equal(savesFail ? 1 : 0, Count(output, "Stackyard cannot save to"));
            Assert.StartsWith("Bot played 1 of 1 levels: 1 won", output.Split('\n').Last(line => line.StartsWith("Bot played", StringComparison.Ordinal)));
        }
    }

    [SkippableTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_signal_quits_a_bot_run_as_a_close_does_keeping_its_wins_and_the_cut_off_run_exits_with_1(string signal)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "signals are sent the Linux way.");
        using var run = new RunningProcess(s_program, ["--headless", "--bot", "400", "--seed", "3", "--data-dir", DataFolder]);
        Assert.NotNull(run.WaitForLine(line => line.StartsWith("Level 2:", StringComparison.Ordinal), TimeSpan.FromSeconds(60)));

        Run("kill", $"-{signal}", run.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var exitCode = run.WaitForExit(TimeSpan.FromSeconds(20));

        // How fast the quit is belongs to bench/crash-trials; here, that it went the close's way ("Headless run
        // ended" is written by the quit path, never by the last-resort exit).
        Assert.True(exitCode == 1, $"exit code {exitCode}:\n{run.Output}");
        var summary = run.Output.Split('\n').Single(line => line.StartsWith("Bot played", StringComparison.Ordinal));
        Assert.Matches(@"^Bot played \d+ of 400 levels", summary);
        var won = run.Output.Split('\n').Count(line => line.StartsWith("Level ", StringComparison.Ordinal) && line.Contains(": won", StringComparison.Ordinal));
        using var settings = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(DataFolder, "settings.json")));
        var level = settings.RootElement.GetProperty("Level").GetProperty("int").GetInt32();
        Assert.True(level >= won + 1, $"the stored level {level} is behind the {won} levels won:\n{run.Output}");
        // The bot logs fast enough to roll the log past its size limit before the signal: the quit's lines are in
        // the newest file ("stackyard_001.log" and on), so every kept file is read, oldest first.
        var log = string.Concat(Directory.EnumerateFiles(DataFolder)
            .Where(file => Stackyard.Engine.FileLogSink.IsLogFileName(Path.GetFileName(file)))
            .Order(StringComparer.Ordinal)
            .Select(File.ReadAllText));
        foreach (var line in new[] { $"SIG{signal} received: quitting as the window's close does", "Headless run ended" })
        {
            Assert.True(log.Contains(line, StringComparison.Ordinal), $"the log lacks \"{line}\"; its end:\n{log[^Math.Min(log.Length, 1500)..]}\noutput:\n{run.Output}");
        }
    }

    // The just-in-time runtime maps its code through a file it sizes at start, which a limit of 0 refuses: the
    // published program (compiled ahead of time) has no such file, and this switch makes the runtime do without.
    private static readonly Dictionary<string, string?> s_noCodeFile = new() { ["DOTNET_EnableWriteXorExecute"] = "0" };

    private static (int ExitCode, string Output) RunLimited(int kilobytes, params string[] arguments) =>
        ProgramProcess.RunExecutable("bash", s_noCodeFile, ["-c", $"ulimit -f {kilobytes}; exec dotnet \"$0\" \"$@\"", s_program, .. arguments]);

    private static void FillUp(string path)
    {
        try
        {
            using var filler = new FileStream(path, FileMode.CreateNew);
            var block = new byte[4096];
            while (true)
            {
                filler.Write(block);
                filler.Flush();
            }
        }
        catch (IOException)
        {
            // Full.
        }
    }

    private static int Count(string text, string part)
    {
        var count = 0;
        for (var at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal))
        {
            count++;
        }
        return count;
    }

    private static int Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start)!;
        process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode;
    }
}
