/*
 * Checks what happens when SDK callbacks arrive off the main thread. Arrange sets off one kind of
 * callback and runs the given action inside it; the tests then run the rig until the world has
 * changed or a fault has been counted. An action that touches the world directly must be stopped,
 * while one posted to the main thread must succeed. Further tests cover pool threads under the
 * chaos profile and callbacks about going to the background.
 */
using Stackyard.Engine;
using Stackyard.Sdk.Ads;
using Stackyard.Sdk.Ads.Mobile;
using Stackyard.Sdk.Consent;
using Stackyard.Sdk.Simulation;

namespace Stackyard.Sdk.Tests.Simulation;

/// <summary>Real worker-thread callbacks: the engine's thread checks stop a callback that changes the world without handing over.</summary>
public sealed class WorkerThreadCallbackTests
{
    /// <summary>
    /// These names are the case labels in Arrange. A name without a case there would set nothing
    /// off, and both theories would run into their time limit.
    /// </summary>
    public static TheoryData<string> Callbacks => new() { "start-up", "load", "ad event", "consent" };

    [Theory]
    [MemberData(nameof(Callbacks))]
    public void A_callback_that_changes_the_world_on_the_worker_thread_is_stopped_logged_and_counted(string callback)
    {
        using var rig = new SdkRig();
        Arrange(rig, callback, () => rig.World.CreateObject("Touched off the main thread"));

        Assert.True(rig.RunUntil(() => rig.Sdks.CallbackFaults == 1, maxSeconds: 20));

        Assert.Null(rig.World.Find("Touched off the main thread"));
        // The error must name the refused call, so a maintainer can find the offending callback
        // from the log.
        Assert.Contains(rig.Test.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("GameWorld.CreateObject", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Callbacks))]
    public void A_callback_that_hands_its_work_to_the_main_thread_changes_the_world_next_frame(string callback)
    {
        using var rig = new SdkRig();
        // Post is called on the worker thread, but the object is created later, when the main
        // thread runs the posted work; that is why no fault is counted.
        Arrange(rig, callback, () => rig.World.MainThread.Post(() => rig.World.CreateObject("Handed over")));

        Assert.True(rig.RunUntil(() => rig.World.Find("Handed over") is not null, maxSeconds: 20));

        Assert.Equal(0, rig.Sdks.CallbackFaults);
    }

    [Fact]
    public void Under_chaos_a_callback_on_a_pool_thread_is_caught_by_the_same_checks()
    {
        using var rig = new SdkRig(seed: 4);
        rig.StartMobile();
        rig.Sdks.Profile = AdsProfile.Chaos;
        var touchedOffMain = 0;
        for (var i = 0; i < 60; i++)
        {
            // Under chaos the load call itself may throw InvalidOperationException. It is
            // swallowed so that the loop still makes all 60 requests.
            try
            {
                rig.Mobile.LoadInterstitialAd("unit-1", new AdRequest(), (_, _) =>
                {
                    if (!rig.World.MainThread.IsMainThread)
                    {
                        // The count is raised before the world is touched, because CreateObject
                        // throws here and nothing after it would run. Interlocked keeps it right
                        // when callbacks overlap on several threads.
                        Interlocked.Increment(ref touchedOffMain);
                        rig.World.CreateObject("Off the main thread");
                    }
                });
            }
            catch (InvalidOperationException)
            {
            }
        }

        rig.Run(20);

        // Without this check a run with no callback off the main thread would pass, as 0 faults
        // would equal 0 touches.
        Assert.True(touchedOffMain > 0);
        Assert.True(rig.RunUntil(() => rig.Sdks.CallbackFaults == touchedOffMain, maxSeconds: 2));
        Assert.Null(rig.World.Find("Off the main thread"));
    }

    [Fact]
    public void Going_to_the_background_is_told_at_once_and_the_sdk_can_be_held_there_until_the_return()
    {
        using var rig = new SdkRig();
        rig.StartMobile();
        var states = new CallbackLog(rig.World);
        rig.Mobile.AppStateChanged += state => states.Add(state.ToString());
        rig.Mobile.PausesAppInBackground = true;

        rig.World.SetApplicationPaused(true);
        // The load starts after the pause, so an answer within the next five seconds would show
        // that the SDK was not held. After the return it must come within one second.
        var probe = LoadProbe.Start(rig, AdFormat.Interstitial);
        rig.Run(5);
        Assert.False(probe.Answered);
        Assert.Equal(["Background"], states.Names);
        rig.World.SetApplicationPaused(false);
        Assert.True(rig.RunUntil(() => probe.Answered, maxSeconds: 1));

        Assert.Equal(["Background", "Foreground"], states.Names);
        Assert.All(states.Entries, e => Assert.False(e.OnMainThread));
    }

    /// <summary>
    /// Sets off the named callback with the action inside it. The start-up case skips StartMobile
    /// because initialization is itself the callback under test, and the ad case subscribes to
    /// Opened before Show so that the event cannot be missed.
    /// </summary>
    private static void Arrange(SdkRig rig, string callback, Action touch)
    {
        switch (callback)
        {
            case "start-up":
                rig.Mobile.Initialize(_ => touch());
                break;
            case "load":
                rig.StartMobile();
                rig.Mobile.LoadInterstitialAd("unit-1", new AdRequest(), (_, _) => touch());
                break;
            case "ad event":
                rig.StartMobile();
                var ad = LoadProbe.Loaded<InterstitialAd>(rig, AdFormat.Interstitial);
                ad.Opened += touch;
                ad.Show();
                break;
            case "consent":
                rig.Consent.RequestConsentInfoUpdate(new ConsentRequestParameters(), _ => touch());
                break;
        }
    }
}
