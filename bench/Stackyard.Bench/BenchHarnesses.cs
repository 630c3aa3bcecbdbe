/// <summary>Benchmarks that measure a whole run rather than one operation, by name.</summary>
public static class BenchHarnesses
{
    /// <summary>
    /// Keys match by exact case, so "Bot" finds nothing; a harness missing here cannot be started
    /// by name.
    /// </summary>
    private static readonly Dictionary<string, Action<string[]>> Harnesses = new(StringComparer.Ordinal)
    {
        ["frame-loop"] = FrameLoopHarness.Run,
        ["bot"] = BotHarness.Run,
        ["chain-frame"] = ChainFrameHarness.Run,
        ["chain-frame-banner"] = BannerChainFrameHarness.Run,
        ["crash-trials"] = CrashTrialHarness.Run,
        ["crash-burst"] = SaveBurst.Run,
        ["signal-trials"] = SignalTrialHarness.Run,
        ["ads-soak"] = AdSoakHarness.Run,
        ["level-soak"] = LevelSoakHarness.Run,
        ["main-thread-queue"] = MainThreadQueueHarness.Run,
        ["effects-frame"] = EffectsFrameHarness.Run,
        ["board-growth"] = BoardGrowthHarness.Run,
    };

    /// <summary>
    /// True means only that the name was known: ChainFrameHarness, for one, reports a missed aim
    /// through Environment.ExitCode.
    /// </summary>
    public static bool TryRun(string name, string[] args)
    {
        if (!Harnesses.TryGetValue(name, out var harness))
        {
            // Program.cs then passes the whole command line, such as `--filter`, to
            // BenchmarkDotNet.
            return false;
        }
        // The caller has already cut off the name, so args[0] is the harness's own first
        // parameter.
        harness(args);
        return true;
    }
}
