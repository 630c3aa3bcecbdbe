using System.CommandLine;
using System.Globalization;
using Stackyard.Desktop.Hosting;
using Stackyard.Desktop.Replays;
using Stackyard.Desktop.Reports;
using Stackyard.Sdk.Consent;
using Stackyard.Sdk.Simulation;

namespace Stackyard.Desktop;

/// <summary>
/// The program's options. To add one: declare it here, add it in <see cref="CreateCommand"/>, and copy its value
/// into <see cref="LaunchOptions"/> in <see cref="Read"/>.
/// </summary>
internal sealed class CommandLineOptions
{
    public Option<bool> Headless { get; } = new("--headless") { Description = "Run frames without a window." };

    public Option<int?> Frames { get; } = new("--frames")
    {
        Description = "Stop after this many frames (headless or window).",
        CustomParser = OptionValues.WholeNumber("--frames", minimum: 1),
    };

    public Option<bool> VirtualClock { get; } = new("--virtual-clock")
    {
        Description = "Advance every frame by exactly 1/60 s and run as fast as possible, instead of real time.",
    };

    public Option<string?> DataDir { get; } = new("--data-dir")
    {
        Description = "Folder for settings.json, save files and stackyard.log (default: $XDG_DATA_HOME/Velmor/Stackyard).",
        CustomParser = OptionValues.DataFolder("--data-dir"),
    };

    public Option<bool> Development { get; } = new("--dev") { Description = "Run as a development build (always on in Debug builds)." };

    public Option<int?> Seed { get; } = new("--seed")
    {
        Description = "Seed of the game's random numbers.",
        CustomParser = OptionValues.WholeNumber("--seed", minimum: int.MinValue),
    };

    public Option<string?> StateFile { get; } = new("--state-file")
    {
        Description = "Write a JSON snapshot of the running state to this file every few frames and at exit.",
        CustomParser = OptionValues.FileInCreatableFolder("--state-file", OptionValues.IsStateFileStart, "a state file"),
    };

    public Option<string?> Screenshot { get; } = new("--screenshot")
    {
        Description = $"Write a PNG screenshot to this file after the frame given by --frames (default {LaunchOptions.DefaultScreenshotFrame}).",
        CustomParser = OptionValues.FileInCreatableFolder("--screenshot", OptionValues.IsPngStart, "a PNG picture"),
    };

    public Option<bool> EngineCheck { get; } = new("--engine-check")
    {
        Description = "Show the engine check scene (lit shapes, text, a button) instead of the game.",
    };

    public Option<bool> Uncapped { get; } = new("--uncapped")
    {
        Description = "Draw as many frames as the machine can, ignoring the game's frame-rate target.",
    };

    public Option<double?> FpsReport { get; } = new("--fps-report")
    {
        Description = "Benchmark: play into the level, measure frames per second over this many seconds, then the same "
            + "frame drawn by a bare Raylib loop, print both and quit.",
        CustomParser = OptionValues.Seconds("--fps-report", maximum: 3600),
    };

    public Option<int?> Bot { get; } = new("--bot")
    {
        Description = $"Let a bot play this many levels (default {LaunchOptions.DefaultBotLevels}) from the main menu, print how each "
            + "ended, and quit. Headless it runs on the virtual clock; in the window it plays at real speed.",
        Arity = ArgumentArity.ZeroOrOne,
        HelpName = "LEVELS",
        CustomParser = result => result.Tokens.Count == 0
            ? LaunchOptions.DefaultBotLevels
            : OptionValues.WholeNumber("--bot", minimum: 1)(result),
    };

    public Option<string?> BotEvents { get; } = new("--bot-events")
    {
        Description = "With --bot: write every level's start and end and every ad event of the run to this file, one JSON object a line.",
        HelpName = "FILE",
        CustomParser = OptionValues.FileInCreatableFolder("--bot-events", BotEventLog.IsEventLogStart, "a bot's event log"),
    };

    public Option<SeedRange?> Seeds { get; } = new("--seeds")
    {
        Description = "With --report: the seeds the bot plays, A..B (both included), each from a first start of its own.",
        HelpName = "A..B",
        CustomParser = result =>
        {
            var text = result.Tokens.Count == 0 ? "" : result.Tokens[0].Value;
            if (SeedRange.TryParse(text, out var range, out var problem))
            {
                return range;
            }
            result.AddError(problem);
            return null;
        },
    };

