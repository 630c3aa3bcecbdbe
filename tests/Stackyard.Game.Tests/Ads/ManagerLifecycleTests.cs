/*
 * Checks the ad manager's life as a single instance, from the removal of copies to quitting and
 * starting again in a new world, and also its network start, its job queue and its stored records.
 * AdsManager.Instance and isInitialized are static and outlast a world, so each test disposes its
 * own AdsWorld, and state must not leak into the next. Jobs queued from a worker thread with
 * ExecuteInUpdate wait until the test steps a frame.
 */
using Stackyard.Sdk.Simulation;
using VelmorAdScripts;

namespace Stackyard.Game.Tests.Ads;

public sealed class ManagerLifecycleTests
{
    [Fact]
    public void A_scene_s_own_copy_of_the_manager_is_removed_and_the_first_keeps_its_state()
    {
        using var ads = new AdsWorld();
        var first = ads.Manager;
        // Marks the first manager, so that the check below can tell that its state survived the
        // copy.
        first._targetSceneId = 2;
        var copy = ads.World.Instantiate(SO_MainManager.Instance!.AdsManager!).GetComponent<AdsManager>()!;
        ads.Test.Step();

        Assert.False(copy.Exists);
        Assert.Same(first, AdsManager.Instance);
        Assert.Equal(2, first._targetSceneId);
        Assert.Equal(AdsManager.HolderName, first.Transform.Parent!.GameObject.Name);
        Assert.Equal(1, first.Transform.Parent.ChildCount);
    }

    [Fact]
    public void After_quit_the_instance_is_none_and_nothing_is_made()
    {
        using var ads = new AdsWorld();
        ads.World.NotifyQuit();

        // The manager object is still in the world, yet Instance gives null, and reading it
        // creates no second one.
        Assert.Null(AdsManager.Instance);
        Assert.Single(ads.World.FindObjectsOfType<AdsManager>());
    }

    [Fact]
    public void A_new_world_sees_nothing_of_the_last_one_s_manager()
    {
        AdsManager first;
        using (var ads = new AdsWorld())
        {
            first = ads.Manager;
            ads.World.NotifyQuit();
        }
        using var next = new AdsWorld();

        Assert.NotSame(first, next.Manager);
        Assert.Same(next.Manager, AdsManager.Instance);
        Assert.False(AdsManager.isInitialized);
    }

    [Theory]
    [InlineData(EnmSDKInitializationMethods.PerFrame, 1)]
    [InlineData(EnmSDKInitializationMethods.TimeBased, 6)]
    [InlineData(EnmSDKInitializationMethods.None, 0)]
    public void The_start_methods_start_the_second_network_a_frame_a_delay_or_no_time_after_the_first(EnmSDKInitializationMethods method, int framesUntilSecond)
    {
        using var ads = new AdsWorld(AdsProfile.Test);
        // The method has to be set before FncInitializeAdNetworks, which starts the networks by
        // it.
        SO_AdsManager.Instance!.EnmSDKInitializationMethod = method;
        ads.Manager.FncInitializeAdNetworks();
        Assert.True(ads.Manager._isAdmobAdsInitializing);
        var frames = 0;
        // The cap of 20 frames ends the loop if the second network never starts, and the range
        // check then fails.
        while (!ads.Manager._isUnityAdsInitializing && frames < 20)
        {
            ads.Test.Step();
            frames++;
        }

        // One frame of slack is allowed, so a time-based start may take 6 or 7 frames.
        Assert.InRange(frames, framesUntilSecond, framesUntilSecond + 1);
    }

    [Fact]
    public void A_job_handed_over_from_a_worker_thread_runs_on_the_main_thread_in_order()
    {
        using var ads = new AdsWorld();
        var seen = new List<(int Job, bool OnMain)>();
        var worker = new Thread(() =>
        {
            for (var i = 0; i < 3; i++)
            {
                // The loop variable is shared by all the lambdas, which run after the loop has
                // ended. Without this copy each job would report 3.
                var job = i;
                ads.Manager.ExecuteInUpdate(() => seen.Add((job, ads.World.MainThread.IsMainThread)));
            }
        });
        worker.Start();
        worker.Join();
        // Join has returned, so all three jobs are queued. An empty list shows that none of them
        // ran on the worker thread.
        Assert.Empty(seen);

        ads.Test.Step();

        Assert.Equal([(0, true), (1, true), (2, true)], seen);
    }

    [Fact]
    public void A_job_that_throws_is_logged_and_the_jobs_behind_it_still_run()
    {
        using var ads = new AdsWorld();
        var ran = false;
        var worker = new Thread(() =>
        {
            // The failing job goes in first, so the second can run only if the exception is caught
            // job by job.
            ads.Manager.ExecuteInUpdate(() => throw new InvalidOperationException("boom"));
            ads.Manager.ExecuteInUpdate(() => ran = true);
        });
        worker.Start();
        worker.Join();
        ads.Test.Step();

        Assert.True(ran);
        Assert.Equal(1, ads.Logged("Exception in ExecuteInUpdate(): boom"));
    }

    [Fact]
    public void The_stored_records_are_read_once_per_run()
    {
        using var ads = new AdsWorld();
        ads.Manager.ClsAdmob.InterstitialAdId = "saved";
        ads.Manager.FncSaveData();
        ads.Manager.ClsAdmob.InterstitialAdId = "in memory";
        ads.Manager.FncLoadData();
        Assert.Equal("saved", ads.Manager.ClsAdmob.InterstitialAdId);

        // The first load brought back the saved value over the changed one. The second must leave
        // memory alone, or changes made since the first would be lost.
        ads.Manager.ClsAdmob.InterstitialAdId = "in memory";
        ads.Manager.FncLoadData();
        Assert.Equal("in memory", ads.Manager.ClsAdmob.InterstitialAdId);
    }
}
