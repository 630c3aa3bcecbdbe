/*
 * Checks how routines wait on .NET tasks, how work is tied to the world's lifetime, and what
 * happens to a task started on an inactive object. The world moves only when a test steps it, so
 * the frame in which a routine resumes can be stated exactly. Routines report through local lists
 * or counters, which the test reads between steps.
 */
using System.Collections;
using Stackyard.Engine.Tests.Support;

namespace Stackyard.Engine.Tests.Tasks;

public sealed class AsyncWaitTests : WorldTest
{
    [Fact]
    public void A_task_waiting_on_a_dotnet_task_resumes_on_the_main_thread_in_the_first_frame_after_it_finished_and_reads_its_result()
    {
        // With this option SetResult does not run continuations inline on the worker thread that
        // calls it.
        var source = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var seen = new List<(int Result, long Frame, bool OnMain)>();
        World.RunTask(Read(source.Task));
        Test.Step(3);
        Assert.Empty(seen);

        var worker = new Thread(() => source.SetResult(42));
        worker.Start();
        // Joining ensures the result is set before the next frame is worked out, so the expected
        // frame does not depend on thread timing.
        worker.Join();
        var frame = World.Time.FrameCount + 1;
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
            // Cancellation is tested first because a cancelled task has a null Exception. A
            // faulted one wraps its cause in an AggregateException, hence InnerException.
            seen.Add(pending.IsCanceled ? "cancelled" : $"faulted: {pending.Exception!.InnerException!.Message}");
        }
    }

    [Fact]
    public void Work_bound_to_the_lifetime_token_is_cancelled_when_the_world_ends()
    {
        // An infinite delay can complete only through its token, so its cancellation must come
        // from World.End.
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
        // Waking the object afterwards must not revive the refused task; the counter would show
        // even a single step.
        host.GameObject.SetActive(true);
        test.Step(3);

        Assert.Equal(0, steps);
        Assert.False(handle.IsRunning);
        Assert.Equal(errors, test.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("\"sleeper\": the object is inactive", StringComparison.Ordinal)));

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
