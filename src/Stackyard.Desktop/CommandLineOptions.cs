using System.CommandLine;
using Stackyard.Desktop.Hosting;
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
            Headless, Frames, VirtualClock, DataDir, Development, Seed, StateFile, Screenshot, EngineCheck, Uncapped, FpsReport, Bot, Ads,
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
            if (result.GetResult(ConsentGeography) is not null && !(result.GetValue(Development) || IsDebugBuild))
            {
                result.AddError("--consent-geography is a development option; add --dev.");
            }
        });
        return command;
    }

    public LaunchOptions Read(ParseResult result) => new()
    {
        Headless = result.GetValue(Headless),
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

    private const string RequiredGeography = "required";
    private const string NotRequiredGeography = "not-required";

#if DEBUG
    private const bool IsDebugBuild = true;
#else
    private const bool IsDebugBuild = false;
#endif
}
