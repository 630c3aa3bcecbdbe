/*
 * Drives an ApplicationPauseFeed with hand-made times and window states, and checks the pause
 * calls that reach a component in the world. The listener writes what it hears to a list shared
 * with the test, so the expected list shows both the order of the calls and that none is repeated.
 */
using Stackyard.Desktop.Hosting;
using Stackyard.Desktop.Tests.Support;
using Stackyard.Engine;

namespace Stackyard.Desktop.Tests.Hosting;

public sealed class ApplicationPauseFeedTests : IDisposable
{
    private readonly ScratchWorld _scratch = new();
    private readonly List<bool> _heard = [];

    public ApplicationPauseFeedTests() => World.CreateObject("listener").AddComponent<PauseListener>().Heard = _heard;

    private GameWorld World => _scratch.World;

    public void Dispose() => _scratch.Dispose();

    [Fact]
    public void Minimising_pauses_and_restoring_resumes_once_each()
    {
        var feed = new ApplicationPauseFeed(World);
        // Five frames make two calls: the first false changes nothing, the second true and the
        // last false repeat the state already told.
        foreach (var (minimised, at) in new[] { (false, 0.0), (true, 0.1), (true, 0.2), (false, 0.3), (false, 0.4) })
        {
            feed.Feed(minimised, tripRequested: false, at);
        }

        Assert.Equal([true, false], _heard);
    }

    [Fact]
    public void The_trip_key_pauses_at_once_and_resumes_after_about_a_second_of_real_time()
    {
        var feed = new ApplicationPauseFeed(World);
        feed.Feed(false, tripRequested: true, 10.0);
        Assert.Equal([true], _heard);

        // A second request during the trip does not prolong it: the end still counts from 10.0,
        // not from 10.5.
        feed.Feed(false, tripRequested: true, 10.5);
        feed.Feed(false, false, 10.0 + ApplicationPauseFeed.SimulatedTripSeconds - 0.01);
        Assert.Equal([true], _heard);

        feed.Feed(false, false, 10.0 + ApplicationPauseFeed.SimulatedTripSeconds);
        Assert.Equal([true, false], _heard);
        Assert.False(World.IsApplicationPaused);
    }

    [Fact]
    public void A_window_still_minimised_when_the_trip_ends_stays_paused()
    {
        var feed = new ApplicationPauseFeed(World);
        feed.Feed(false, tripRequested: true, 0);
        feed.Feed(true, false, 0.5);
        // By now the trip is over, but the window is still minimised, so no resume may be heard
        // until 2.1.
        feed.Feed(true, false, 2);
        Assert.Equal([true], _heard);

        feed.Feed(false, false, 2.1);
        Assert.Equal([true, false], _heard);
    }

    private sealed class PauseListener : Component
    {
        public List<bool> Heard { get; set; } = [];

        protected override void OnApplicationPause(bool paused) => Heard.Add(paused);
    }
}
