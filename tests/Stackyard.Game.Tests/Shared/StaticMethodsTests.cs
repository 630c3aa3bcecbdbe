/*
 * Covers the delayed-call helpers of StaticMethods, plus its pause, canvas group and debug log
 * helpers. The tests schedule Call, advance the world by game seconds with Run or by frames with
 * Step, and compare the counter before and after the due moment. xUnit builds a new instance for
 * each test, so the world and the counter start afresh. The _Engine variants take a host component
 * whose life bounds the call, while the _Sched variants are used here without one.
 */
using Stackyard.Engine;
using VelmorAdScripts;

namespace Stackyard.Game.Tests.Shared;

public sealed class StaticMethodsTests : IDisposable
{
    private readonly TestWorld _test = GameTestWorld.Create();
    private int _calls;

    private GameWorld World => _test.World;

    public void Dispose() => _test.Dispose();

    private void Call() => _calls++;

    [Fact]
    public void Scheduled_delay_waits_out_a_pause_then_its_scaled_seconds()
    {
        // Five paused seconds add nothing to the two-second delay. After resuming, 1.9 s is still
        // short of it and 2.1 s is past it.
        StaticMethods.PauseGame(true);
        StaticMethods.DelayMethod_Sched(Call, 2);
        _test.Run(5);
        Assert.Equal(0, _calls);

        StaticMethods.PauseGame(false);
        _test.Run(1.9);
        Assert.Equal(0, _calls);
        _test.Run(0.2);
        Assert.Equal(1, _calls);
    }

    [Fact]
    public void Realtime_delay_on_a_host_runs_during_a_pause()
    {
        var host = World.CreateObject("host").AddComponent<Recorder>();
        StaticMethods.PauseGame(true);
        StaticMethods.DelayMethodRealtime_Engine(Call, 2, host);
        // The extra 0.05 s leaves room for the frame that crosses the two-second mark. The audio
        // check confirms that the pause was still on when the call came.
        _test.Run(2.05);

        Assert.Equal(1, _calls);
        Assert.True(World.Audio.Paused);
    }

    [Fact]
    public void Realtime_delay_whose_host_is_destroyed_midway_never_calls()
    {
        var host = World.CreateObject("host").AddComponent<Recorder>();
        StaticMethods.DelayMethodRealtime_Engine(Call, 2, host);
        _test.Run(1);
        // Destroyed halfway through the delay; the run then goes on to 3 s, well past the moment
        // the call was due.
        World.Destroy(host.GameObject);
        _test.Run(2);

        Assert.Equal(0, _calls);
    }

    [Fact]
    public void One_frame_call_bound_to_an_object_deactivated_in_the_same_frame_never_calls()
    {
        var bound = World.CreateObject("bound");
        StaticMethods.DelayMethodOneFrame_Sched(Call, bound);
        bound.SetActive(false);
        _test.Step(3);

        Assert.Equal(0, _calls);
    }

    [Fact]
    public void Wait_until_done_needs_a_handle_and_then_calls_both_in_order()
    {
        var order = new List<string>();
        // With no handle argument neither callback runs, even after twice the delay. Passing a
        // handle, even a default one, enables both: none at 0.45 s, both by 0.55 s.
        StaticMethods.DelayMethodWaitUntilDone_Sched(() => order.Add("first"), () => order.Add("second"), 0.5f);
        _test.Run(1);
        Assert.Empty(order);

        StaticMethods.DelayMethodWaitUntilDone_Sched(() => order.Add("first"), () => order.Add("second"), 0.5f, handle: default(TaskHandle));
        _test.Run(0.45);
        Assert.Empty(order);
        _test.Run(0.1);
        Assert.Equal(["first", "second"], order);
    }

    [Fact]
    public void Engine_call_without_a_host_runs_on_the_persistent_fallback_and_survives_a_scene_load()
    {
        World.Scenes.Register(new DelegateScene("empty", _ => { }));
        // Scheduled before the scene load, so whatever carries the call has to survive the change
        // of scene.
        StaticMethods.DelayMethod_Engine(Call, 0.5f, null);
        World.Scenes.LoadScene(0);
        _test.Run(1);

        Assert.Equal(1, _calls);
        Assert.NotNull(World.FindObjectOfType<FallbackTaskHost>());
    }

    [Fact]
    public void Until_and_end_of_frame_calls_run_once()
    {
        var host = World.CreateObject("host").AddComponent<Recorder>();
        // While this is false only the one-frame call can run, giving 1. Opening it adds the
        // second, and three more steps show that neither repeats.
        var open = false;
        StaticMethods.DelayMethodUntil_Engine(Call, () => open, host);
        StaticMethods.DelayMethodOneFrame_Engine(Call, host);
        _test.Step();
        Assert.Equal(1, _calls);
        open = true;
        _test.Step(3);
        Assert.Equal(2, _calls);
    }

    [Fact]
    public void Missing_callbacks_and_groups_are_skipped()
    {
        StaticMethods.DelayMethod_Sched(null, 0);
        StaticMethods.ShowCanvasGroup(null, true);
        // Gives a call scheduled with a null callback time to come due, so that a late failure
        // would reach the log too.
        _test.Step(2);
        Assert.Equal(0, _test.Log.CountLevel(LogLevel.Error));
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void Show_canvas_group_sets_alpha_and_input_together(bool isOn, float alpha)
    {
        var group = World.CreateObject("panel").AddComponent<CanvasGroup>();
        StaticMethods.ShowCanvasGroup(group, isOn);

        Assert.Equal(alpha, group.Alpha);
        Assert.Equal(isOn, group.Interactable);
        Assert.Equal(isOn, group.BlocksRaycasts);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Debug_log_writes_only_in_a_debug_build(bool debug, int lines)
    {
        // Set after the world is created, because creating a world sets this flag anew.
        Temp.IsDebugBuild = debug;
        StaticMethods.DebugLog("hello");
        Assert.Equal(lines, _test.Log.Count("hello"));
    }
}
