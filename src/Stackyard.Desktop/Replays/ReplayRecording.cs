using Stackyard.Sdk.Consent;
using Stackyard.Sdk.Simulation;

namespace Stackyard.Desktop.Replays;

/// <summary>
/// What a run needs to be repeated: its seed and options, the stored files it started from, the wall-clock time it
/// started at, every input pushed into the world with its frame, each frame's length (a run on the real clock), the
/// frames at which other threads' work was taken in, and
/// the state digest after every frame with the end state, to compare a replay with.
/// </summary>
internal sealed record ReplayRecording
{
    public required int Seed { get; init; }

    public required AdsProfile Ads { get; init; }

    public required bool Development { get; init; }

    public DebugGeography? ConsentGeography { get; init; }

    public required DateTimeOffset StartedAt { get; init; }

    public required IReadOnlyList<StartFile> StartFiles { get; init; }

    /// <summary>Each frame's length in seconds, in order; null for a run on the virtual clock (every frame 1/60 s).</summary>
    public IReadOnlyList<double>? FrameSeconds { get; init; }

    public required IReadOnlyList<ReplayInput> Inputs { get; init; }

    /// <summary>The frames at which waits for other threads' work resumed (<see cref="Stackyard.Engine.TaskIntake"/>).</summary>
    public required IReadOnlyList<long> TaskFrames { get; init; }

    /// <summary>The digest after each frame: the first is after frame 0.</summary>
    public required IReadOnlyList<StateDigest> Digests { get; init; }

    public required string EndState { get; init; }

    public long Frames => Digests.Count;

    /// <summary>The frame whose digest first differs from <paramref name="replayed"/>'s, with what differed; null when none does.</summary>
    public static (long Frame, string Differences)? FirstDifference(IReadOnlyList<StateDigest> recorded, IReadOnlyList<StateDigest> replayed)
    {
        for (var frame = 0; frame < Math.Min(recorded.Count, replayed.Count); frame++)
        {
            var differences = recorded[frame].Differences(replayed[frame]);
            if (differences.Length > 0)
            {
                return (frame, differences);
            }
        }
        return null;
    }
}
