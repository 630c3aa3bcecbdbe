/*
 * Checks SceneLoader against five small registered scenes with build indices 0 to 4, where 0 is
 * the splash and 1 the main menu. Enter puts the world into a starting scene, the test calls the
 * loader, and the world is stepped because a load takes effect on later frames. The active index
 * tells where the load ended, and a scene's Builds count tells how often it was built, which
 * exposes reloads and double loads.
 */
using Stackyard.Engine;
using Stackyard.Game.Tests.Shared;
using VelmorAdScripts;

namespace Stackyard.Game.Tests.Ads;

public sealed class SceneLoaderTests : IDisposable
{
    private readonly TestWorld _test = GameTestWorld.Create();
    private readonly AdsTestScene[] _scenes;

    public SceneLoaderTests()
    {
        // The loader's assets and the scenes are registered before a test enters its first scene.
        AdsAssets.Register(_test.World);
        _scenes = AdsTestScene.Register(_test.World, 5);
    }

    private GameWorld World => _test.World;

    private int Active => World.Scenes.ActiveScene.BuildIndex;

    public void Dispose() => _test.Dispose();

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void Main_menu_from_splash_acts_only_in_the_splash(int start, int expected)
    {
        Enter(start);
        var buildsBefore = _scenes[1].Builds;
        SceneLoader.Instance!.FncLoadMainMenuFromSplash(false);
        _test.Step(2);

        Assert.Equal(expected, Active);
        // Starting in scene 1, the active index would be 1 even after an unwanted reload, so the
        // build count is what proves that nothing happened.
        Assert.Equal(buildsBefore + (start == 0 ? 1 : 0), _scenes[1].Builds);
    }

    /// <summary>
    /// Next wraps from the last scene, 4, to the main menu, 1, and not to the splash. Previous
    /// stops at 1: from 2 it gives 1, from 1 it stays, and from 0 it also goes to 1.
    /// </summary>
    [Theory]
    [InlineData(4, 1, 3)]
    [InlineData(3, 4, 2)]
    [InlineData(2, 3, 1)]
    [InlineData(1, 2, 1)]
    [InlineData(0, 1, 1)]
    public void Next_and_previous_scene_rules(int start, int next, int previous)
    {
        Enter(start);
        SceneLoader.Instance!.FncLoadNextScene();
        _test.Step(2);
        Assert.Equal(next, Active);

        // Entered again because the first half has moved to another scene.
        Enter(start);
        SceneLoader.Instance!.FncLoadPrevScene();
        _test.Step(2);
        Assert.Equal(previous, Active);
    }

    [Fact]
    public void Background_load_shows_its_progress_and_takes_the_canvas_down()
    {
        Enter(0);
        var loader = SceneLoader.Instance!;
        var seen = new List<float>();
        loader.UiLoadScene(EnumSceneLoadingMethods.FncLoadScene, 3);
        Assert.True(loader.Ui.CnvLoading!.Enabled);
        // The limit on samples ends the loop if the progress bar keeps being read but scene 3 does
        // not arrive.
        while (Active != 3 && seen.Count < 200)
        {
            _test.Step();
            // The scene change can destroy the loader within the step, so it is checked before its
            // UI is read.
            if (loader.IsAlive() && loader.Ui.SdrProgressBar is { } bar)
            {
                seen.Add(bar.Value);
                Assert.Equal(bar.Value, loader.Ui.ImgBarFg!.FillAmount);
                Assert.Equal(bar.Value.ToString(System.Globalization.CultureInfo.InvariantCulture), loader.Ui.TxtProgress!.Text);
            }
        }

        Assert.Equal(3, Active);
        // At least one reading in the middle shows that the bar moves through the load and does
        // not jump from empty to full.
        Assert.Contains(seen, v => v is > 0.2f and < 0.8f);
        // Equal to its own sorted copy, so the progress does not fall back; repeated values are
        // allowed.
        Assert.Equal(seen.OrderBy(v => v), seen);
    }

    [Fact]
    public void A_button_with_no_load_method_loads_nothing_and_shows_no_canvas()
    {
        Enter(2);
        var loader = SceneLoader.Instance!;
        loader.UiLoadScene(EnumSceneLoadingMethods.None, 3);
        _test.Run(2);

        Assert.Equal(2, Active);
        Assert.False(loader.Ui.CnvLoading!.Enabled);
    }

    [Fact]
    public void The_automatic_load_from_the_last_scene_goes_to_the_main_menu()
    {
        Enter(4);
        // A loader of its own, placed in the entered scene, so that its automatic load can be set
        // before its first step.
        var loader = World.CreateObject("Loader").AddComponent<SceneLoader>();
        loader.AutoLoadNextScene = true;
        _test.Step(3);

        Assert.Equal(1, Active);
    }

    [Fact]
    public void The_automatic_load_waits_its_delay_in_game_time()
    {
        Enter(2);
        var loader = World.CreateObject("Loader").AddComponent<SceneLoader>();
        loader.AutoLoadNextScene = true;
        loader.SceneLoadDelay = 2;
        _test.Step();
        World.Time.TimeScale = 0;
        // Five seconds at time scale 0 exceed the delay of 2, yet must not count towards it.
        _test.Run(5);
        Assert.Equal(2, Active);

        World.Time.TimeScale = 1;
        // After 1.9 seconds the delay of 2 is not over; the further 0.2 brings it to about 2.1 and
        // the load goes through.
        _test.Run(1.9);
        Assert.Equal(2, Active);
        _test.Run(0.2);
        Assert.Equal(3, Active);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_load_that_may_not_activate_waits_until_it_is_allowed(bool withProgress)
    {
        Enter(0);
        var loader = SceneLoader.Instance!;
        // The last argument withholds activation: the scene loads, but entering it waits for
        // FncActivateLoadedScene.
        loader.FncLoadScene(2, withProgress, false);
        _test.Run(3);
        Assert.Equal(0, Active);
        Assert.True(loader.HasLoadAwaitingActivation);

        loader.FncActivateLoadedScene();
        _test.Step(3);

        Assert.Equal(2, Active);
        // One build shows that activation enters the scene already loaded and does not load it
        // again.
        Assert.Equal(1, _scenes[2].Builds);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_second_load_of_the_scene_being_entered_is_refused(bool firstInBackground, bool secondInBackground)
    {
        Enter(0);
        var loader = SceneLoader.Instance!;
        // Both calls come without a step between them, so the second meets the first while it is
        // still pending. The rows mix direct and background loads.
        loader.FncLoadScene(2, firstInBackground, true);
        loader.FncLoadScene(2, secondInBackground, true);
        _test.Run(2);

        Assert.Equal(2, Active);
        Assert.Equal(1, _scenes[2].Builds);
    }

    [Fact]
    public void A_scene_outside_the_build_is_refused_without_a_throw()
    {
        Enter(1);
        // Index 9 lies beyond the registered 0 to 4; the loader must leave the current scene
        // active.
        SceneLoader.Instance!.FncLoadScene(9, false, true);
        _test.Step(2);

        Assert.Equal(1, Active);
    }

    /// <summary>
    /// LoadScene only requests the change; the step carries it out, so the scene is active on
    /// return.
    /// </summary>
    private void Enter(int index)
    {
        World.Scenes.LoadScene(index);
        _test.Step();
    }
}
