/*
 * Exercises SO_Reward without real ads: each ShowRewardAd call counts as one watched ad, and the
 * registered callback is the payment. The count returns to zero when it reaches the required
 * number, and also when a receiver is registered. The log shows the steps in between.
 */
using Stackyard.Game.Tests.Shared;
using VelmorAdScripts;
using VelmorScripts;

namespace Stackyard.Game.Tests.Ads;

/// <summary>The reward gate counts watched ads and pays its receiver each time the count is reached.</summary>
public sealed class RewardGateTests : IDisposable
{
    private readonly TestWorld _test = GameTestWorld.Create(development: true);

    public RewardGateTests() => Temp.IsDebugBuild = true;

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// With 3 required, seven calls read 1, 2, 0, 1, 2, 0, 1 and pay twice. A requirement of 0 or
    /// -2 behaves like 1: every call pays and leaves the count at 0.
    /// </summary>
    [Theory]
    [InlineData(1, 3, "0,0,0", 3)]
    [InlineData(3, 3, "1,2,0", 1)]
    [InlineData(3, 7, "1,2,0,1,2,0,1", 2)]
    [InlineData(0, 2, "0,0", 2)]
    [InlineData(-2, 2, "0,0", 2)]
    public void The_gate_counts_up_to_its_required_ads_and_pays_each_time_it_gets_there(int required, int calls, string counts, int paid)
    {
        var gate = new SO_Reward("Gate", required);
        var payments = 0;
        gate.RegisterToRewardReceiveCallbac(() => payments++);
        var seen = new List<int>();

        for (var i = 0; i < calls; i++)
        {
            gate.ShowRewardAd();
            seen.Add(gate.CurrentAdsCount);
        }

        Assert.Equal(counts, string.Join(",", seen));
        Assert.Equal(paid, payments);
    }

    [Fact]
    public void A_registration_mid_count_restarts_it_and_logs_each_step()
    {
        var gate = new SO_Reward("Gate", 3);
        gate.ShowRewardAd();
        gate.ShowRewardAd();
        // A null receiver is accepted, and registering it still drops the count from 2 to 0.
        gate.RegisterToRewardReceiveCallbac(null);

        Assert.Equal(0, gate.CurrentAdsCount);
        Assert.Equal(2, _test.Log.Count("SO_Reward:  Gate.ShowRewardAd()"));
        // The second call logs 2 < 3 once; the registration adds no such line.
        Assert.Equal(1, _test.Log.Count("AdsCount:  2 < requiredAdsCount:  3"));
    }
}
