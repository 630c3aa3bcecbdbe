/*
 * Checks the pause that the ads manager puts on the game while an ad loads, along with the timers
 * that end it. Showing the loading UI stops the time scale and the audio, and hiding it brings
 * back what was in force before. Because the time scale is 0 during that pause, the panel's own
 * limits have to run on real time, whereas the cool-down between full-page ads counts game time.
 * Tests run to just before a limit and then just past it, which pins the limit from both sides.
 */
using VelmorAdScripts;

namespace Stackyard.Game.Tests.Ads;

public sealed class LoadingPanelTests : IDisposable
{
    private readonly AdsWorld _ads = new();

    private AdsManager Manager => _ads.Manager;

    private float TimeScale => _ads.World.Time.TimeScale;

    public void Dispose() => _ads.Dispose();

    [Fact]
    public void The_manager_starts_with_the_panel_down_and_the_game_running()
    {
        Assert.False(Manager.IsLoadingUiOn());
        Assert.False(Manager.Ui.Canvases.Loading!.Enabled);
        Assert.Equal(1, TimeScale);
        Assert.False(_ads.World.Audio.Paused);
    }

    /// <summary>
    /// Repeated pauses must not overwrite the saved scale. With 0.5 and two pauses, the second
    /// finds the scale at 0; had it saved that, the single resume would leave the game stopped
    /// instead of at 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 1)]
    [InlineData(0.5f, 1)]
    [InlineData(0.5f, 2)]
    [InlineData(2f, 3)]
    public void Resuming_restores_the_time_scale_in_force_before_the_first_pause(float scale, int pauses)
    {
        _ads.World.Time.TimeScale = scale;
        for (var i = 0; i < pauses; i++)
        {
            Manager.ShowLoadingUi();
            Assert.Equal(0, TimeScale);
            Assert.True(_ads.World.Audio.Paused);
        }
        Manager.HideLoadingUi();

        Assert.Equal(scale, TimeScale);
        Assert.False(_ads.World.Audio.Paused);
        Assert.Equal("none", Manager.PauseHolder);
    }