    public Option<string?> Report { get; } = new("--report")
    {
        Description = "With --bot and --seeds: play every seed headless on the virtual clock, several at once, and write a balancing "
            + "and ads report (report.html, its PNG figures and CSV files) to this folder.",
        HelpName = "DIR",
        CustomParser = OptionValues.Path("--report"),
    };

    public Option<string?> Config { get; } = new("--config")
    {
        Description = "With --report: also play the same seeds with this file as the remote configuration, and compare.",
        HelpName = "FILE",
        CustomParser = OptionValues.Path("--config"),
    };

    public Option<double?> MinWinRate { get; } = new("--min-win-rate")
    {
        Description = $"With --report: flag levels won less often than this share, 0 to 1 (default {ReportRequest.DefaultMinWinRate.ToString(CultureInfo.InvariantCulture)}).",
        HelpName = "SHARE",
        CustomParser = OptionValues.Share("--min-win-rate"),
    };

    public Option<int?> Jobs { get; } = new("--jobs")
    {
        Description = "With --report: runs played at once, each in a process of its own (default: one per processor).",
        HelpName = "N",
        CustomParser = OptionValues.WholeNumber("--jobs", minimum: 1, maximum: 256),
    };

    public Option<string?> Record { get; } = new("--record")
    {
        Description = "Write what this run needs to be repeated (seed, options, the stored files it started from, every input with "
            + "its frame, the frame times of a window run) to this file when it ends, and print its end state.",
        HelpName = "FILE",
        CustomParser = OptionValues.FileInCreatableFolder("--record", ReplayFile.IsReplayStart, "a replay file"),
    };

    public Option<string?> Replay { get; } = new("--replay")
    {
        Description = "Repeat a run recorded with --record (or saved with F11), in the window or with --headless, and say whether "
            + "it ends in the recording's state or where it left it.",
        HelpName = "FILE",
        CustomParser = OptionValues.Path("--replay"),
    };

    public Option<string> Ads { get; } = new("--ads")
    {
        Description = "How the simulated ad networks and consent module behave this run: test (always fill), no-fill, flaky, "
            + "chaos (flaky, plus callbacks on any thread, calls that throw, loads that never answer) or off (nothing answers).",
        HelpName = "PROFILE",
        DefaultValueFactory = _ => AdsProfiles.NameOf(AdsProfile.Test),
    };

    public Option<string?> ConsentGeography { get; } = new("--consent-geography")
    {
        Description = "Development builds: make the consent module treat this device as being where consent is required or not required.",
    };

    public Option<string?> Msaa { get; } = new("--msaa")
    {
        Description = "Smooth edges with 4x multisampling: on, off, or auto (off under a software renderer such as llvmpipe, "
            + "on otherwise). The choice is remembered.",
        HelpName = "on|off|auto",
    };

    public Option<string?> Services { get; } = new("--services")
    {
        Description = "Use the publisher's service at this http or https address for remote configuration, analytics and push "
            + "messages. Without it (or when it cannot be reached) the game uses remote-config.json in the data folder.",
        HelpName = "URL",
    };

