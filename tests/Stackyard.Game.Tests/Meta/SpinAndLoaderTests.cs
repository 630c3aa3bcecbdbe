/*
 * Plays the real main menu on a test clock to check the timed spin button, the reward panel and
 * its coin total, and runs the scene loader in a small world of two scenes. The menu tests start
 * from a MenuFixture, which loads the menu and steps one frame, so the spin period has just begun
 * when a test takes over. Time moves only through Run, RunUntil and Step, which lets the tests pin
 * moments to fractions of a second. The fixture looks up its components anew on each access, so
 * after a reload the same property gives the new scene's object.
 */
using Stackyard.Engine;
using Stackyard.Engine.Tests.Support;
using Stackyard.Game.Tests.Shared;
using VelmorAdScripts;

namespace Stackyard.Game.Tests.Meta;

public sealed class SpinAndLoaderTests
{
    [Fact]
    public void The_spin_button_unlocks_after_each_period_locks_after_a_spin_and_the_label_counts_down()
    {
        using var menu = new MenuFixture();
        Assert.False(menu.SpinButton.Interactable);
        Assert.Equal(" 00:02:00", menu.SpinLabel);

        // The label counts a begun second as a whole one: 1.05 s into the period 118.95 s are
        // left, shown as 1:59.
        menu.Test.Run(1.05);
        Assert.Equal(" 00:01:59", menu.SpinLabel);
        // Now 119.55 s have passed. With 0.45 s to go the label still shows one second and the
        // button stays locked.
        menu.Test.Run(118.5);
        Assert.False(menu.SpinButton.Interactable);
        Assert.Equal(" 00:00:01", menu.SpinLabel);

        // This brings the total to 120.15 s, just past the two minutes.
        menu.Test.Run(0.6);
        Assert.True(menu.SpinButton.Interactable);
        Assert.Equal(" 00:00:00", menu.SpinLabel);

        // Click finds active buttons only, so the second click fails unless the first one has
        // brought up the spin panel.
        menu.Click("SpinButton");
        menu.Click("SpinRewardButton");
        Assert.Equal(1, menu.Test.Log.Count("Give_Reward-------"));
        Assert.False(menu.SpinButton.Interactable);
        // The next period began when this one unlocked, whether or not the reward was taken.
        var periodStart = menu.Spin.startTime;
        var left = periodStart.AddMinutes(2) - menu.Test.Clock.GetUtcNow().UtcDateTime;
        Assert.InRange(left.TotalSeconds, 119, 120);
        Assert.Equal(" 00:02:00", menu.SpinLabel);
        // The wheel spins first: nothing is granted and the panel stays until it has stopped on the prize.
        var wheel = menu.World.FindObjectOfType<SpinWheel>()!;
        Assert.True(wheel.IsSpinning);
        Assert.Equal("0", menu.Ads.txtTotalCash!.Text);
        Assert.Contains(wheel.LastPrize, MetaPanels.SpinPrizes);
        // The limit is the spin, the showing of the result and 0.2 s of slack. The prize is random
        // to the test, so the checks after it compare with LastPrize.
        Assert.True(menu.Test.RunUntil(() => !wheel.IsSpinning, SpinWheel.SpinSeconds + SpinWheel.ResultSeconds + 0.2));
        Assert.Equal(wheel.LastPrize.ToString(System.Globalization.CultureInfo.InvariantCulture), menu.Ads.txtTotalCash.Text);
        Assert.Equal($"Spin reward: {wheel.LastPrize} coins", menu.Ads.txtRewardedAdResult!.Text);
        Assert.Equal(1, menu.Ads.cgRewardedAdResult!.Alpha);
        Assert.Null(menu.World.Find(MetaPanels.SpinPanelName));

        // Stopping at 119.9 s and then allowing 0.2 s more pins the next unlock to two minutes
        // after the previous one. A period counted from the spin itself would end later.
        Assert.True(menu.Test.RunUntil(() => menu.Test.Clock.GetUtcNow().UtcDateTime >= periodStart.AddSeconds(119.9), 130));
        Assert.False(menu.SpinButton.Interactable);
        Assert.True(menu.Test.RunUntil(() => menu.SpinButton.Interactable, 0.2));
    }

    [Fact]
    public void A_reload_one_minute_into_a_period_starts_a_fresh_period()
    {
        // The start time must equal the clock right after the reload, so the 60 s already waited
        // are lost.
        using var menu = new MenuFixture();
        menu.Test.Run(60);
        menu.World.Scenes.ReloadActiveScene();
        menu.Test.Step();
        Assert.Equal(menu.Test.Clock.GetUtcNow().UtcDateTime, menu.Spin.startTime);

        // This is 179 s after the menu first opened. Had the old period gone on, the button would
        // have unlocked 60 s after the reload; it does so only between 119 and 120.1 s after it.
        menu.Test.Run(119);
        Assert.False(menu.SpinButton.Interactable);
        menu.Test.Run(1.1);
        Assert.True(menu.SpinButton.Interactable);
    }

    [Theory]
    [InlineData(55, "0:1:5")]
    [InlineData(0, "0:2:0")]
    [InlineData(119, "0:0:1")]
    public void GetTime_gives_the_time_left_in_the_period_without_leading_zeros(int elapsedSeconds, string expected)
    {
        // 55 s gone from 120 leave 65 s, which is 1 minute and 5 seconds, hence "0:1:5". The label
        // on screen pads the same parts to two digits.
        using var menu = new MenuFixture();
        Assert.Equal(expected, menu.Spin.GetTime(TimeSpan.FromSeconds(elapsedSeconds)));
    }

