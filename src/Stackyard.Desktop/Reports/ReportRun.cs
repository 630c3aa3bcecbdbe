/*
 * Turns a report request into child processes, one for each variant and seed, and then their event
 * logs into one report. Run checks the folder and the what-if file, prepares each plan's data
 * folder, lets Play run the children in parallel and ends in Write. Files in a plan's folder carry
 * the configuration to the child and bring its events back. Failures collect in _problems, first
 * from Play under _lock, then from Figures, which runs after the parallel part has ended and takes
 * no lock. Failed runs do not stop the report; they are listed in it and turn the exit code to 1.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Stackyard.Engine;
using Stackyard.Sdk.Simulation;

namespace Stackyard.Desktop.Reports;

/// <summary>
/// Plays the report's runs and writes the report. Each seed (under each configuration) is a headless bot run of
/// the program itself, in a process and a fresh data folder of its own, as a player's first start: the game keeps
/// run state in statics, so separate processes are what makes parallel runs independent. A run's figures come from
/// its event log alone (--bot-events).
/// </summary>
internal sealed class ReportRun(ReportRequest request, TextWriter output, TextWriter terminal, bool terminalIsInteractive)
{
    public const string RunsFolder = "runs";
    public const string BaseName = "base";
    public const string WhatIfName = "what-if";
    public const string EventsFile = "events.jsonl";
    public const string OutputFile = "output.txt";
    public const string ConfigFile = "remote-config.json";

    /// <summary>As large as the game itself takes a remote configuration file.</summary>
    public const int MaxConfigBytes = 256 * 1024;

    private readonly Log _log = new();
    private readonly List<string> _problems = [];
    private readonly Lock _lock = new();

    /// <summary>0 when the report was written from runs that all finished; 1 otherwise (the output says why).</summary>
    public int Run()
    {
        _log.AddSink(new ConsoleLogSink());
        var folder = Path.GetFullPath(request.Folder);
        var runs = Path.Combine(folder, RunsFolder);
        // Checked before anything is created, so old event logs cannot mix with new ones. A
        // stopped report also leaves this folder behind, so the next attempt needs another folder
        // or a removal.
        if (Directory.Exists(runs))
        {
            terminal.WriteLine($"--report {folder}: it holds the runs of an earlier report ({runs}); choose a new folder, or remove that one.");
            return 1;
        }
        byte[]? config = null;
        if (request.WhatIfConfig is { } configPath && !TryReadConfig(configPath, out config))
        {
            return 1;
        }
        var plans = Plan(runs, config is not null);
        // Every folder and configuration is in place before the first child starts, so a failed
        // write ends the report with no run played.
        foreach (var plan in plans)
        {
            Directory.CreateDirectory(plan.DataFolder);
            if (plan.Variant == WhatIfName && !SafeFile.TryWrite(Path.Combine(plan.DataFolder, ConfigFile), config, "What-if configuration", _log))
            {
                return 1;
            }
        }
        // The level total covers both variants: 20 seeds with a what-if file and 50 levels make 40
        // runs and 2000 levels.
        var progress = new ReportProgress(plans.Count * request.Levels, plans.Count, terminal, terminalIsInteractive);
        using var cancel = new CancellationTokenSource();
        ConsoleCancelEventHandler stop = (_, e) =>
        {
            // Keeps this process alive after Ctrl+C, so that Play can kill its children and the
            // stop message is still written.
            e.Cancel = true;
            cancel.Cancel();
        };
        Console.CancelKeyPress += stop;
        try
        {
            // Blocks until the runs end. Math.Max turns a job count of 0 or less into one run at a
            // time, since the options refuse 0 and take -1 as no limit.
            Parallel.ForEachAsync(plans, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, request.Jobs), CancellationToken = cancel.Token },
                (plan, token) => new ValueTask(Play(plan, progress, token))).GetAwaiter().GetResult();
        }
        catch (OperationCanceledException)
        {
            progress.Finish();
            terminal.WriteLine("Report stopped before its runs had finished; nothing written.");
            return 1;
        }
        finally
        {
            // The handler must go before cancel is disposed at the end of the method, or a later
            // Ctrl+C would call a disposed source.
            Console.CancelKeyPress -= stop;
        }
        progress.Finish();
        return Write(folder, plans, request.WhatIfConfig is not null);
    }

    /// <summary>
    /// Lists all base runs, then the what-if runs over the same seeds, so the two sides can be
    /// compared. Seeds 1..2 give base/seed-1, base/seed-2, what-if/seed-1 and what-if/seed-2 under
    /// the runs folder.
    /// </summary>
    private List<RunPlan> Plan(string runs, bool whatIf)
    {
        var variants = whatIf ? new[] { BaseName, WhatIfName } : [BaseName];
        return [.. variants.SelectMany(variant => request.Seeds.All.Select(seed =>
            new RunPlan(variant, seed, Path.Combine(runs, variant, "seed-" + seed.ToString(CultureInfo.InvariantCulture)))))];
    }

    /// <summary>
    /// Gives back the file's bytes unchanged once they parse as one JSON object; the keys inside
    /// are not checked. The size is tested before reading, and a file of exactly MaxConfigBytes
    /// passes. On a problem, content is null again even if the file was read.
    /// </summary>
    private bool TryReadConfig(string path, out byte[]? content)
    {
        content = null;
        var info = new FileInfo(path);
        string? problem = null;
        if (!info.Exists)
        {
            problem = "there is no such file";
        }
        else if (info.Length > MaxConfigBytes)
        {
            problem = $"it is larger than {MaxConfigBytes / 1024} KiB";
        }
        else
        {
            content = File.ReadAllBytes(path);
            try
            {
                using var document = JsonDocument.Parse(content);
                if (document.RootElement.ValueKind != JsonValueKind.Object)
                {
                    problem = "it is not one JSON object of configuration keys";
                }
            }
            catch (JsonException e)
            {
                problem = $"it is not JSON ({e.Message})";
            }
        }
        if (problem is not null)
        {
            terminal.WriteLine($"--config {path}: {problem}.");
            content = null;
            return false;
        }
        return true;
    }

    /// <summary>
    /// Plays one plan to its end. A non-zero exit code is noted rather than thrown, because an
    /// exception here would stop the other runs too.
    /// </summary>
    private async Task Play(RunPlan plan, ReportProgress progress, CancellationToken token)
    {
        var start = ProgramStartInfo();
        foreach (var argument in ChildArguments(plan))
        {
            start.ArgumentList.Add(argument);
        }
        var lines = new List<string>();
        var levels = 0;
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            // A null Data marks the end of the stream, not an empty line.
            if (e.Data is not { } line)
            {
                return;
            }
            // The handlers for output and errors can run at the same time, so both lock the list;
            // it holds the lines in order of arrival.
            lock (lines)
            {
                lines.Add(line);
            }
            // Progress rests on the child's wording: a line such as "Level 3 ..." on standard
            // output counts as one level, while one starting "level 3" or sent to standard error
            // does not.
            if (line.StartsWith("Level ", StringComparison.Ordinal))
            {
                Interlocked.Increment(ref levels);
                progress.LevelDone();
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
            {
                lock (lines)
                {
                    lines.Add(line);
                }
            }
        };
        process.Start();
        // Both streams are read as they come; a child blocked on a full pipe that nobody reads
        // would never exit.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            // With the streams read this way, the wait also covers their end, so lines and levels
            // are complete afterwards.
            await process.WaitForExitAsync(token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // Cancelling the wait does not end the child, so it is killed with whatever it
            // started.
            process.Kill(entireProcessTree: true);
            throw;
        }
        string[] printed;
        lock (lines)
        {
            printed = [.. lines];
        }
        // The result is ignored on purpose of the figures: they come from the event log, so a
        // failed write here costs only this record.
        SafeFile.TryWrite(Path.Combine(plan.DataFolder, OutputFile), Encoding.UTF8.GetBytes(string.Join('\n', printed) + "\n"), "Run output", _log);
        var last = printed.Length == 0 ? "(nothing printed)" : printed[^1];
        if (process.ExitCode != 0)
        {
            lock (_lock)
            {
                _problems.Add(string.Create(CultureInfo.InvariantCulture, $"{plan}: exit code {process.ExitCode}: {last}"));
            }
        }
        // Passes on the levels that were never printed: 50 asked and 12 printed give 38. Math.Max
        // holds it at 0 if more level lines came than were asked for.
        progress.RunDone(plan.ToString(), Math.Max(0, request.Levels - levels), last);
    }

    /// <summary>
    /// Each item becomes one entry of ArgumentList, so a path with spaces needs no quoting. The
    /// --bot-events path must stay the one Figures reads.
    /// </summary>
    private IEnumerable<string> ChildArguments(RunPlan plan)
    {
        yield return "--headless";
        yield return "--bot";
        yield return request.Levels.ToString(CultureInfo.InvariantCulture);
        yield return "--seed";
        yield return plan.Seed.ToString(CultureInfo.InvariantCulture);
        yield return "--ads";
        yield return AdsProfiles.NameOf(request.Ads);
        yield return "--data-dir";
        yield return plan.DataFolder;
        yield return "--bot-events";
        yield return Path.Combine(plan.DataFolder, EventsFile);
        if (request.Development)
        {
            yield return "--dev";
        }
    }

    /// <summary>This program again: the native executable, or the managed one through the dotnet host that runs it.</summary>
    private static ProcessStartInfo ProgramStartInfo()
    {
        var host = Environment.ProcessPath ?? throw new InvalidOperationException("The program's own path is unknown.");
        var start = new ProcessStartInfo(host) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Under the dotnet host the dll must be the first argument, so Play adds the child's own
        // arguments after this. The name is compared without its extension, which lets dotnet.exe
        // match as well.
        if (string.Equals(Path.GetFileNameWithoutExtension(host), "dotnet", StringComparison.Ordinal))
        {
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "stackyard.dll"));
        }
        return start;
    }

    private int Write(string folder, List<RunPlan> plans, bool whatIf)
    {
        // Both calls to Figures must come before the heading is built, because they add unreadable
        // logs to _problems and the heading takes a copy.
        var baseline = Figures(plans, BaseName);
        var other = whatIf ? Figures(plans, WhatIfName) : null;
        // Runs finish in any order, so the problems are sorted to keep the list stable. The order
        // is ordinal: "seed 10 (base)" comes before "seed 2 (base)".
        var heading = new ReportHeading(request.Levels, request.Seeds, AdsProfiles.NameOf(request.Ads), request.WhatIfConfig,
            DateTimeOffset.UtcNow, [.. _problems.Order(StringComparer.Ordinal)]);
        if (!new ReportOutput(folder, _log).Write(heading, baseline, other))
        {
            terminal.WriteLine($"The report in {folder} could not be written whole (see above).");
            return 1;
        }
        foreach (var problem in heading.Problems)
        {
            output.WriteLine("Run did not finish: " + problem);
        }
        foreach (var line in ReportOutput.FlagLines(baseline))
        {
            output.WriteLine(line);
        }
        // Only the run count covers both variants; the levels, flags and ads are those of the base
        // configuration.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Report written to {Path.Combine(folder, ReportOutput.PageName)}: {baseline.Levels.Count} levels, {plans.Count} runs, "
            + $"{baseline.Levels.Count(row => row.Flagged)} flagged, {baseline.TooSoonTotal} full-screen ads within 10 s of another."));
        return heading.Problems.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// A run with an unreadable log is left out and noted. One that exited with an error but left a
    /// readable log still counts, so its finished levels are part of the figures.
    /// </summary>
    private ReportFigures Figures(List<RunPlan> plans, string variant)
    {
        var runs = new List<RunEvents>();
        foreach (var plan in plans.Where(plan => plan.Variant == variant))
        {
            if (RunEvents.Read(Path.Combine(plan.DataFolder, EventsFile), plan.Seed, out var problem) is { } events)
            {
                runs.Add(events);
            }
            else
            {
                _problems.Add($"{plan}: {problem}");
            }
        }
        return ReportFigures.Of(runs, request.MinWinRate);
    }

    private sealed record RunPlan(string Variant, int Seed, string DataFolder)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"seed {Seed} ({Variant})");
    }
}