    [Fact]
    public void A_resume_with_no_pause_held_leaves_the_game_s_own_pause_alone()
    {
        // The game stopped itself here, so no scale was saved by the ads and hiding the panel must
        // not start it. PauseHolder tells the cases apart: "game" here, "ads" under the panel and
        // "none" when running.
        _ads.World.Time.TimeScale = 0;
        Manager.HideLoadingUi();

        Assert.Equal(0, TimeScale);
        Assert.Equal("game", Manager.PauseHolder);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_panel_left_on_is_taken_down_after_ten_real_seconds_of_pause(bool canShowPanel)
    {
        // When the panel may not be shown its canvas stays off, yet the loading state and the
        // pause are still held. IsLoadingUiOn therefore reports the state and not what is visible,
        // and the time limit applies either way.
        Manager.CanShowLoadingUi = canShowPanel;
        Manager.ShowLoadingUi();
        Assert.True(Manager.IsLoadingUiOn());
        Assert.Equal(canShowPanel, Manager.Ui.Canvases.Loading!.Enabled);
        Assert.Equal("ads", Manager.PauseHolder);

        _ads.Test.Run(9.9);
        Assert.True(Manager.IsLoadingUiOn());
        // Brings the total to 10.1 seconds, just past the limit.
        _ads.Test.Run(0.2);

        Assert.False(Manager.IsLoadingUiOn());
        Assert.False(Manager.Ui.Canvases.Loading.Enabled);
        Assert.Equal(1, TimeScale);
    }

    [Fact]
    public void The_close_button_is_offered_after_three_seconds_and_withdrawn_on_every_toggle()
    {
        var button = Manager.Ui.Canvases.BtnCloseAdLoadingPnl!;
        Manager.ShowLoadingUi();
        _ads.Test.Run(2.9);
        Assert.Equal(0, button.Alpha);
        _ads.Test.Run(0.2);
        Assert.Equal(1, button.Alpha);
        Assert.True(button.Interactable && button.BlocksRaycasts);

        // Switching the panel on while it is already on withdraws the button again, so it cannot
        // be pressed at once in a new wait.
        Manager.ToggleLoadingUi(true);
        Assert.Equal(0, button.Alpha);
        Assert.False(button.Interactable || button.BlocksRaycasts);
    }

    [Fact]
    public void The_panel_s_timer_waits_for_a_full_page_ad_on_screen_to_close()
    {
        Manager.ShowLoadingUi();
        Manager.ToggleFullpageAd(true);
        // Three times the panel's limit passes, but the ad on screen keeps both the panel and the
        // pause in place.
        _ads.Test.Run(30);
        Assert.True(Manager.IsLoadingUiOn());
        Assert.Equal(0, TimeScale);

        Manager.ToggleFullpageAd(false);
        // The ten seconds are long over when the ad closes, so the panel goes within about a
        // second and does not start another full wait.
        _ads.Test.Run(1.1);

        Assert.False(Manager.IsLoadingUiOn());
        Assert.Equal(1, TimeScale);
    }

    [Fact]
    public void An_ad_that_never_reports_its_close_does_not_hold_the_game_for_good()
    {
        Manager.ShowLoadingUi();
        Manager.ToggleFullpageAd(true);
        // Adds the panel's limit to the longest time an ad is believed to be on screen, with 1.5
        // seconds of margin.
        _ads.Test.Run(10 + AdsManager.MaxFullpageAdSeconds + 1.5);

        Assert.False(Manager.IsLoadingUiOn());
        Assert.False(Manager._isFullpageAdOn);
        Assert.Equal(1, TimeScale);
    }

    [Fact]
    public void A_missing_panel_is_logged_and_the_pause_still_ends_on_time()
    {
        // Without the canvas the show call fails inside and is logged, but the pause must already
        // be in force and its timer must still end it.
        Manager.Ui.Canvases.Loading = null;
        Manager.ShowLoadingUi();
        Assert.Equal(1, _ads.Logged("Exception in ShowLoadingUi()"));
        Assert.Equal(0, TimeScale);

        _ads.Test.Run(10.1);

        Assert.Equal(1, TimeScale);
        Assert.False(Manager.IsLoadingUiOn());
    }

    [Fact]
    public void The_recent_flag_lasts_ten_seconds_after_the_last_full_page_ad()
    {
        Manager.FullpageAdCalled();
        _ads.Test.Run(6);
        // The second call restarts the ten seconds. At 6 + 9.9 = 15.9 seconds the flag is still
        // set, though a timer running from the first call would have cleared it at 10; at 16.1 it
        // is gone.
        Manager.FullpageAdCalled();
        _ads.Test.Run(9.9);
        Assert.True(Manager._isFullpageAdDisplayedRecently);
        _ads.Test.Run(0.2);

        Assert.False(Manager._isFullpageAdDisplayedRecently);
    }

    [Fact]
    public void The_cool_down_counts_game_time()
    {
        var interstitial = SO_AdTypesManager.Instance!.SoAdTypes.InterstitialAd;
        var banner = SO_AdTypesManager.Instance.SoAdTypes.BannerAd;
        Assert.True(Manager.HasFullpageAdCooldownCompleted(interstitial));
        // A banner is not a full-page ad, so the answer is false even though no cool-down is
        // running.
        Assert.False(Manager.HasFullpageAdCooldownCompleted(banner));

        Manager._fullpageAdCooldownDelay = 5;
        Manager.StartFullpageAdCooldownTime();
        _ads.World.Time.TimeScale = 0;
        // Eight real seconds exceed the delay of 5, but with the time scale at 0 none of them
        // count. The 5.1 seconds after the scale returns to 1 are what complete it.
        _ads.Test.Run(8);
        Assert.False(Manager.HasFullpageAdCooldownCompleted(interstitial));

        _ads.World.Time.TimeScale = 1;
        _ads.Test.Run(5.1);
        Assert.True(Manager.HasFullpageAdCooldownCompleted(interstitial));
        Assert.Equal(1, _ads.Logged("_fullpageAdCooldownDelay completed. Now _isFullpageAdCooldownComplete is set to true."));
    }
}