    [Fact]
    public void The_scene_loader_with_its_defaults_loads_its_target_after_three_seconds_even_while_something_keeps_pausing_the_game()
    {
        using var test = new TestWorld();
        GameContext.World = test.World;
        Slider? bar = null;
        // Scenes get their build index in the order they are registered: this one is 0 and the
        // empty one below is 1, the loader's default target. The builder runs only when the scene
        // loads, so bar is null until then.
        test.World.Scenes.Register(new LoaderScene(world =>
        {
            var canvas = UiFactory.Canvas(world, "Canvas");
            bar = UiFactory.Slider(canvas.Transform, "LoadingBar", new System.Numerics.Vector2(700, 36), System.Numerics.Vector2.Zero, Color.White, Color.Black);
            var loader = world.CreateObject("SceneLoader").AddComponent<MySceneLoader>();
            var filler = loader.GameObject.AddComponent<SplashLoadingBar>();
            filler.loader = loader;
            filler.bar = bar;
        }));
        test.World.Scenes.Register(new LoaderScene(_ => { }));
        test.World.Scenes.LoadScene(0);
        test.Step();

        // Five halves make 2.5 s, each begun with the game paused. The bar should then stand near
        // 2.5 / 3 = 0.83; if a pause held, it would lag behind the range checked below.
        for (var half = 0; half < 5; half++)
        {
            test.World.Time.TimeScale = 0;
            test.Run(0.5);
        }
        Assert.Equal(0, test.World.Scenes.ActiveScene.BuildIndex);
        Assert.InRange(bar!.Value, 0.7f, 0.9f);

        // Each pause holds for the one frame before the loader lifts it, so the load comes a few frames after 3 s.
        test.World.Time.TimeScale = 0;
        Assert.True(test.RunUntil(() => test.World.Scenes.ActiveScene.BuildIndex == 1, 0.8));
        // Six pauses were set in all, so eight frames cover one frame for each and a little more.
        Assert.InRange(test.World.Time.RealTime, 3.0, 3.0 + 8 * TestWorld.FrameSeconds);
        Assert.Equal(1, test.World.Time.TimeScale);
    }

    [Fact]
    public void Two_rewards_of_fifty_show_one_hundred_and_open_the_reward_panel()
    {
        using var menu = new MenuFixture();
        // The closed panel must not block raycasts either, or it would swallow clicks meant for
        // the buttons beneath it while unseen.
        var group = menu.Ads.cgRewardedAdResult!;
        Assert.Equal(0, group.Alpha);
        Assert.False(group.BlocksRaycasts);

        menu.Ads.RewardedAdWasSuccessful("Reward granted");
        menu.Ads.AddRewardAmount(50);
        menu.Ads.AddRewardAmount(50);

        Assert.Equal("100", menu.Ads.txtTotalCash!.Text);
        Assert.Equal("Reward granted", menu.Ads.txtRewardedAdResult!.Text);
        Assert.Equal(1, group.Alpha);
        Assert.True(group.Interactable && group.BlocksRaycasts);
    }

    [Fact]
    public void The_reward_panel_shows_the_chest_filling_with_ads_and_its_total_outlives_a_reload_of_the_menu()
    {
        using var menu = new MenuFixture();
        menu.Click("RewardsButton");
        // A player's panel: no reload or quit of the program on it.
        Assert.Null(menu.World.Ui.FindButton("ReloadButton"));
        Assert.Null(menu.World.Ui.FindButton("QuitButton"));
        var chest = AdPlacements.BonusChest(menu.World);
        // A chest takes three ads. Two light the first two pips; the third opens it and dims the
        // whole row for the next round.
        chest.ShowRewardAd();
        chest.ShowRewardAd();
        Assert.Equal([RewardGateCaption.PipLit, RewardGateCaption.PipLit, RewardGateCaption.PipDim], Pips(menu));
        chest.ShowRewardAd();
        Assert.All(Pips(menu), pip => Assert.Equal(RewardGateCaption.PipDim, pip));
        Assert.Equal(AdPlacements.BonusChestOpenedText, menu.Ads.txtRewardedAdResult!.Text);

        // Adding coins makes sure the total is not zero, so a panel that merely started afresh
        // could not pass the comparison after the reload.
        menu.Ads.AddRewardAmount(25);
        var before = menu.Ads;
        var total = TestAds.totalCash;
        menu.Ads.ReloadScene();
        menu.Test.Step(2);
        // A different panel object proves that the scene was rebuilt. The total survives because
        // totalCash is static, while the open state of the panel does not.
        Assert.NotSame(before, menu.Ads);
        Assert.Equal(total.ToString(System.Globalization.CultureInfo.InvariantCulture), menu.Ads.txtTotalCash!.Text);
        Assert.Equal(0, menu.Ads.cgRewardedAdResult!.Alpha);
    }

    /// <summary>
    /// Gives the colours in the order Pip1, Pip2 and so on, and fails if one of them is missing.
    /// </summary>
    private static Color[] Pips(MenuFixture menu) =>
        [.. Enumerable.Range(1, AdPlacements.BonusChestAds).Select(i => menu.World.Find("Pip" + i)!.RequireComponent<UiImage>().Color)];

    /// <summary>
    /// Turns a delegate into a scene. Both scenes in the loader test share this name, so that test
    /// tells them apart by build index.
    /// </summary>
    private sealed class LoaderScene(Action<GameWorld> build) : ISceneBuilder
    {
        public string Name => "LoaderScene";

        public void Build(GameWorld world) => build(world);
    }
}
