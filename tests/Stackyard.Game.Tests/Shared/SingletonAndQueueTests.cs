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
        World.Scenes.Register(new DelegateScene("empty", _ => { }));
        var first = MakeProbe(persistent: true);
        var second = MakeProbe(persistent: true);
        World.Scenes.LoadScene(0);
        _test.Step(2);

        Assert.True(second.IsAlive());
        Assert.Same(first, Probe.Instance);
    }

    [Fact]
    public void After_quit_instance_finds_a_component_again()
    {
        MakeProbe();
        World.NotifyQuit();
        var again = Probe.Instance;
        Assert.True(again.IsAlive());
    }

    [Fact]
    public void Jobs_from_a_worker_thread_run_in_order_in_the_next_frame_and_jobs_they_add_run_too()
    {
        World.CreateObject("main-thread").AddComponent<UnityMainThread>();
        var order = new List<int>();
        var queue = UnityMainThread.wkr!;
        var worker = new Thread(() =>
        {
            queue.AddJob(() => order.Add(1));
            queue.AddJob(() =>
            {
                order.Add(2);
                queue.AddJob(() => order.Add(4));
            });
            queue.AddJob(() => order.Add(3));
        });
        worker.Start();
        worker.Join();
        _test.Step();

        Assert.Equal([1, 2, 3, 4], order);
    }

    [Fact]
    public void A_failing_job_ends_the_frames_drain_and_the_rest_run_next_frame()
    {
        World.CreateObject("main-thread").AddComponent<UnityMainThread>();
        var ran = new List<string>();
        UnityMainThread.wkr!.AddJob(() => throw new InvalidOperationException("bad job"));
        UnityMainThread.wkr.AddJob(() => ran.Add("after"));
        _test.Step();
        Assert.Empty(ran);
        _test.Step();
        Assert.Equal(["after"], ran);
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
}
