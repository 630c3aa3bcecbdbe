using System.Diagnostics;

namespace Stackyard.Desktop.Tests.CommandLine;

/// <summary>
/// Every file a bot run writes (the data folder's and the state file), with something planted at it or at the fixed
/// temporary name beside it ("NAME.tmp") that earlier versions wrote through: a link to a file of the player's outside,
/// a FIFO, a folder, or a file of another user. The run must not hang, must not change anything outside, and must end
/// with each file its own, written by this user.
/// </summary>
public sealed class HostileWritesTests : IDisposable
{
    private const string StateFileName = "state.json";
    private const string ForeignUserText = "4242";
    private const string ForeignContent = "{}";

    // What a headless one-level bot run writes into its data folder, the lock aside (it has trials of its own).
    private static readonly string[] s_dataFiles =
        ["settings.json", "MapItem_01", "SO_Firebase", "SdkConsent", "push-token", "analytics.jsonl", "stackyard.log"];

    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("stackyard-hostile-writes-");

    public void Dispose() => _root.Delete(recursive: true);

    private string DataFolder => Path.Combine(_root.FullName, "data");

    private string StateFolder => Path.Combine(_root.FullName, "state");

    public static TheoryData<string, bool> Plants => new()
    {
        { "link out", false }, { "link out", true },
        { "FIFO", false }, { "FIFO", true },
        { "folder", false }, { "folder", true },
        { "another user's file", false }, { "another user's file", true },
    };

    [SkippableTheory]
    [MemberData(nameof(Plants))]
    public void A_planted_entry_at_a_written_file_or_its_old_temporary_name_is_never_written_through_and_the_run_goes_on(string plant, bool atTemporaryName)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs and owners are made the Linux way.");
        Skip.If(plant == "another user's file" && !Environment.IsPrivilegedProcess, "giving a file to another user needs root.");
        Directory.CreateDirectory(DataFolder);
        Directory.CreateDirectory(StateFolder);
        // A folder the game has used before: one with strangers' files it would refuse.
        File.WriteAllText(Path.Combine(DataFolder, "stackyard.lock"), "");
        var targets = s_dataFiles.Select(name => Path.Combine(DataFolder, name)).ToList();
        // A folder or another program's file at the state file itself is refused by the command line (tests of their own).
        if (atTemporaryName || plant is not ("folder" or "another user's file"))
        {
            targets.Add(Path.Combine(StateFolder, StateFileName));
        }
        var outside = new Dictionary<string, string>();
        foreach (var target in targets)
        {
            var at = atTemporaryName ? target + ".tmp" : target;
            var mine = Path.Combine(_root.FullName, $"outside-{Path.GetFileName(target)}");
            File.WriteAllText(mine, $"the player's own {Path.GetFileName(target)}");
            outside[mine] = File.ReadAllText(mine);
            Plant(plant, at, mine);
        }

        var run = Task.Run(() => ProgramProcess.Run("--headless", "--bot", "1", "--seed", "3", "--data-dir", DataFolder,
            "--state-file", Path.Combine(StateFolder, StateFileName)));

        Assert.True(run.Wait(TimeSpan.FromSeconds(90)), "the run hung");
        var (exitCode, output) = run.Result;
        Assert.True(exitCode == 0, $"exit code {exitCode}:\n{output}");
        foreach (var (path, content) in outside)
        {
            Assert.Equal("regular file", Describe(path).Type);
            Assert.Equal(content, File.ReadAllText(path));
        }
        foreach (var target in targets)
        {
            var (type, owner) = Describe(target);
            Assert.True(type == "regular file", $"{target} is a {type} after the run:\n{output}");
            // Another user's file the run only read may stay theirs, but nothing is ever written into it.
            var untouched = owner == ForeignUserText && File.ReadAllText(target) == ForeignContent;
            Assert.True(owner == Describe(_root.FullName).Owner || untouched, $"{target} belongs to user {owner} and was written to");
        }
        // The fixed names of earlier versions are this program's own leftovers: gone once they are safe to remove.
        if (atTemporaryName && plant is not "folder")
        {
            Assert.False(Path.Exists(Path.Combine(DataFolder, "push-token.tmp")), "push-token.tmp was left behind");
            Assert.False(Path.Exists(Path.Combine(DataFolder, "settings.json.tmp")), "settings.json.tmp was left behind");
        }
    }

    [Fact]
    public void A_start_removes_only_its_own_temporary_files_from_its_folder()
    {
        Directory.CreateDirectory(DataFolder);
        // A folder the game already uses, shared with other programs.
        File.WriteAllText(Path.Combine(DataFolder, "stackyard.lock"), "");
        string[] theirs = ["report.json.tmp", ".cache.abcdefghijkl.tmp", "push-token.tmp.bak"];
        string[] mine = [".settings.json.stackyard-abcdefghijkl.tmp", "push-token.tmp", "settings.json.tmp"];
        foreach (var name in theirs.Concat(mine))
        {
            File.WriteAllText(Path.Combine(DataFolder, name), name);
        }

        var (exitCode, output) = ProgramProcess.Run("--headless", "--frames", "30", "--data-dir", DataFolder);

        Assert.True(exitCode == 0, output);
        Assert.All(theirs, name => Assert.Equal(name, File.ReadAllText(Path.Combine(DataFolder, name))));
        Assert.All(mine, name => Assert.False(File.Exists(Path.Combine(DataFolder, name)), $"{name} was left"));
    }

    private static void Plant(string plant, string path, string outside)
    {
        switch (plant)
        {
            case "link out":
                File.CreateSymbolicLink(path, outside);
                break;
            case "FIFO":
                Run("mkfifo", path);
                break;
            case "folder":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "kept.txt"), "kept");
                break;
            default:
                File.WriteAllText(path, ForeignContent);
                Run("chown", $"{ForeignUserText}:{ForeignUserText}", path);
                break;
        }
    }

    private static (string Type, string Owner) Describe(string path)
    {
        var text = Run("stat", "-c", "%F|%u", path).Trim().Split('|');
        return (text[0], text[1]);
    }

    private static string Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
        return output;
    }
}
