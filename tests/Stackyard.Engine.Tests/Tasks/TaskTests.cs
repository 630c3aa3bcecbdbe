/*
 * Checks how frame tasks and delayed calls advance as a test world steps its frames. A test hands
 * an enumerator, often built by After, to a component's StartTask or to the world's RunTask, then
 * drives time with Test.Step or Test.Run and asserts on a captured flag, counter or journal. Tasks
 * resume after the updates of a frame, and end-of-frame waits after its drawing, so journal order
 * is part of what is checked. Time scale, deactivation and destruction are changed between start
 * and run to see which tasks still resume.
 */
using System.Collections;

namespace Stackyard.Engine.Tests.Tasks;

public sealed class TaskTests : WorldTest
{

    private Recorder Host(string name = "host") => World.CreateObject(name).AddComponent<Recorder>();

    /// <summary>
    /// Yields the given wait once and then calls done, so done runs only if the task is resumed.
    /// Null waits for one frame, and a task handle waits for that task to end.
    /// </summary>
    private static IEnumerator After(object? wait, Action done)
    {
        yield return wait;
        done();
    }

    [Fact]
    public void First_step_runs_inside_the_start_call()
    {
        var ran = false;
        World.RunTask(Body());
        // No frame is stepped between the start and this check, so the body must have run up to
        // its first yield within RunTask itself.
        Assert.True(ran);

        IEnumerator Body()
        {
            ran = true;
            yield break;
        }
    }

    [Fact]
    public void Waiting_one_frame_resumes_on_the_next_frame_after_its_updates()
    {
        var journal = new List<string>();
        var host = Host();
        host.Journal = journal;
        host.Label = "h";
        Test.Step();
        // Drops whatever the host wrote during its first step, so that the final journal covers
        // exactly one frame.
        journal.Clear();

        host.StartTask(After(null, () => journal.Add("task")));
        Assert.Empty(journal);
        Test.Step();

        Assert.Equal(["h:Update", "task"], journal);
    }

    public static TheoryData<string, double, bool> PausedWaits => new()
    {
        { "scaled", 2, false },
        { "real", 2, true },
    };

    [Theory]
    [MemberData(nameof(PausedWaits))]
    public void At_time_scale_zero_scaled_waits_stand_still_and_real_waits_run(string clock, double seconds, bool expectDone)
    {
        var done = false;
        var wait = clock == "scaled" ? Wait.ForSeconds(seconds) : Wait.ForRealSeconds(seconds);
        // The scale is set and a frame stepped before the task starts, so its wait begins in a
        // world that is already paused.
        World.Time.TimeScale = 0;
        Test.Step();
        World.RunTask(After(wait, () => done = true));

        // Runs 2.05 s for a wait of 2 s: the real clock has passed it, while the scaled clock has
        // counted nothing.
        Test.Run(seconds + 0.05);

        Assert.Equal(expectDone, done);
    }

    [Fact]
    public void Scaled_wait_finishes_once_the_game_resumes_for_its_seconds()
    {
        var done = false;
        World.Time.TimeScale = 0;
        Test.Step();
        World.RunTask(After(Wait.ForSeconds(2), () => done = true));
        // These ten paused seconds must not count. After resuming, 1.9 s is still short of the 2 s
        // wait, and 0.2 s more brings the scaled total to 2.1 s.
        Test.Run(10);
        World.Time.TimeScale = 1;
        Test.Run(1.9);
        Assert.False(done);
        Test.Run(0.2);
        Assert.True(done);
    }

    [Fact]
    public void A_hosted_task_of_a_deactivated_object_never_resumes_even_after_reactivation()
    {
        var done = false;
        var host = Host();
        host.StartTask(After(Wait.ForSeconds(0.5), () => done = true));
        host.GameObject.SetActive(false);
        // Reactivated before any frame runs, so a flag that is still false after 1 s shows that
        // deactivating ended the task rather than pausing it.
        host.GameObject.SetActive(true);
        Test.Run(1);

        Assert.False(done);
    }

    [Fact]
    public void A_hosted_task_survives_disabling_its_component()
    {
        var done = false;
        var host = Host();
        host.StartTask(After(Wait.ForSeconds(0.2), () => done = true));
        // Disabling the component leaves its object active; a hosted task ends with the object's
        // deactivation, not with this switch.
        host.Enabled = false;
        Test.Run(0.5);

        Assert.True(done);
    }

    [Fact]
    public void A_hosted_task_whose_host_is_destroyed_never_resumes()
    {
        var done = false;
        var host = Host();
        host.StartTask(After(Wait.ForRealSeconds(2), () => done = true));
        Test.Run(1);
        // Destroyed halfway through the 2 s wait. The run that follows reaches 3 s in total, well
        // past the moment the task would have resumed.
        World.Destroy(host.GameObject);
        Test.Run(2);

        Assert.False(done);
    }

    [Fact]
    public void A_scheduler_task_bound_to_an_object_deactivated_in_the_same_frame_never_runs()
    {
        var done = false;
        var bound = World.CreateObject("bound");
        // The second argument ties the task to an object although no component hosts it. Its null
        // wait would end on the next frame, but the object is deactivated before that.
        World.RunTask(After(null, () => done = true), bound);
        bound.SetActive(false);
        Test.Step(3);

        Assert.False(done);
    }

    [Fact]
    public void An_unbound_scheduler_task_survives_a_scene_load()
    {
        var done = false;
        World.Scenes.Register(new DelegateScene("empty", _ => { }));
        World.RunTask(After(Wait.ForSeconds(0.5), () => done = true));
        World.Scenes.LoadScene(0);
        Test.Run(1);

        Assert.True(done);
    }

