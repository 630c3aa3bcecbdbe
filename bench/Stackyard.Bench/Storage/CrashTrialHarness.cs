/*
 * Run repeats RunTrial on one shared folder and prints the totals. RunTrial starts the burst
 * process, collects the writes it confirms on standard output, kills it after the given delay and
 * hands the confirmed values to Check. Check looks at the raw files first and then opens a world
 * on them to compare stored values with confirmed ones. Because the folder is kept between trials,
 * the stored level carries on from one burst to the next. Tally gathers the counts across trials.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Stackyard.Engine;

/// <summary>
/// Crash trials of the storage: each trial starts a <see cref="SaveBurst"/> process on one data folder, kills it with
/// SIGKILL at a random moment of its burst, then checks the folder: every settings and save file parses, the stored
/// level and every record are never behind the last write the process confirmed, and after the next start (a fresh
/// world on the folder) no temporary file is left and nothing was found unreadable.
/// Arguments: TRIALS (default 100), SEED (default 1), MAX-DELAY-MS (default 400).
/// </summary>
public static class CrashTrialHarness
{
    public static void Run(string[] args)
    {
        var trials = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 100;
        var seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        var maxDelay = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 400;
        // The seed fixes the sequence of delays, but not the exact write that a kill interrupts,
        // which depends on process timing.
        var random = new Random(seed);
        var folder = Directory.CreateTempSubdirectory("stackyard-crash-trials-").FullName;
        var tally = new Tally();
        var clock = Stopwatch.StartNew();
        try
        {
            for (var trial = 1; trial <= trials; trial++)
            {
                // Next excludes its upper bound, so the added 1 makes the maximum delay itself
                // possible: with 400 the delay is 0 to 400 ms.
                var problems = RunTrial(folder, random.Next(maxDelay + 1), tally);
                foreach (var problem in problems)
                {
                    Console.WriteLine($"trial {trial}: {problem}");
                }
                // A trial counts once however many problems it has, so trials minus Failed gives
                // the clean ones.
                tally.Failed += problems.Count > 0 ? 1 : 0;
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        Console.WriteLine($"crash-trials: {trials} kill -9 trials (seed {seed}, kill 0 to {maxDelay} ms into the burst) in {clock.Elapsed.TotalSeconds:F0} s");
        Console.WriteLine($"crash-trials: {tally.Confirmed} confirmed writes in all; stored level reached {tally.FinalLevel}");
        Console.WriteLine($"crash-trials: killed with a temporary file on the disk in {tally.KilledWithTemporary} trials ({tally.Temporaries} files); after the next start {tally.TemporariesAfterStart} left");
        Console.WriteLine($"crash-trials: files that did not parse {tally.Unparsed}; found unreadable at the next start {tally.Unreadable}");
        Console.WriteLine($"crash-trials: level behind the last confirmed write {tally.LevelBehind}; records behind theirs {tally.RecordsBehind}");
        Console.WriteLine($"crash-trials: {trials - tally.Failed} of {trials} trials clean");
    }

    private static List<string> RunTrial(string folder, int delayMs, Tally tally)
    {
        // Starts at zero in each trial: a burst killed before its first confirmation sets no lower
        // bound for the stored values.
        var confirmedLevel = 0;
        // Items are numbered from 1, so the array has one extra slot and index 0 stays unused.
        var confirmedRecords = new int[SaveBurst.MapRecords + 1];
        using var ready = new ManualResetEventSlim();
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The assembly comes first, as the dotnet host expects, followed by the command and the
        // folder for the burst.
        start.ArgumentList.Add(typeof(SaveBurst).Assembly.Location);
        start.ArgumentList.Add("crash-burst");
        start.ArgumentList.Add(folder);
        using var burst = Process.Start(start)!;
        burst.OutputDataReceived += (_, line) =>
        {
            // Data is null when the stream ends; parts is then null too and matches no case.
            var parts = line.Data?.Split(' ');
            switch (parts)
            {
                case [SaveBurst.Ready]:
                    ready.Set();
                    break;
                case ["L", var level]:
                    confirmedLevel = int.Parse(level, CultureInfo.InvariantCulture);
                    tally.Confirmed++;
                    break;
                case ["S", var item, var level]:
                    confirmedRecords[int.Parse(item, CultureInfo.InvariantCulture)] = int.Parse(level, CultureInfo.InvariantCulture);
                    tally.Confirmed++;
                    break;
            }
        };
        burst.BeginOutputReadLine();
        // Read in the background from the start, since a full error pipe would block the child in
        // the middle of its burst.
        var errors = burst.StandardError.ReadToEndAsync();
        var problems = new List<string>();
        // The delay counts from the ready line and not from the process start, so runtime start-up
        // does not use it up.
        if (!ready.Wait(TimeSpan.FromSeconds(30)))
        {
            burst.Kill();
            burst.WaitForExit();
            problems.Add($"the burst never started: {errors.Result}");
            return problems;
        }
        Thread.Sleep(delayMs);
        // Process.Kill is SIGKILL on Unix: no handler, no flush, no finally block runs.
        burst.Kill();
        // Without a timeout this also waits until the redirected output has been handled, so the
        // confirmed values are final before Check reads them.
        burst.WaitForExit();
        if (errors.Result.Length > 0)
        {
            problems.Add($"the burst wrote errors: {errors.Result.Trim()}");
        }
        Check(folder, confirmedLevel, confirmedRecords, tally, problems);
        return problems;
    }

    private static void Check(string folder, int confirmedLevel, int[] confirmedRecords, Tally tally, List<string> problems)
    {
        // The listing and the parsing must come before the new world is created, because opening
        // the folder may change what the kill left there.
        var entries = Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).ToArray();
        var temporaries = entries.Count(name => name!.EndsWith(".tmp", StringComparison.Ordinal));
        tally.Temporaries += temporaries;
        tally.KilledWithTemporary += temporaries > 0 ? 1 : 0;
        foreach (var name in entries.Where(name => name == KeyValueStore.FileName || name!.StartsWith("MapItem_", StringComparison.Ordinal)))
        {
            try
            {
                using var document = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, name!)));
            }
            catch (JsonException e)
            {
                tally.Unparsed++;
                problems.Add($"{name} does not parse: {e.Message}");
            }
        }

        // The next start: a fresh world on the folder, as the game would open it.
        var log = new MemoryLogSink();
        var world = new GameWorld(new WorldOptions { DataFolder = folder });
        world.Log.AddSink(log);
        var level = world.Storage.Settings.GetInt(SaveBurst.LevelKey, 0);
        // Only a lower value is a problem. A write can reach the disk just before the kill without
        // its line being printed: with 12 confirmed, a stored 13 passes and 11 is reported.
        if (level < confirmedLevel)
        {
            tally.LevelBehind++;
            problems.Add($"stored level {level} is behind the confirmed {confirmedLevel}");
        }
        // Overwritten by each checked trial, so the summary shows the level after the last one.
        tally.FinalLevel = level;
        for (var item = 1; item <= SaveBurst.MapRecords; item++)
        {
            // The new record is the fallback, with level 0, so a missing file is reported only if
            // a write to it had been confirmed.
            var record = world.Storage.SaveFiles.Load(SaveBurst.RecordName(item), new SaveBurst.BurstRecord());
            if (record.Level < confirmedRecords[item])
            {
                tally.RecordsBehind++;
                problems.Add($"{SaveBurst.RecordName(item)} holds level {record.Level}, behind the confirmed {confirmedRecords[item]}");
            }
        }
        // Counted after the world has opened the folder and loaded the records, so it shows what
        // the start did not clear away.
        var left = Directory.GetFileSystemEntries(folder).Count(path => path.EndsWith(".tmp", StringComparison.Ordinal));
        tally.TemporariesAfterStart += left;
        if (left > 0)
        {
            problems.Add($"{left} temporary files left after the next start");
        }
        // Any line above or below Info that the fresh world logged counts as an unreadable find,
        // and its text goes into the report.
        foreach (var (level0, message) in log.Lines.Where(l => l.Level != LogLevel.Info))
        {
            tally.Unreadable++;
            problems.Add($"next start: {level0} {message}");
        }
    }

    /// <summary>
    /// One instance serves the whole run. Confirmed is raised by the output handler, the rest by
    /// the trial thread, and bursts run one at a time.
    /// </summary>
    private sealed class Tally
    {
        public long Confirmed;
        public int FinalLevel;
        public int Temporaries;
        public int KilledWithTemporary;
        public int TemporariesAfterStart;
        public int Unparsed;
        public int Unreadable;
        public int LevelBehind;
        public int RecordsBehind;
        public int Failed;
    }
}
