using Stackyard.Engine.Tests.Support;

namespace Stackyard.Engine.Tests.Scenes;

public sealed class SceneTests : WorldTest
{

    public SceneTests()
    {
        World.Scenes.Register(new DelegateScene("first", w => w.CreateObject("from-first")));
        World.Scenes.Register(new DelegateScene("second", w => w.CreateObject("from-second")));
    }

    [Fact]
    public void Load_takes_effect_at_the_start_of_the_next_frame_and_keeps_persistent_roots()
    {
        World.Scenes.LoadScene(0);
        Test.Step();
        var keeper = World.CreateObject("keeper");
        var keptChild = World.CreateObject("kept-child", keeper.Transform);
        World.Scenes.KeepAcrossLoads(keptChild);

        World.Scenes.LoadScene(1);
        Assert.NotNull(World.Find("from-first"));
        Test.Step();

        Assert.Null(World.Find("from-first"));
        Assert.NotNull(World.Find("from-second"));
        Assert.True(keeper.Exists);
        Assert.True(keptChild.Exists);
        Assert.Equal(new SceneInfo(1, "second"), World.Scenes.ActiveScene);
    }

    [Fact]
    public void Background_load_holds_at_0_9_until_activation_is_allowed()
    {
        World.Scenes.LoadScene(0);
        Test.Step();
        var operation = World.Scenes.LoadSceneAsync(1);
        operation.AllowSceneActivation = false;

        Test.Run(World.Scenes.BackgroundLoadSeconds * 3);
        Assert.Equal(0.9f, operation.Progress, 3);
        Assert.False(operation.IsDone);
        Assert.NotNull(World.Find("from-first"));

        operation.AllowSceneActivation = true;
        Test.Step();
        Assert.True(operation.IsDone);
        Assert.Equal(1f, operation.Progress);
        Assert.NotNull(World.Find("from-second"));
    }

    [Fact]
    public void Background_progress_climbs_while_reading()
    {
        var operation = World.Scenes.LoadSceneAsync(1);
        operation.AllowSceneActivation = false;
        Test.Run(World.Scenes.BackgroundLoadSeconds / 2);

        Assert.InRange(operation.Progress, 0.3f, 0.6f);
    }

    [Fact]
    public void Unknown_build_index_is_refused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => World.Scenes.LoadScene(7));
}
