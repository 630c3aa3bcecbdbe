/*
 * Checks how a routine waits for a .NET task through Wait.ForTask, and what becomes of tasks when
 * the world ends or their host is inactive. The routines are local iterators that note what they
 * see in captured variables, which the test reads after stepping frames. Frames pass only when a
 * test steps them, whereas Task.Delay runs on real time, and the tests of the clock hold rest on
 * that difference. Tests that need a hold or a development build make their own TestWorld instead
 * of using the inherited one.
 */
using System.Collections;
using Stackyard.Engine.Tests.Support;

namespace Stackyard.Engine.Tests.Tasks;

public sealed class AsyncWaitTests : WorldTest
{
    [Fact]
    public void A_task_waiting_on_a_dotnet_task_resumes_on_the_main_thread_in_the_first_frame_after_it_finished_and_reads_its_result()
    {
        // Without this option SetResult could run continuations inline on the worker thread.
        var source = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var seen = new List<(int Result, long Frame, bool OnMain)>();
        World.RunTask(Read(source.Task));
        Test.Step(3);
        Assert.Empty(seen);

        var worker = new Thread(() => source.SetResult(42));
        worker.Start();
        // Joining makes sure the result is set before the next frame begins, so the frame expected
        // below is exact.
        worker.Join();
        var frame = World.Time.FrameCount + 1;
        // The first frame must resume the routine; the second would reveal it being resumed twice.
        Test.Step(2);

        Assert.Equal([(42, frame, true)], seen);

        IEnumerator Read(Task<int> pending)
        {
            yield return Wait.ForTask(pending);
            seen.Add((pending.Result, World.Time.FrameCount, World.MainThread.IsMainThread));
        }
    }

    [Fact]
    public void A_faulted_or_cancelled_task_ends_the_wait_and_the_routine_sees_why()
    {
        var seen = new List<string>();
        World.RunTask(Read(Task.FromException(new TimeoutException("slow peer"))));
        World.RunTask(Read(Task.FromCanceled(new CancellationToken(canceled: true))));

        Test.Step();

        Assert.Equal(["faulted: slow peer", "cancelled"], seen);

        IEnumerator Read(Task pending)
        {
            yield return Wait.ForTask(pending);
            // Exception is null on a cancelled task, so cancellation is checked first. On a
            // faulted one it is an AggregateException around the original.
            seen.Add(pending.IsCanceled ? "cancelled" : $"faulted: {pending.Exception!.InnerException!.Message}");
        }
    }

    /// <summary>
    /// In the fourth row the frame waits 0.2 s of real time, gives up and lets the clock go on, and
    /// the work ends in some later frame.
    /// </summary>
    public static TheoryData<string, double, double, double, string> HeldWaits => new()
    {
        // case, seconds the task takes on the wall, hold, the wait's timeout, and what the routine sees
        { "answers within the hold: met on the first frame", 0.05, 2, double.PositiveInfinity, "done at frame 1" },
        { "answers within the hold and the timeout", 0.05, 2, 3, "done at frame 1" },
        { "outlasts a short timeout: the clock goes on to it", 10, 2, 0.1, "timed out at 0.1 s" },
        { "outlasts the hold: the clock goes on, the answer comes later", 0.6, 0.2, double.PositiveInfinity, "done later" },
        { "no hold (a real-time clock): the clock never waits", 10, 0, 0.5, "timed out at 0.5 s" },
    };

    [Theory]
    [MemberData(nameof(HeldWaits))]
    public void A_world_that_holds_its_clock_lets_a_frame_wait_for_outside_work_within_the_hold_and_the_timeout(
        string name, double workSeconds, double holdSeconds, double timeoutSeconds, string expected)
    {
        using var test = new TestWorld(holdClockForTasks: TimeSpan.FromSeconds(holdSeconds));
        var work = Task.Delay(TimeSpan.FromSeconds(workSeconds));
        string? seen = null;
        var started = test.World.Time.FrameCount;
        test.World.RunTask(Await());
        // 600 frames are ten seconds on the virtual clock, a bound that keeps a wait that never
        // ends from hanging the test.
        for (var frame = 0; frame < 600 && seen is null; frame++)
        {
            test.Step();
            // Once a hold has run out, frames take almost no real time, so a millisecond each lets
            // the 0.6 s of work finish within the 600. Without a hold only virtual time matters: a
            // timeout of 0.5 s is 30 frames.
            Thread.Sleep(holdSeconds == 0 ? 0 : 1);
        }

        if (expected == "done later")
        {
            // Which frame it is depends on the machine's speed, so only the first one is ruled
            // out.
            Assert.StartsWith("done at frame", seen);
            Assert.NotEqual("done at frame 1", seen);
            Assert.Contains(test.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("Outside work", StringComparison.Ordinal));
        }
        else
        {
            Assert.True(expected == seen, $"{name}: {seen}");
        }

        IEnumerator Await()
        {
            yield return double.IsPositiveInfinity(timeoutSeconds) ? Wait.ForTask(work) : Wait.ForTask(work, timeoutSeconds);
            seen = work.IsCompleted ? $"done at frame {test.World.Time.FrameCount - started}"
                : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"timed out at {test.World.Time.RealTime:0.0} s");
        }
    }

    [Fact]
    public void Work_bound_to_the_lifetime_token_is_cancelled_when_the_world_ends()
    {
        // The delay has no end of its own, so only the token can complete it, and it must do so
        // before End returns.
        var request = Task.Delay(Timeout.InfiniteTimeSpan, World.LifetimeToken);
        Assert.False(request.IsCompleted);

        World.End();

        Assert.True(request.IsCanceled);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_task_started_on_an_inactive_object_does_not_run_and_a_development_build_logs_an_error(bool development, int errors)
    {
        using var test = new TestWorld(development: development);
        var host = test.World.CreateObject("sleeper").AddComponent<Recorder>();
        host.GameObject.SetActive(false);
        var steps = 0;

        var handle = host.StartTask(Count());
        // Activating the object afterwards must not bring the refused task to life.
        host.GameObject.SetActive(true);
        test.Step(3);

        Assert.Equal(0, steps);
        Assert.False(handle.IsRunning);
        Assert.Equal(errors, test.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("\"sleeper\": the object is inactive", StringComparison.Ordinal)));

        IEnumerator Count()
        {
            // Endless, so if the routine ran at all, steps could not stay at zero.
            while (true)
            {
                steps++;
                yield return null;
            }
        }
    }
}
