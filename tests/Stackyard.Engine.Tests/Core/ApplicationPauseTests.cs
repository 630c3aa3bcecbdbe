
/*
 * Records in a small listener component what World.SetApplicationPaused passes on, then checks
 * that a repeated value is not passed on twice and that listeners on inactive or destroyed objects
 * get nothing. Each test steps one frame before pausing, so creation and pending destruction are
 * settled by then.
 */
namespace Stackyard.Engine.Tests.Core;

public sealed class ApplicationPauseTests : WorldTest
{
    private sealed class PauseListener : Component
    {
        public List<bool> Heard { get; } = [];

        protected internal override void OnApplicationPause(bool paused) => Heard.Add(paused);
    }

    [Fact]
    public void Components_hear_each_change_once_however_often_the_host_repeats_it()
    {
        var listener = World.CreateObject("listener").AddComponent<PauseListener>();
        Test.Step();

        World.SetApplicationPaused(true);
        World.SetApplicationPaused(true);
        Assert.True(World.IsApplicationPaused);
        World.SetApplicationPaused(false);
        World.SetApplicationPaused(false);

        Assert.Equal([true, false], listener.Heard);
        Assert.False(World.IsApplicationPaused);
    }

    [Fact]
    public void Only_live_components_on_active_objects_hear_it()
    {
        var active = World.CreateObject("active").AddComponent<PauseListener>();
        var inactive = World.CreateObject("inactive").AddComponent<PauseListener>();
        inactive.GameObject.SetActive(false);
        var destroyed = World.CreateObject("destroyed").AddComponent<PauseListener>();
        World.Destroy(destroyed.GameObject);
        // Destroy takes effect at the end of a frame, so without this step the destroyed listener
        // would still exist at the pause.
        Test.Step();

        World.SetApplicationPaused(true);

        Assert.Equal([true], active.Heard);
        Assert.Empty(inactive.Heard);
        Assert.Empty(destroyed.Heard);
    }
}
