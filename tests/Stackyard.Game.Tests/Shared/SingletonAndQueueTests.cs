/*
 * Exercises the framework state that is reached through statics (the generic singleton, the
 * main-thread job queue, Temp and TestAds) and the two helper components that the splash scene
 * places. A fresh world from GameTestWorld.Create backs each test and becomes GameContext.World,
 * because Probe.Instance and the other static members take no world argument. Tests add
 * components, advance frames by hand with Step, then read the result from the statics, the world
 * or the log. The queue tests add a UnityMainThread component first, since UnityMainThread.wkr is
 * null in a new world.
 */
using Stackyard.Engine;
using Stackyard.Engine.Tests.Support;
using VelmorAdScripts;

namespace Stackyard.Game.Tests.Shared;

public sealed class SingletonAndQueueTests : IDisposable
{
    private readonly TestWorld _test = GameTestWorld.Create();

    private GameWorld World => _test.World;

    public void Dispose() => _test.Dispose();

    public sealed class Probe : GenericSingleton<Probe>;

    /// <summary>
    /// The batch stays open until the method returns, so IsPersistant is already set on the probe
    /// when the batch closes.
    /// </summary>
    private Probe MakeProbe(bool persistent = false)
    {
        using var batch = World.Lifecycle.BeginBatch();
        var probe = World.CreateObject("probe").AddComponent<Probe>();
        probe.IsPersistant = persistent;
        return probe;
    }

    [Fact]
    public void The_first_component_registers_itself_and_instance_creates_nothing()
    {
        var first = MakeProbe();
        // Counted once the probe exists, so an object created by reading Instance would show up as
        // a difference.
        var before = World.Lifecycle.Objects.Count;

        Assert.Same(first, Probe.Instance);
        Assert.Equal(before, World.Lifecycle.Objects.Count);
    }

    [Fact]
    public void Instance_before_any_component_creates_an_object_named_after_the_full_type_name()
    {
        var created = Probe.Instance;

        Assert.Equal(typeof(Probe).FullName, created.Name);
    }

    [Fact]
    public void A_later_component_is_neither_registered_nor_removed_and_persistence_still_applies()
    {
        // Loading an empty scene puts persistence to the test: the second probe has to outlive the
        // change although Instance keeps returning the first.
        World.Scenes.Register(new DelegateScene("empty", _ => { }));
        var first = MakeProbe(persistent: true);
        var second = MakeProbe(persistent: true);
        World.Scenes.LoadScene(0);
        _test.Step(2);

        Assert.True(second.IsAlive());
        Assert.Same(first, Probe.Instance);
    }

    [Fact]
    public void After_quit_instance_no_longer_returns_the_forgotten_component()
    {
        var first = MakeProbe();
        Assert.Same(first, Probe.Instance);

        // The first probe is only deactivated, not destroyed, so a different result shows that
        // quitting dropped the reference. The name check then tells the new object, named after
        // its type, from one made here as "probe".
        World.NotifyQuit();
        first.GameObject.SetActive(false);
        var again = Probe.Instance;

        Assert.NotSame(first, again);
        Assert.True(again.IsAlive());
        Assert.Equal(typeof(Probe).FullName, again.Name);
    }

    [Fact]
    public void A_new_world_sees_nothing_of_the_last_ones_run_state()
    {
        var probe = MakeProbe();
        World.CreateObject("main-thread").AddComponent<UnityMainThread>();
        // These statics are moved off the values asserted below, so the reset made by the second
        // world is visible.
        TestAds.totalCash = 25;
        Temp.IsDebugBuild = true;
        Assert.Same(probe, Probe.Instance);

        using var next = GameTestWorld.Create();

        Assert.Null(UnityMainThread.wkr);
        Assert.Equal(0, TestAds.totalCash);
        Assert.False(Temp.IsDebugBuild);
        Assert.Same(next.World, Probe.Instance.World);
    }

