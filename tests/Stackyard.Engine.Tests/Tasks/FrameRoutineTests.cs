
/*
 * Checks the life of a FrameRoutine, a reusable task object: starting it runs its first step at
 * once, later steps follow after each wait, and a step that returns false ends it. The Countdown
 * subclass journals its steps and hooks, so a test can compare the exact order of events. The
 * later tests cover the ways a task can end and the pool that hands a routine out again once it is
 * free.
 */
namespace Stackyard.Engine.Tests.Tasks;

public sealed class FrameRoutineTests : WorldTest
{
    /// <summary>Counts down a number of steps a wait apart, and journals its hooks.</summary>
    private sealed class Countdown : FrameRoutine
    {
        public List<string> Journal { get; } = [];

        public int Left { get; private set; }

        /// <summary>
        /// Null waits for the next frame.
        /// </summary>
        public object? Wait { get; set; }

        public bool Throws { get; set; }

        /// <summary>
        /// Sets the count before a start and returns the routine itself, so the call can be chained
        /// onto a constructor or Rent.
        /// </summary>
        public Countdown From(int steps)
        {
            Left = steps;
            return this;
        }

        /// <summary>
        /// A count of n takes n + 1 calls: n that count down and wait, and a last one that finds
        /// zero and returns false. The routine therefore ends one wait after its last journalled
        /// step.
        /// </summary>
        protected override bool Step()
        {
            if (Throws)
            {
                throw new InvalidOperationException("broken step");
            }
            if (Left == 0)
            {
                return false;
            }
            Left--;
            Journal.Add("step");
            return WaitFor(Wait);
        }

        protected override void OnStarted() => Journal.Add("started");

        protected override void OnEnded() => Journal.Add("ended");
    }

    private Recorder Host() => World.CreateObject("host").AddComponent<Recorder>();

    [Fact]
    public void A_routine_waits_as_it_says_and_runs_again_from_its_start_once_ended()
    {
        var routine = new Countdown { Wait = Wait.ForSeconds(0.5) }.From(2);
        var host = Host();

        host.StartTask(routine);
        Assert.True(routine.IsRunning);
        Assert.Equal(1, routine.Left);
        // The first step ran inside StartTask. At 0.45 s the wait of 0.5 s still holds, at 0.55 s
        // the second step has run, and by 1.05 s the third call has ended the routine.
        Test.Run(0.45);
        Assert.Equal(1, routine.Left);
        Test.Run(0.1);
        Assert.Equal(0, routine.Left);
        Test.Run(0.5);
        Assert.False(routine.IsRunning);

        host.StartTask(routine.From(1));
        Test.Run(0.6);

        // The journal is not cleared between runs, so it shows the second run starting again with
        // its own hook.
        Assert.Equal(["started", "step", "step", "ended", "started", "step", "ended"], routine.Journal);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void Starting_a_routine_that_runs_throws_and_leaves_its_task_running()
    {
        var routine = new Countdown().From(3);
        var host = Host();
        host.StartTask(routine);

        Assert.Throws<InvalidOperationException>(() => World.RunTask(routine));

        Assert.True(routine.IsRunning);
        // The sum covers hosted and unhosted tasks, so a second task would show wherever the
        // refused call had put it.
        Assert.Equal(1, World.Scheduler.RunningCount + World.HostedTasks.RunningCount);
        Test.Step(3);
        Assert.Equal(["started", "step", "step", "step", "ended"], routine.Journal);
    }

    public static TheoryData<string> Endings => ["ran out", "stopped", "host deactivated", "host destroyed", "step threw"];

    [Theory]
    [MemberData(nameof(Endings))]
    public void However_its_task_ends_the_routine_hears_it_once_and_is_free_again(string ending)
    {
        // One step is used up by the start itself, so the routine runs out on the next frame. A
        // count of 100 cannot run out within the three frames stepped.
        var routine = new Countdown().From(ending == "ran out" ? 1 : 100);
        var host = Host();
        var handle = host.StartTask(routine);

        switch (ending)
        {
            case "stopped":
                handle.Stop();
                break;
            case "host deactivated":
                host.GameObject.SetActive(false);
                break;
            case "host destroyed":
                World.Destroy(host.GameObject);
                break;
            case "step threw":
                // Set after the start, so the exception is thrown while a frame runs and must end
                // the task without reaching the test.
                routine.Throws = true;
                break;
        }
        Test.Step(3);

        Assert.False(routine.IsRunning);
        Assert.False(handle.IsRunning);
        Assert.Equal(1, routine.Journal.Count(line => line == "ended"));
        Assert.Equal("ended", routine.Journal[^1]);
        routine.Throws = false;
        World.RunTask(routine.From(1));
        Assert.True(routine.IsRunning);
    }

    [Fact]
    public void A_pool_hands_out_each_routine_once_until_its_task_has_ended()
    {
        var pool = new FrameRoutinePool<Countdown>();
        var first = pool.Rent().From(1);
        var second = pool.Rent().From(5);
        Assert.NotSame(first, second);

        World.RunTask(first);
        World.RunTask(second);
        // Both earlier routines are still running, so the pool has to make a third. Count includes
        // routines that are handed out.
        Assert.NotSame(first, pool.Rent());
        Assert.Equal(3, pool.Count);

        Test.Step(2);
        Assert.False(first.IsRunning);
        Assert.True(second.IsRunning);
        // The third routine was rented but not started, so it still counts as taken and only the
        // first is free.
        Assert.Same(first, pool.Rent());
        Assert.Equal(3, pool.Count);
    }

    [Fact]
    public void A_routine_refused_by_an_inactive_host_goes_back_to_its_pool_without_running()
    {
        var pool = new FrameRoutinePool<Countdown>();
        var host = Host();
        host.GameObject.SetActive(false);
        var routine = pool.Rent().From(2);

        var handle = host.StartTask(routine);

        Assert.False(handle.IsRunning);
        // Neither hook ran, so the routine's return to the pool cannot depend on OnEnded.
        Assert.Empty(routine.Journal);
        Assert.Same(routine, pool.Rent());
        Assert.Equal(1, pool.Count);
    }
}
