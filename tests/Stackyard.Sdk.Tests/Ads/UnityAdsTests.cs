using Stackyard.Sdk.Simulation;
using Stackyard.Sdk.Tests.Support;

namespace Stackyard.Sdk.Tests.Ads;

public sealed class UnityAdsTests
{
    private const string Interstitial = "Android_Interstitial";
    private const string Rewarded = "Android_Rewarded";

    [Fact]
    public void Start_up_with_an_empty_game_id_fails_and_loads_before_start_up_are_refused()
    {
        using var rig = new SdkRig();
        var listener = new UnityRecorder(rig);

        rig.Unity.Initialize("", testMode: true, listener);
        // This load follows a start that is refused for its empty game id, so it meets an SDK that
        // never became initialized.
        rig.Unity.Load(Interstitial, listener);
        rig.Run(1);

        Assert.Equal(["init failed InvalidArgument", $"load failed {Interstitial} Initialization"], listener.Log.Names);
        Assert.False(rig.Unity.IsInitialized);
    }

    [Fact]
    public void Every_answer_comes_on_the_main_thread()
    {
        using var rig = new SdkRig();
        var listener = new UnityRecorder(rig);
        rig.Unity.Initialize("1234567", testMode: true, listener);
        Assert.True(rig.RunUntil(() => listener.Log.Has("init complete")));

        rig.Unity.Load(Interstitial, listener);
        Assert.True(rig.RunUntil(() => listener.Log.Has($"loaded {Interstitial}")));
        rig.Unity.Show(Interstitial, listener);
        Assert.True(rig.RunUntil(() => listener.Log.Has($"start {Interstitial}")));

        Assert.All(listener.Log.Entries, e => Assert.True(e.OnMainThread, e.Name));
        Assert.True(rig.Unity.TestMode);
    }

    [Fact]
    public void A_placement_must_be_loaded_for_each_show()
    {
        using var rig = new SdkRig();
        rig.StartUnity();
        var listener = new UnityRecorder(rig);

        rig.Unity.Show(Interstitial, listener);
        rig.Unity.Load(Interstitial, listener);
        Assert.True(rig.RunUntil(() => rig.Unity.IsReady(Interstitial)));
        rig.Unity.Show(Interstitial, listener);
        rig.Unity.Show(Interstitial, listener);
        rig.Run(0.5);

        Assert.Equal([$"show failed {Interstitial} NotReady", $"loaded {Interstitial}"], listener.Log.Names.Take(2));
        // Sorted, because the failure of the second show and the start of the first may come in
        // either order; "show" sorts before "start".
        Assert.Equal([$"show failed {Interstitial} NotReady", $"start {Interstitial}"], listener.Log.Names.Skip(2).Order());
        Assert.False(rig.Unity.IsReady(Interstitial));
    }

    /// <summary>
    /// An interstitial closed after 5.1 s still counts as completed, while a rewarded ad of 15 s
    /// does so when closed at 15.1 s and is skipped at 5.1 s.
    /// </summary>
    public static TheoryData<string, bool, string> Endings => new()
    {
        { Interstitial, false, "COMPLETED" },
        { Rewarded, true, "COMPLETED" },
        { Rewarded, false, "SKIPPED" },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_show_completes_with_how_the_player_left_it(string placement, bool watchToEnd, string expected)
    {
        using var rig = new SdkRig(rewardedSeconds: 15);
        rig.StartUnity();
        var listener = new UnityRecorder(rig);
        rig.Unity.Load(placement, listener);
        Assert.True(rig.RunUntil(() => rig.Unity.IsReady(placement)));
        rig.Unity.Show(placement, listener);
        Assert.True(rig.RunUntil(() => listener.Log.Has($"start {placement}")));
        var view = rig.Sdks.Overlay.ShowingAd!;
        Assert.Equal("Unity Ads", view.Network);

        rig.Press(view.LearnMoreButton);
        rig.Press(rig.Sdks.Overlay.ShowingClickThrough!.BackButton);
        rig.Run(watchToEnd ? 15.1 : 5.1);
        rig.Press(view.CloseButton);
        if (view.IsAskingToGiveUp)
        {
            rig.Press(view.GiveUpButton);
        }
        Assert.True(rig.RunUntil(() => listener.Log.Names.Any(n => n.StartsWith("complete", StringComparison.Ordinal))));

        Assert.Equal([$"loaded {placement}", $"start {placement}", $"click {placement}", $"complete {placement} {expected}"], listener.Log.Names);
    }

    [Fact]
    public void Off_profile_never_answers_the_second_network()
    {
        using var rig = new SdkRig(AdsProfile.Off);
        var listener = new UnityRecorder(rig);

        rig.Unity.Initialize("1234567", testMode: true, listener);
        rig.Unity.Load(Interstitial, listener);
        rig.Run(30);

        Assert.Empty(listener.Log.Names);
    }
}
