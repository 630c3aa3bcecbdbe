/*
 * Turns a replay file into launch options that ReplaySession.Start can hand to a ReplayPlayer.
 * Prepare reads the recording, then settles the data folder: without a given one it writes the
 * carried files into a new temporary folder, otherwise Difference compares the folder with the
 * recorded names and hashes. Only when that succeeds are the recording's values laid over the
 * caller's options; a refusal returns null with its reason.
 */
namespace Stackyard.Desktop.Replays;

/// <summary>
/// Turns --replay FILE into the run it repeats: the recording's seed and options, its data folder as it started
/// (its carried files in a new folder, or the given --data-dir checked against their hashes), its wall clock.
/// </summary>
internal static class ReplayStart
{
    /// <summary>The options of the replay; null, with the one message, when the file or the data folder is refused.</summary>
    public static LaunchOptions? Prepare(LaunchOptions options, string path, out string refusal)
    {
        var recording = ReplayFile.Read(path, out var problem);
        if (recording is null)
        {
            refusal = $"--replay {path} refused: {problem}.";
            return null;
        }
        var folder = options.DataDir;
        if (folder is null)
        {
            // One file without content is enough to refuse, since the folder would be incomplete.
            // StartFile.Take adds up sizes even past its limit, so files of 600 KB, 600 KB and 1
            // KB carry only the first.
            if (recording.StartFiles.FirstOrDefault(file => file.Content is null) is { } hashedOnly)
            {
                refusal = $"--replay {path}: its start files are only hashed ({hashedOnly.Name} and others were too large to carry); "
                    + "give --data-dir a folder that holds the files the recording started from.";
                return null;
            }
            folder = Directory.CreateTempSubdirectory("stackyard-replay-").FullName;
            var log = new Stackyard.Engine.Log();
            log.AddSink(new Stackyard.Engine.ConsoleLogSink());
            foreach (var file in recording.StartFiles)
            {
                // Content is not null here, because the check above returned otherwise.
                if (!Stackyard.Engine.SafeFile.TryWrite(Path.Combine(folder, file.Name), file.Content!, "Replay start file", log))
                {
                    refusal = $"--replay {path}: the files it started from could not be laid out in {folder} (see above).";
                    return null;
                }
            }
        }
        else if (Difference(recording.StartFiles, StartFile.Take(folder)) is { } different)
        {
            refusal = $"--replay {path} refused: the data folder {folder} is not the one the recording started from ({different}).";
            return null;
        }
        refusal = "";
        // No frame limit is set because ReplayPlayer quits after the last recorded frame and
        // supplies each frame's length itself.
        return options with
        {
            DataDir = folder,
            ReplayFolder = options.DataDir is null ? folder : null,
            Seed = recording.Seed,
            Ads = recording.Ads,
            Development = recording.Development,
            ConsentGeography = recording.ConsentGeography,
            VirtualClock = true,
            Frames = null,
            WallClock = new RunWallClock(recording.StartedAt),
            Replay = recording,
        };
    }

    /// <summary>
    /// Compares hashes, not content, so it also works for files too large to carry; null means the
    /// folders match.
    /// </summary>
    private static string? Difference(IReadOnlyList<StartFile> recorded, IReadOnlyList<StartFile> found)
    {
        foreach (var file in recorded)
        {
            var there = found.FirstOrDefault(other => other.Name == file.Name);
            if (there is null)
            {
                return $"{file.Name} is missing";
            }
            if (there.Sha256 != file.Sha256)
            {
                return $"{file.Name} differs";
            }
        }
        // The loop sees recorded names only, so this catches additions: recorded a, found a and b,
        // gives "b was not there".
        return found.FirstOrDefault(file => recorded.All(other => other.Name != file.Name)) is { } extra ? $"{extra.Name} was not there" : null;
    }
}