    [Fact]
    public void Jobs_from_a_worker_thread_run_in_order_in_the_next_frame_and_a_job_a_job_adds_runs_the_frame_after()
    {
        World.CreateObject("main-thread").AddComponent<UnityMainThread>();
        var order = new List<(int Job, long Frame)>();
        // Fetched on the test's thread; the worker only adds jobs. Joining it before the first
        // Step means its whole batch is queued when frame 1 begins.
        var queue = UnityMainThread.wkr!;
        var worker = new Thread(() =>
        {
            queue.AddJob(() => order.Add((1, World.Time.FrameCount)));
            queue.AddJob(() =>
            {
                order.Add((2, World.Time.FrameCount));
                queue.AddJob(() => order.Add((4, World.Time.FrameCount)));
            });
            // A null job is accepted and leaves no trace: jobs 1, 2 and 3 still share frame 1. Job
            // 4, added while job 2 runs, waits for frame 2.
            queue.AddJob(null);
            queue.AddJob(() => order.Add((3, World.Time.FrameCount)));
        });
        worker.Start();
        worker.Join();
        _test.Step(3);

        Assert.Equal([(1, 1), (2, 1), (3, 1), (4, 2)], order);
    }

    [Fact]
    public void A_job_that_re_queues_itself_runs_once_per_frame()
    {
        World.CreateObject("main-thread").AddComponent<UnityMainThread>();
        var runs = 0;
        void Again()
        {
            // Five steps must give five runs. A queue that also drained jobs added during the
            // drain would never get out of the first Step.
            runs++;
            UnityMainThread.wkr!.AddJob(Again);
        }
        UnityMainThread.wkr!.AddJob(Again);

        _test.Step(5);

        Assert.Equal(5, runs);
    }

    [Fact]
    public void A_failing_job_is_logged_and_the_jobs_behind_it_run_in_the_same_frame()
    {
        World.CreateObject("main-thread").AddComponent<UnityMainThread>();
        var ran = new List<string>();
        UnityMainThread.wkr!.AddJob(() => throw new InvalidOperationException("bad job"));
        UnityMainThread.wkr.AddJob(() => ran.Add("after"));
        _test.Step();
        Assert.Equal(["after"], ran);
        Assert.Contains(_test.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("bad job", StringComparison.Ordinal));
    }

    [Fact]
    public void Scene_index_is_read_from_the_active_scene()
    {
        World.Scenes.Register(new DelegateScene("splash", _ => { }));
        World.Scenes.LoadScene(0);
        _test.Step();
        Assert.Equal(0, Temp.CurrentSceneBuildIndex);
    }

    [Fact]
    public void Screen_never_sleeps_once_started()
    {
        World.CreateObject("wake").AddComponent<ScreenNeverSleep>();
        _test.Step();
        Assert.Equal(DeviceServices.NeverSleep, World.Device.SleepTimeout);
    }

    [Fact]
    public void The_splash_scene_places_the_main_thread_queue_and_screen_wake_and_both_outlive_it()
    {
        // No consent form to answer: the splash waits for an answer while one is open.
        StackyardGame.Install(World, GameTestWorld.AdSdks(World, Stackyard.Sdk.Simulation.AdsProfile.Off));
        _test.Step();
        var queue = UnityMainThread.wkr;
        Assert.NotNull(queue);
        var screenWake = World.FindObjectOfType<ScreenNeverSleep>();
        Assert.NotNull(screenWake);

        // The time limit is the splash's own fallback plus one second, so the menu must be reached
        // even if only the fallback moves the splash on.
        Assert.True(_test.RunUntil(() => World.Scenes.ActiveScene.BuildIndex == StackyardGame.MainMenuSceneIndex, SplashScene.FallbackSplashSeconds + 1));
        _test.Step();

        Assert.True(queue.Exists);
        // Checks for the very same queue, as a replacement made by the menu would have lost any
        // jobs still waiting.
        Assert.Same(queue, UnityMainThread.wkr);
        Assert.True(screenWake.Exists);
        Assert.Equal(DeviceServices.NeverSleep, World.Device.SleepTimeout);
    }
}
