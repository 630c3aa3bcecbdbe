/*
 * Runs AdSoakRun against the installed game for two seeds, then checks its tallies of violations,
 * errors and requests. In each frame the soak acts first and the world steps after it, until the
 * soak reports that it has finished.
 */
using Stackyard.Game.Tests.Shared;
using Stackyard.Sdk.Consent;
using Stackyard.Sdk.Simulation;

namespace Stackyard.Game.Tests.Ads;

/// <summary>A short chaos soak of the whole ad layer in the real game; bench/ads-soak runs the long one.</summary>
public sealed class AdSoakTests
{
    [Theory]
    [InlineData(11)]
    [InlineData(29)]
    public void Under_chaos_nothing_escapes_no_ad_breaks_a_rule_and_the_game_runs_again_afterwards(int seed)
    {
        using var test = GameTestWorld.Create(seed, development: true);
        var sdks = AdSdkSuite.Install(test.World, new AdSdkOptions
        {
            Profile = AdsProfile.Chaos,
            Seed = seed,
            ForcedDebugGeography = DebugGeography.ConsentRequired,
            CloseCountdownSeconds = 1,
            RewardedSeconds = 4,
        });
        StackyardGame.Install(test.World, sdks);
        var soak = new AdSoakRun(test.World, sdks, seed, requestsPerFormat: 15);

        // Caps the loop at 36,000 frames, ten minutes at 60 frames a second, so a stuck soak fails
        // with its summary instead of hanging.
        for (var frame = 0; frame < 60 * 60 * 10 && !soak.Finished; frame++)
        {
            soak.BeforeFrame();
            test.Step();
        }

        Assert.True(soak.Finished, soak.Summary());
        Assert.Empty(soak.Violations);
        Assert.Equal(0, soak.UnhandledErrors);
        Assert.Equal(0, sdks.CallbackFaults);
        Assert.InRange(soak.SettledAfter, 0, AdSoakRun.SettleSeconds);
        // At 15 requests per format, a total of 60 means four formats.
        Assert.Equal(60, soak.Requests);
        Assert.True(soak.AdsShown > 0, soak.Summary());
    }
}
