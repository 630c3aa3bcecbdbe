using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

/// <summary>
/// Trials of the real program (a stackyard.dll or a native build) against what a desktop does to it:
/// <list type="bullet">
/// <item>SIGTERM on the win panel: a headless bot plays level 1 of 2; the moment it reports the win (the win panel is
/// up) the program gets SIGTERM. It must quit within <see cref="QuitLimit"/> with level 2 stored and map item 1
/// unlocked (the win kept), its log flushed to its last line.</item>
/// <item>Two copies racing: two copies started at once on one folder (half of the trials with the runtime's file
/// locking switched off). Exactly one may run; the other must stop with exit code 4. The one running then gets
/// SIGTERM and must quit cleanly.</item>
/// </list>
/// Arguments: PROGRAM, TRIALS (default 20), SEED (default 1).
/// </summary>
public static class SignalTrialHarness
{
    private static readonly TimeSpan QuitLimit = TimeSpan.FromSeconds(3);

    public static void Run(string[] args)
    {
        var program = Path.GetFullPath(args[0]);
        var trials = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 20;
        var seed = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1;
        var root = Directory.CreateTempSubdirectory("stackyard-signal-trials-").FullName;
        try
        {
            WinPanelTrials(program, trials, seed, root);
            RacingTrials(program, trials, root);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static void WinPanelTrials(string program, int trials, int seed, string root)
    {
        int kept = 0, keptByTheQuit = 0, lost = 0, slow = 0;
        var quitTimes = new List<double>();
        for (var trial = 1; trial <= trials; trial++)
        {
            var folder = Path.Combine(root, $"win-{trial}");
            using var run = Start(program, ["--headless", "--bot", "2", "--seed", (seed + trial).ToString(CultureInfo.InvariantCulture), "--data-dir", folder]);
            var won = new ManualResetEventSlim();
            var firstLevelLost = false;
            run.OutputDataReceived += (_, line) =>
            {
                if (line.Data?.StartsWith("Level 1: won", StringComparison.Ordinal) == true)
                {
                    // At once, on the reading thread: the win panel is up now, and stays so for a second of game time.
                    Signal(run, "TERM");
                    won.Set();
                }
                else if (line.Data?.StartsWith("Level 1: lost", StringComparison.Ordinal) == true)
                {
                    firstLevelLost = true;
                    won.Set();
                }
            };
            run.BeginOutputReadLine();
            if (!won.Wait(TimeSpan.FromSeconds(60)) || firstLevelLost)
            {
                run.Kill();
                run.WaitForExit();
                trial--;
                seed++;
                continue;
            }
            var clock = Stopwatch.StartNew();
            var exited = run.WaitForExit(TimeSpan.FromSeconds(20));
            quitTimes.Add(clock.Elapsed.TotalSeconds);
            if (!exited || clock.Elapsed > QuitLimit)
            {
                slow++;
                Console.WriteLine($"win trial {trial}: the quit took {clock.Elapsed.TotalSeconds:F1} s");
                if (!exited)
                {
                    run.Kill();
                    run.WaitForExit();
                }
            }
            var log = ReadLog(folder);
            if (StoredLevel(folder) >= 2 && MapItemUnlocked(folder) && log.Contains("Headless run ended", StringComparison.Ordinal))
            {
                kept++;
                keptByTheQuit += log.Contains("Win kept on close", StringComparison.Ordinal) ? 1 : 0;
            }
            else
            {
                lost++;
                Console.WriteLine($"win trial {trial}: level {StoredLevel(folder)} stored, map item 1 unlocked {MapItemUnlocked(folder)}, exit code {(exited ? run.ExitCode : -1)}");
            }
        }
        quitTimes.Sort();
        Console.WriteLine($"signal-trials: SIGTERM on the win panel, {trials} trials: win kept in {kept} ({keptByTheQuit} by the quit itself, " +
            $"the rest had stored it already), lost in {lost}; quit within {QuitLimit.TotalSeconds:0} s in {trials - slow}; " +
            $"quit time median {quitTimes[quitTimes.Count / 2]:F2} s, longest {quitTimes[^1]:F2} s");
    }

    private static void RacingTrials(string program, int trials, string root)
    {
        int oneRan = 0, bothRan = 0, noneRan = 0, unclean = 0;
        for (var trial = 1; trial <= trials; trial++)
        {
            var folder = Path.Combine(root, $"race-{trial}");
            var lockingOff = trial % 2 == 0;
            string[] arguments = ["--headless", "--frames", "1000000", "--data-dir", folder];
            using var first = Start(program, arguments, lockingOff);
            using var second = Start(program, arguments, lockingOff);
            first.BeginOutputReadLine();
            second.BeginOutputReadLine();
            // The loser stops at once; give both the time a start takes on a loaded machine.
            Thread.Sleep(TimeSpan.FromSeconds(3));
            var running = new[] { first, second }.Where(p => !p.HasExited).ToArray();
            var refused = new[] { first, second }.Count(p => p.HasExited && p.ExitCode == 4);
            switch (running.Length, refused)
            {
                case (1, 1): oneRan++; break;
                case (2, _): bothRan++; Console.WriteLine($"race trial {trial}: both copies ran (file locking {(lockingOff ? "off" : "on")})"); break;
                default: noneRan++; Console.WriteLine($"race trial {trial}: {running.Length} ran, {refused} refused"); break;
            }
            foreach (var copy in running)
            {
                Signal(copy, "TERM");
                if (!copy.WaitForExit(QuitLimit) || copy.ExitCode != 0)
                {
                    unclean++;
                    copy.Kill();
                }
                copy.WaitForExit();
            }
        }
        Console.WriteLine($"signal-trials: two copies racing, {trials} trials (half with DOTNET_SYSTEM_IO_DISABLEFILELOCKING=1): exactly one ran in {oneRan}, " +
            $"both in {bothRan}, none in {noneRan}; the running copy quit cleanly on SIGTERM in {oneRan + bothRan * 2 - unclean} of {oneRan + bothRan * 2}");
    }

    private static Process Start(string program, string[] arguments, bool lockingOff = false)
    {
        var start = new ProcessStartInfo(program.EndsWith(".dll", StringComparison.Ordinal) ? "dotnet" : program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (program.EndsWith(".dll", StringComparison.Ordinal))
        {
            start.ArgumentList.Add(program);
        }
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        if (lockingOff)
        {
            start.Environment["DOTNET_SYSTEM_IO_DISABLEFILELOCKING"] = "1";
        }
        var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return process;
    }

    private static void Signal(Process process, string signal)
    {
        using var kill = Process.Start("kill", [$"-{signal}", process.Id.ToString(CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    private static int StoredLevel(string folder)
    {
        try
        {
            using var settings = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, "settings.json")));
            return settings.RootElement.GetProperty("Level").GetProperty("int").GetInt32();
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException)
        {
            return 0;
        }
    }

    private static bool MapItemUnlocked(string folder)
    {
        try
        {
            using var record = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, "MapItem_01")));
            return record.RootElement.TryGetProperty("IsUnlocked", out var unlocked) && unlocked.GetBoolean();
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidOperationException)
        {
            return false;
        }
    }

    private static string ReadLog(string folder)
    {
        var path = Path.Combine(folder, "stackyard.log");
        return File.Exists(path) ? File.ReadAllText(path) : "";
    }
}