    [Fact]
    public void Waiting_on_a_handle_resumes_after_that_task_ends()
    {
        var order = new List<string>();
        var first = World.RunTask(After(Wait.ForSeconds(0.5), () => order.Add("first")));
        // Yielding the first task's handle makes the second wait for its end at about 0.5 s, so
        // the order is still empty at 0.4 s and holds both entries at 0.6 s.
        World.RunTask(After(first, () => order.Add("second")));
        Test.Run(0.4);
        Assert.Empty(order);
        Test.Run(0.2);

        Assert.Equal(["first", "second"], order);
    }

    [Fact]
    public void A_stale_handle_does_not_stop_the_task_that_reused_its_slot()
    {
        var stale = World.RunTask(After(null, () => { }));
        // The step ends the first task and frees its slot, leaving a handle that the next task
        // must not be reachable through.
        Test.Step();
        Assert.False(stale.IsRunning);
        var done = false;
        var fresh = World.RunTask(After(Wait.ForSeconds(0.1), () => done = true));

        // If this reached the newer task, its callback would never run and done would stay false.
        stale.Stop();
        Test.Run(0.2);

        Assert.True(done);
        Assert.False(fresh.IsRunning);
    }

    [Fact]
    public void Condition_is_asked_once_per_frame_after_the_updates()
    {
        var asked = 0;
        // The predicate counts its own calls and turns true on the third. Five frames leave the
        // count at 3 because it is not asked again once it has held.
        World.RunTask(After(Wait.Until(() => ++asked >= 3), () => { }));
        Test.Step(5);

        Assert.Equal(3, asked);
    }

    [Fact]
    public void End_of_frame_wait_resumes_after_drawing_in_the_same_frame()
    {
        var journal = new List<string>();
        World.Renderer = new JournalRenderer(journal);
        var host = Host();
        host.OnUpdate = h =>
        {
            // Starts the task from inside the second frame's update, so "end" has to land after
            // draw2 and before draw3.
            if (World.Time.FrameCount == 2)
            {
                h.StartTask(After(Wait.EndOfFrame, () => journal.Add("end")));
            }
        };
        Test.Step(3);

        Assert.Equal(["draw1", "draw2", "end", "draw3"], journal);
    }

    [Fact]
    public void Delayed_call_counts_scaled_seconds_and_is_dropped_with_its_component()
    {
        var counter = World.CreateObject("c").AddComponent<InvokeCounter>();
        counter.Invoke(nameof(InvokeCounter.Hit), 0.5f);
        World.Time.TimeScale = 0;
        // Two paused seconds add nothing to the 0.5 s delay; the call fires only once 0.55 scaled
        // seconds have run.
        Test.Run(2);
        Assert.Equal(0, counter.Hits);
        World.Time.TimeScale = 1;
        Test.Run(0.55);
        Assert.Equal(1, counter.Hits);

        counter.Invoke(nameof(InvokeCounter.Hit), 0.5f);
        // Removes just the component while its second call is pending, so the count has to stay at
        // 1.
        World.Destroy(counter);
        Test.Run(1);
        Assert.Equal(1, counter.Hits);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void Delayed_call_of_zero_or_negative_delay_fires_on_the_next_frame(float delay)
    {
        var counter = World.CreateObject("c").AddComponent<InvokeCounter>();
        counter.Invoke(nameof(InvokeCounter.Hit), delay);
        // Even a delay of zero or less does not call the method inside Invoke, unlike a task's
        // first step.
        Assert.Equal(0, counter.Hits);
        Test.Step();
        Assert.Equal(1, counter.Hits);
    }

    [Fact]
    public void Delayed_call_still_fires_on_a_deactivated_object()
    {
        var counter = World.CreateObject("c").AddComponent<InvokeCounter>();
        counter.Invoke(nameof(InvokeCounter.Hit), 0.1f);
        // A delayed call outlives deactivation, whereas a task hosted on the object would end
        // here.
        counter.GameObject.SetActive(false);
        Test.Run(0.2);
        Assert.Equal(1, counter.Hits);
    }

    /// <summary>
    /// Writes the frame number with each draw, such as "draw2", so a journal entry's neighbours
    /// tell in which frame it was made.
    /// </summary>
    private sealed class JournalRenderer(List<string> journal) : IFrameRenderer
    {
        public void Draw(GameWorld world) => journal.Add($"draw{world.Time.FrameCount}");
    }

    [Fact]
    public void A_task_that_throws_ends_is_logged_with_its_host_and_the_others_go_on()
    {
        var host = Host("thrower");
        var steps = 0;
        var failing = host.StartTask(Fail());
        var other = host.StartTask(Count());

        Test.Step(3);

        Assert.False(failing.IsRunning);
        Assert.True(other.IsRunning);
        // One step runs inside StartTask and one in each of the three frames, giving 4 although
        // the other task threw in the first of them.
        Assert.Equal(4, steps);
        Assert.Contains(Test.Log.Lines, l => l.Level == LogLevel.Error &&
            l.Message.StartsWith("Frame task of Recorder on \"thrower\" failed", StringComparison.Ordinal) && l.Message.Contains("broken step", StringComparison.Ordinal));

        IEnumerator Fail()
        {
            yield return null;
            throw new InvalidOperationException("broken step");
        }

        IEnumerator Count()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
    }
}
