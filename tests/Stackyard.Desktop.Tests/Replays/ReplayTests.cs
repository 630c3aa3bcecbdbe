/*
 * Runs the built program once to record a headless run and again to replay it, then judges the
 * replay by its exit code and printed lines. The recording is a JSON file at one path per test,
 * which the program writes and the tests edit between the two runs. The codes expected are 0 for a
 * match, 5 for a replay that diverged and 1 for a file or folder that is refused. EndState and
 * Lines pick the verdicts out of the output, and Tampered makes damaged recordings out of real
 * ones.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Stackyard.Desktop.Tests.CommandLine;

namespace Stackyard.Desktop.Tests.Replays;

/// <summary>
/// Recorded runs replayed by the built program: a headless bot run repeats to its end state; a replay with one input
/// changed says at which frame it left the recording and what differed; replay files and data folders that are not
/// the recording's are refused with one message.
/// </summary>
public sealed class ReplayTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("stackyard-replay-test-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Recording => Path.Combine(_folder, "run.replay.json");

    [Fact]
    public void A_recorded_bot_run_replays_to_its_end_state_and_one_changed_input_is_reported_where_it_diverges()
    {
        var (exitCode, output) = ProgramProcess.Run("--headless", "--bot", "1", "--seed", "3", "--data-dir", Path.Combine(_folder, "data"), "--record", Recording);
        Assert.True(exitCode == 0, output);
        // Kept as the whole "End state" line, so the comparison after the replay is one of text.
        var recorded = EndState(output);

        (exitCode, output) = ProgramProcess.Run("--headless", "--replay", Recording);
        Assert.True(exitCode == 0, output);
        Assert.Contains("Replay matches the recording.", output);
        Assert.Equal(recorded, EndState(output));

        // The bot's tenth press lands somewhere else: a different drop, a different board from that frame on.
        var file = JsonNode.Parse(File.ReadAllText(Recording))!;
        // An input is an array: the frame at index 0, the kind at index 1, then that kind's own
        // values, such as the number a "move" holds at index 2.
        var inputs = file["inputs"]!.AsArray();
        var moves = inputs.Where(input => (string)input![1]! == "move").ToList();
        // Taken from the middle by count (index 10 of 20 moves), so inputs before it replay
        // unchanged and the run has moves left after it.
        var changed = moves[moves.Count / 2]!;
        changed[2] = (double)changed[2]! + 150;
        var changedFrame = (long)changed[0]!;
        File.WriteAllText(Recording, file.ToJsonString());

        (exitCode, output) = ProgramProcess.Run("--headless", "--replay", Recording);
        Assert.Equal(5, exitCode);
        var verdict = Assert.Single(Lines(output), line => line.StartsWith("Replay diverged", StringComparison.Ordinal));
        Assert.Matches(@"^Replay diverged from the recording at frame (\d+) \(what differed: .*board or tray.*\)\.$", verdict);
        var frame = long.Parse(System.Text.RegularExpressions.Regex.Match(verdict, @"frame (\d+)").Groups[1].Value, CultureInfo.InvariantCulture);
        // Nothing differs before the changed input, so an earlier frame would be a false report. A
        // changed move may take a while to show on the board, so up to 60 frames later is
        // accepted.
        Assert.InRange(frame, changedFrame, changedFrame + 60);
        Assert.StartsWith("End state: ", Lines(output)[^1]);
        // The diverged replay keeps the folder it played in, to be looked into; the one that matched left none.
        var kept = System.Text.RegularExpressions.Regex.Match(output, @"data folder, with its log, is kept in (\S+)\.").Groups[1].Value;
        Assert.True(File.Exists(Path.Combine(kept, "stackyard.log")), output);
        Directory.Delete(kept, recursive: true);
    }

    /// <summary>
    /// Content is of two sorts: plain text is written as the whole replay file, while a
    /// "start-file:" or "input:" prefix asks Tampered to spoil a real recording in that one place.
    /// </summary>
    [Theory]
    [InlineData("not json", "refused: it is not JSON")]
    [InlineData("""{"format":"other"}""", "refused: it is not a replay this program can play (no \"format\": \"stackyard-replay\")")]
    [InlineData("start-file:../settings.json", "refused: it is not a replay this program can play (a start file named \"../settings.json\")")]
    [InlineData("start-file:settings.json", "refused: it is not a replay this program can play (a start file settings.json whose content does not match its hash)")]
    [InlineData("input:teleport", "refused: it is not a replay this program can play (an input of unknown kind \"teleport\")")]
    public void A_replay_file_that_is_not_a_sound_recording_is_refused(string content, string message)
    {
        // Tampered records to this same path and reads the result back before WriteAllText
        // replaces it with the edited text.
        File.WriteAllText(Recording, content.StartsWith("start-file:", StringComparison.Ordinal) || content.StartsWith("input:", StringComparison.Ordinal)
            ? Tampered(content) : content);

        var (exitCode, output) = ProgramProcess.Run("--headless", "--replay", Recording);

        Assert.Equal(1, exitCode);
        Assert.Contains($"--replay {Recording} {message}", output);
    }

    [Fact]
    public void A_replay_on_a_data_folder_other_than_the_one_recorded_from_is_refused()
    {
        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), """{"Level":{"int":3}}""");
        var (exitCode, output) = ProgramProcess.Run("--headless", "--frames", "30", "--seed", "1", "--data-dir", data, "--record", Recording);
        Assert.True(exitCode == 0, output);
        // The recording started from level 3 and the folder now holds level 9, so the same path no
        // longer has the same content.
        File.WriteAllText(Path.Combine(data, "settings.json"), """{"Level":{"int":9}}""");

        (exitCode, output) = ProgramProcess.Run("--headless", "--replay", Recording, "--data-dir", data);

        Assert.Equal(1, exitCode);
        Assert.Contains($"refused: the data folder {data} is not the one the recording started from (settings.json differs).", output);
    }

    /// <summary>A short real recording with one thing made wrong, as a hand-edited or damaged file would be.</summary>
    private string Tampered(string what)
    {
        var data = Path.Combine(_folder, "tamper-data");
        Directory.CreateDirectory(data);
        // Gives the recording a start file, so that the edit below finds an entry at
        // startFiles[0].
        File.WriteAllText(Path.Combine(data, "settings.json"), "{}");
        var (exitCode, output) = ProgramProcess.Run("--headless", "--frames", "10", "--seed", "1", "--data-dir", data, "--record", Recording);
        Assert.True(exitCode == 0, output);
        var file = JsonNode.Parse(File.ReadAllText(Recording))!;
        // Splits at the first colon: "start-file:../settings.json" gives the kind "start-file" and
        // the value "../settings.json".
        var (kind, value) = (what[..what.IndexOf(':', StringComparison.Ordinal)], what[(what.IndexOf(':', StringComparison.Ordinal) + 1)..]);
        if (kind == "start-file")
        {
            var start = file["startFiles"]![0]!;
            start["name"] = value;
            // Under its proper name the entry is spoiled by new content while its stored hash
            // stays as recorded. Any other value changes the name alone.
            if (value == "settings.json")
            {
                start["content"] = Convert.ToBase64String("{\"Level\":{\"int\":40}}"u8.ToArray());
            }
        }
        else
        {
            // Adds an input at frame 0 that has only a kind, as in [0,"teleport"].
            file["inputs"]!.AsArray().Add(new JsonArray(0, value));
        }
        return file.ToJsonString();
    }

    /// <summary>
    /// Blank lines are dropped and ends trimmed, so the last element is the last line with text.
    /// ProgramProcess appends standard error after standard output, so text on standard error would
    /// take that place.
    /// </summary>
    private static string[] Lines(string output) => output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// Fails the test unless the output ends with a state of 16 lowercase hex digits, so two runs
    /// that both lack one can't pass as equal.
    /// </summary>
    private static string EndState(string output)
    {
        var last = Lines(output)[^1];
        Assert.Matches("^End state: [0-9a-f]{16}$", last);
        return last;
    }
}
