/*
 * Checks how AdsManager carries out a scene change that was announced with FncLoadSceneAfterAd.
 * The announcement only sets a pending flag and a target; a later trigger schedules the load after
 * a delay. The tests vary what happens between these two steps, such as a visible loading panel, a
 * second trigger, another scene or the manager's destruction, and then read the active scene and
 * the build counts.
 */
using VelmorAdScripts;

namespace Stackyard.Game.Tests.Ads;

public sealed class SceneChangeTests : IDisposable
{
    private readonly AdsWorld _ads = new();

    private AdsManager Manager => _ads.Manager;

    public void Dispose() => _ads.Dispose();

    [Fact]
    public void A_change_announced_at_the_splash_happens_one_game_second_after_the_ad()
    {
        Manager.FncLoadSceneAfterAd(1, 3, 2);
        Manager.ShowLoadingUi();
        Manager.LoadNextSceneAfterAdDisplayIfNecessary(1);
        // The delay is 1 second, yet the scene stays put for 5 because the loading panel is up.
        // The second is counted from HideLoadingUi: still scene 0 after 0.9, scene 1 after 1.1.
        _ads.Test.Run(5);
        Assert.Equal(0, _ads.ActiveScene);

        Manager.HideLoadingUi();
        _ads.Test.Run(0.9);
        Assert.Equal(0, _ads.ActiveScene);
        _ads.Test.Run(0.2);

        Assert.Equal(1, _ads.ActiveScene);
        Assert.False(Manager._isLoadSceneAfterAdDisplay);
        Assert.Equal(0, Manager._attempts);
        Assert.Null(Manager.adNetworksToRecallAd);
    }

    [Fact]
    public void A_second_trigger_finds_nothing_pending()
    {
        Manager.FncLoadSceneAfterAd(2, 0, 0);
        Manager.LoadNextSceneCallback(2, 1);
        Manager.LoadNextSceneCallback(2, 1);
        _ads.Test.Run(1.5);

        Assert.Equal(2, _ads.ActiveScene);
        Assert.Equal(1, _ads.Scenes[2].Builds);
        // Both triggers log their entry, but only the first finds the change pending, so the
        // loading line appears once and scene 2 is built once.
        Assert.Equal(2, _ads.Logged("AdDisplayedSoLoadNextScene().sceneIndex:  2"));
        Assert.Equal(1, _ads.Logged("AdDisplayedSoLoadNextScene().Loading scene:  2"));
    }

    [Fact]
    public void A_change_toward_the_active_scene_is_dropped_rather_than_kept()
    {
        _ads.Enter(1);
        Manager.FncLoadSceneAfterAd(1, 0, 0);
        Manager.LoadNextSceneAfterAdDisplayIfNecessary(1);
        Assert.False(Manager._isLoadSceneAfterAdDisplay);

        _ads.Enter(2);
        // If the dropped change were still pending, this trigger from scene 2 would now load scene
        // 1.
        Manager.LoadNextSceneAfterAdDisplayIfNecessary(1);
        _ads.Test.Run(2);

        Assert.Equal(2, _ads.ActiveScene);
    }

    [Fact]
    public void A_change_announced_in_one_scene_is_not_carried_out_in_the_next()
    {
        _ads.Enter(2);
        Manager.FncLoadSceneAfterAd(1, 3, 1);
        // Entering a scene clears the pending change even when it is the same scene index again.
        _ads.Enter(2);
        Assert.False(Manager._isLoadSceneAfterAdDisplay);

        Manager.LoadNextSceneAfterAdDisplayIfNecessary(1);
        _ads.Test.Run(2);

        Assert.Equal(2, _ads.ActiveScene);
    }

    [Fact]
    public void A_scheduled_change_is_cancelled_when_another_scene_is_entered_first()
    {
        Manager.FncLoadSceneAfterAd(1, 0, 0);
        Manager.LoadNextSceneAfterAdDisplayIfNecessary(2);
        _ads.Enter(2);
        // Three seconds outlast the 2-second delay, so a load that survived the scene entry would
        // have built scene 1.
        _ads.Test.Run(3);

        Assert.Equal(2, _ads.ActiveScene);
        Assert.Equal(0, _ads.Scenes[1].Builds);
    }

    [Fact]
    public void Destroying_the_manager_cancels_its_scheduled_load()
    {
        Manager.FncLoadSceneAfterAd(1, 0, 0);
        Manager.LoadNextSceneAfterAdDisplayIfNecessary(1);
        // The load was due after 1 second; the 2-second run passes that moment with the manager
        // gone.
        _ads.World.Destroy(Manager.GameObject);
        _ads.Test.Run(2);

        Assert.Equal(0, _ads.ActiveScene);
    }

    /// <summary>
    /// Only a start in scene 0 moves. Row 2,2 shows that the call is ignored elsewhere, while row
    /// 1,1 is already at the target.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void The_main_menu_from_the_consent_flow_is_for_the_splash_only(int start, int expected)
    {
        if (start != 0)
        {
            _ads.Enter(start);
        }
        Manager.LoadSceneMainMenu(1);
        _ads.Test.Run(1.1);

        Assert.Equal(expected, _ads.ActiveScene);
    }
}