    public RootCommand CreateCommand()
    {
        var command = new RootCommand("Stackyard: stack coloured tiles, clear runs of ten, build the maps.")
        {
            Headless, Frames, VirtualClock, DataDir, Development, Seed, StateFile, Screenshot, EngineCheck, Uncapped, FpsReport, Bot, BotEvents, Seeds, Report, Config, MinWinRate, Jobs, Record, Replay, Ads,
            ConsentGeography, Msaa, Services,
        };
        Ads.AcceptOnlyFromAmong([.. AdsProfiles.AllNames]);
        ConsentGeography.AcceptOnlyFromAmong(RequiredGeography, NotRequiredGeography);
        Msaa.AcceptOnlyFromAmong(MultisamplingSetting.Names);
        command.Validators.Add(result =>
        {
            // Presence, not value: a value that failed to parse has its own error already, and reading it would throw.
            if (result.GetValue(Headless) && result.GetResult(Screenshot) is not null)
            {
                result.AddError("--screenshot needs a window; leave out --headless.");
            }
            if (result.GetResult(FpsReport) is not null && (result.GetValue(Headless) || result.GetValue(EngineCheck)))
            {
                result.AddError("--fps-report measures the game in a window; leave out --headless and --engine-check.");
            }
            if (result.GetResult(Bot) is not null && (result.GetValue(EngineCheck) || result.GetResult(FpsReport) is not null))
            {
                result.AddError("--bot plays the game; leave out --engine-check and --fps-report.");
            }
            var report = result.GetResult(Report) is not null;
            if (report && (result.GetResult(Bot) is null || result.GetResult(Seeds) is null))
            {
                result.AddError("--report plays the bot on a range of seeds; add --bot N and --seeds A..B.");
            }
            if (report && (result.GetResult(Seed) is not null || result.GetResult(BotEvents) is not null || result.GetResult(Services) is not null))
            {
                result.AddError("--report chooses each run's seed and event log and uses the embedded services; leave out --seed, --bot-events and --services.");
            }
            foreach (var option in new Option[] { Seeds, Config, MinWinRate, Jobs })
            {
                if (!report && result.GetResult(option) is not null)
                {
                    result.AddError($"{option.Name} belongs to a report; add --report DIR.");
                }
            }
            if (result.GetResult(Replay) is not null)
            {
                foreach (var option in new Option[] { Bot, Seed, Ads, ConsentGeography, Record, Report, Frames, EngineCheck, FpsReport, Services })
                {
                    if (result.GetResult(option) is not null)
                    {
                        result.AddError($"--replay repeats the recorded run with its own seed and options; leave out {option.Name}.");
                    }
                }
            }
            if (report && result.GetResult(Record) is not null)
            {
                result.AddError("--record records one run; leave it out of a report.");
            }
            if (result.GetResult(BotEvents) is not null && result.GetResult(Bot) is null)
            {
                result.AddError("--bot-events records a bot's run; add --bot.");
            }
            if (result.GetResult(ConsentGeography) is not null && !(result.GetValue(Development) || IsDebugBuild))
            {
                result.AddError("--consent-geography is a development option; add --dev.");
            }
        });
        return command;
    }

    public LaunchOptions Read(ParseResult result) => new()
    {
        // A report's runs are headless; the program that starts them shows nothing either.
        Headless = result.GetValue(Headless) || result.GetResult(Report) is not null,
        Frames = result.GetValue(Frames),
        // A headless bot has nobody watching, so it plays as fast as the machine allows.
        VirtualClock = result.GetValue(VirtualClock) || (result.GetValue(Headless) && result.GetValue(Bot) is not null),
        DataDir = result.GetValue(DataDir),
        Development = result.GetValue(Development) || IsDebugBuild,
        Seed = result.GetValue(Seed),
        StateFile = result.GetValue(StateFile),
        Screenshot = result.GetValue(Screenshot),
        EngineCheck = result.GetValue(EngineCheck),
        Uncapped = result.GetValue(Uncapped),
        FpsReportSeconds = result.GetValue(FpsReport),
        BotLevels = result.GetValue(Bot),
        BotEvents = result.GetValue(BotEvents),
        Report = ReadReport(result),
        RecordFile = result.GetValue(Record),
        ReplayFile = result.GetValue(Replay),
        WallClock = result.GetValue(Record) is not null ? new RunWallClock(DateTimeOffset.UtcNow) : null,
        ServicesAddress = result.GetValue(Services),
        Ads = AdsProfiles.TryParse(result.GetValue(Ads), out var profile) ? profile : AdsProfile.Test,
        ConsentGeography = result.GetValue(ConsentGeography) switch
        {
            RequiredGeography => DebugGeography.ConsentRequired,
            NotRequiredGeography => DebugGeography.ConsentNotRequired,
            _ => null,
        },
        Msaa = result.GetValue(Msaa) is { } msaa ? MultisamplingSetting.Parse(msaa) : null,
    };

    private ReportRequest? ReadReport(ParseResult result) =>
        result.GetValue(Report) is { } folder && result.GetValue(Bot) is { } levels && result.GetValue(Seeds) is { } seeds
            ? new ReportRequest(levels, seeds, folder)
            {
                WhatIfConfig = result.GetValue(Config),
                Ads = AdsProfiles.TryParse(result.GetValue(Ads), out var profile) ? profile : AdsProfile.Test,
                Development = result.GetValue(Development) || IsDebugBuild,
                MinWinRate = result.GetValue(MinWinRate) ?? ReportRequest.DefaultMinWinRate,
                Jobs = result.GetValue(Jobs) ?? Environment.ProcessorCount,
            }
            : null;

    private const string RequiredGeography = "required";
    private const string NotRequiredGeography = "not-required";

#if DEBUG
    private const bool IsDebugBuild = true;
#else
    private const bool IsDebugBuild = false;
#endif
}
