/*
 * Plays the same seeded levels twice, once under the chaos ad profile and once with ads off, and
 * compares the two runs. Soak builds a fresh world for each run, installs the ad SDKs and then the
 * game, and steps frames until the run finishes. The theory then checks the chaos run for broken
 * rules, errors and stalls, and requires both runs to give the same list of level, outcome and
 * drops.
 */
using Stackyard.Game.Tests.Shared;
using Stackyard.Sdk.Consent;
using Stackyard.Sdk.Simulation;

namespace Stackyard.Game.Tests.Bots;

/// <summary>The bot plays levels through the game's ads under the chaos profile, and the levels go as without ads.</summary>
public sealed class LevelSoakTests
{
    private const int Levels = 4;

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void Levels_played_through_chaotic_ads_keep_every_rule_and_the_progress_of_a_run_without_ads(int seed)
    {
        var (chaos, chaosLevels) = Soak(AdsProfile.Chaos, seed);
        var (off, offLevels) = Soak(AdsProfile.Off, seed);

        Assert.True(chaos.Finished, chaos.Summary());
        Assert.True(chaos.Violations.Count == 0, chaos.Summary());
        Assert.Equal(0, chaos.UnhandledErrors);
        Assert.True(chaos.Session.Stalled is null, chaos.Summary());
        Assert.Equal(Levels, chaosLevels.Count);
        Assert.True(offLevels.SequenceEqual(chaosLevels), "off " + string.Join(" ", offLevels) + " chaos " + string.Join(" ", chaosLevels));
        Assert.True(off.Finished, off.Summary());
        // Without at least one ad seen, equal results would say nothing about how ads affect a
        // level.
        Assert.True(chaos.Session.AdsSeen > 0, chaos.Summary());
    }

    private static (LevelSoakRun Soak, List<(int, BotOutcome, int)> Levels) Soak(AdsProfile profile, int seed)
    {
        using var test = GameTestWorld.Create(seed, development: true);
        var sdks = AdSdkSuite.Install(test.World, new AdSdkOptions
        {
            Profile = profile,
            Seed = seed,
            ForcedDebugGeography = DebugGeography.ConsentRequired,
            RewardedSeconds = 5,
        });
        StackyardGame.Install(test.World, sdks);
        var soak = new LevelSoakRun(test.World, sdks, Levels, seed, rewardedShare: 0.5);
        // The cap of 216,000 frames ends a run that hangs; Finished is then still false, so the
        // caller's assertion fails instead of the loop running forever.
        for (var frame = 0; frame < 60 * 60 * 60 && !soak.Finished; frame++)
        {
            soak.BeforeFrame();
            test.Step();
        }
        return (soak, soak.Session.Results.Select(r => (r.Level, r.Outcome, r.Drops)).ToList());
    }
}
