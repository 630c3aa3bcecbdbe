using System.Collections;
using System.Numerics;

namespace Stackyard.Engine.Tests.Loop;

public sealed class MainThreadQueueTests : WorldTest
{
    /// <summary>
    /// Blocks until the new thread has ended, so the caller can read variables the work wrote
    /// without a lock: Join makes those writes visible.
    /// </summary>
    private static void OnWorker(Action work)
    {
        Exception? failure = null;
        var worker = new Thread(() =>
        {
            // An exception left uncaught on a plain thread ends the whole test process, so it is
            // carried back to the caller.
            try
            {
                work();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        worker.Start();
        worker.Join();
        if (failure is not null)
        {
            // Throws the same exception object, so its type and message can be asserted; its stack
            // trace now starts here.
            throw failure;
        }
    }

    [Fact]
    public void Jobs_posted_by_worker_threads_run_once_on_the_main_thread_in_posting_order_in_the_next_frame()
    {
        var ran = new List<(int Job, int Thread)>();
        var workers = Enumerable.Range(0, 4).Select(w => new Thread(() =>
        {
            for (var i = 0; i < 50; i++)
            {
                // The number holds both worker and position: 203 is the fourth job of worker 2.
                // The local is new in each pass, so each posted closure keeps its own value.
                var job = w * 100 + i;
                World.MainThread.Post(() => ran.Add((job, Environment.CurrentManagedThreadId)));
            }
        })).ToList();
        workers.ForEach(t => t.Start());
        workers.ForEach(t => t.Join());
        // The posts have finished by now, so an empty list shows that posting does not run a job
        // on the posting thread.
        Assert.Empty(ran);

        Test.Step();

        Assert.Equal(200, ran.Count);
        Assert.All(ran, r => Assert.Equal(Environment.CurrentManagedThreadId, r.Thread));
        for (var w = 0; w < 4; w++)
        {
            // Order is checked within one worker, because the threads interleave as the scheduler
            // likes. Integer division finds the worker: 203 / 100 is 2.
            var fromWorker = ran.Select(r => r.Job).Where(j => j / 100 == w).ToList();
            Assert.Equal(Enumerable.Range(w * 100, 50), fromWorker);
        }
        // Jobs left in the queue after they ran would push the count past 200 in this second
        // frame.
        Test.Step();
        Assert.Equal(200, ran.Count);
    }

    [Fact]
    public void A_job_posted_by_a_job_runs_in_the_next_frame_not_in_the_same_drain()
    {
        var frames = new List<long>();
        // Notes the frame it runs in and posts itself again until there are three entries. A queue
        // drained until it is empty would give [1, 1, 1]; holding new jobs back for a frame gives
        // [1, 2, 3].
        void Requeue()
        {
            frames.Add(World.Time.FrameCount);
            if (frames.Count < 3)
            {
                World.MainThread.Post(Requeue);
            }
        }
        World.MainThread.Post(Requeue);

        Test.Step(5);

        Assert.Equal([1, 2, 3], frames);
    }

    [Fact]
    public void Jobs_run_after_the_clocks_advance_and_before_the_scene_load_and_the_updates()
    {
        World.Scenes.Register(new DelegateScene("empty", _ => { }));
        World.Scenes.Register(new DelegateScene("next", w => w.CreateObject("from-next")));
        // Makes the empty scene active first, so that the load requested by the job later is a
        // change from one scene to another. Indexes follow registration: "empty" is 0 and "next"
        // is 1.
        World.Scenes.LoadScene(0);
        Test.Step();
        var journal = new List<string>();
        var watcher = World.CreateObject("watcher").AddComponent<Recorder>();
        // Without this the load would destroy the watcher before its Update could reach the
        // journal.
        World.Scenes.KeepAcrossLoads(watcher.GameObject);
        watcher.Journal = journal;
        watcher.Label = "w";
        Test.Step();
        journal.Clear();

        World.MainThread.Post(() =>
        {
            journal.Add($"job@{World.Time.FrameCount}");
            // A single frame follows, so "from-next" can be found afterwards only if a load
            // requested by a job is carried out in that same frame.
            World.Scenes.LoadScene(1);
        });
        // The job must see the clock already advanced: if the count is 2 here, it has to log
        // job@3.
        var frame = World.Time.FrameCount + 1;
        Test.Step();

        Assert.Equal([$"job@{frame}", "w:Update"], journal);
        Assert.NotNull(World.Find("from-next"));
    }

    [Fact]
    public void A_job_that_throws_is_logged_and_the_jobs_behind_it_still_run()
    {
        var ran = new List<string>();
        World.MainThread.Post(() => throw new InvalidOperationException("bad job"));
        // Queued behind the failing job and run by the same step, so it proves that the drain goes
        // on after an exception.
        World.MainThread.Post(() => ran.Add("after"));

        Test.Step();

        Assert.Equal(["after"], ran);
        Assert.Contains(Test.Log.Lines, l => l.Level == LogLevel.Error &&
            l.Message.StartsWith("Main-thread job of MainThreadQueueTests failed", StringComparison.Ordinal) && l.Message.Contains("bad job", StringComparison.Ordinal));
    }

    [Fact]
    public void Is_main_thread_only_on_the_thread_that_created_the_world()
    {
        Assert.True(World.MainThread.IsMainThread);
        // Starts as true, so a false value can only have come from the worker's assignment.
        var elsewhere = true;
        OnWorker(() => elsewhere = World.MainThread.IsMainThread);
        Assert.False(elsewhere);
    }

    [Fact]
    public void A_world_built_on_a_worker_and_handed_over_runs_its_frames_and_jobs_on_the_new_thread_only()
    {
        GameWorld? built = null;
        OnWorker(() =>
        {
            built = new GameWorld(new WorldOptions { DataFolder = Test.DataFolder, CheckThreadAccess = true });
            built.Scenes.Register(new DelegateScene("first", w => w.CreateObject("from-first")));
            built.Scenes.LoadScene(0);
        });
        var world = built!;
        Assert.False(world.MainThread.IsMainThread);
        // The world still belongs to the thread that built it, so this thread may not run its
        // frames yet.
        Assert.Throws<InvalidOperationException>(() => world.Tick(0.1));

        // Called by the thread that takes over, and before the first Tick; a world that has run a
        // frame refuses the move.
        world.MoveToCurrentThread();
        var jobThread = 0;
        world.MainThread.Post(() => jobThread = Environment.CurrentManagedThreadId);
        world.Tick(0.1);

        Assert.True(world.MainThread.IsMainThread);
        Assert.Equal(Environment.CurrentManagedThreadId, jobThread);
        Assert.NotNull(world.Find("from-first"));
        // OnWorker starts a new thread for each call, so this one is refused because it is not the
        // thread that now owns the world.
        var fromBuilder = Assert.Throws<InvalidOperationException>(() => OnWorker(() => world.CreateObject("late")));
        Assert.StartsWith("GameWorld.CreateObject was called on thread", fromBuilder.Message, StringComparison.Ordinal);
        world.End();
    }

    [Fact]
    public void The_main_thread_cannot_be_handed_over_once_a_frame_has_run()
    {
        Test.Step();

        // The method is run by the worker, so it is the worker that asks for ownership. The
        // refusal must leave the old owner in place, as the last assertion checks.
        var failure = Record.Exception(() => OnWorker(World.MoveToCurrentThread));

        Assert.IsType<InvalidOperationException>(failure);
        Assert.True(World.MainThread.IsMainThread);
    }

    /// <summary>The world a call acts on: one of every kind of thing a call can change.</summary>
    public sealed class Fixture
    {
        public Fixture(GameWorld world)
        {
            World = world;
            // Gives the rows that load scene 0 a valid index, so they succeed when repeated on the
            // owning thread.
            world.Scenes.Register(new DelegateScene("empty", _ => { }));
            Holder = world.CreateObject("holder");
            Recorder = world.CreateObject("recorder").AddComponent<Recorder>();
            var canvas = UiFactory.Canvas(world, "canvas");
            Text = canvas.GameObject.AddComponent<UiText>();
            Group = canvas.GameObject.AddComponent<CanvasGroup>();
            Button = canvas.GameObject.AddComponent<Button>();
            Source = world.CreateObject("speaker").AddComponent<AudioSource>();
        }

        public GameWorld World { get; }

        public GameObject Holder { get; }

        public Recorder Recorder { get; }

        public UiText Text { get; }

        public CanvasGroup Group { get; }

        public Button Button { get; }

        public AudioSource Source { get; }

        /// <summary>
        /// The shortest task that still spans a frame: it yields once and ends.
        /// </summary>
        public static IEnumerator Idle()
        {
            yield return null;
        }
    }

    /// <summary>
    /// The key is the name the error message must start with, which can differ from the member
    /// called: RunTask reports TaskRunner.Run, and setting Color on a UiText reports
    /// UiGraphic.Color. The rows are static and have no world yet, so each action gets its targets
    /// from the Fixture. A new call that changes the world needs a row here.
    /// </summary>
    public static TheoryData<string, Action<Fixture>> WorldChangingCalls => new()
    {
        { "GameWorld.CreateObject", f => f.World.CreateObject("late") },
        { "GameWorld.Instantiate", f => f.World.Instantiate(new Template("late", _ => { }), Vector3.Zero, Quaternion.Identity) },
        { "GameWorld.Destroy", f => f.World.Destroy(f.Holder) },
        { "GameObject.SetActive", f => f.Holder.SetActive(false) },
        { "GameObject.AddComponent", f => f.Holder.AddComponent<Recorder>() },
        { "Component.Enabled", f => f.Recorder.Enabled = false },
        { "Component.StartTask", f => f.Recorder.StartTask(Fixture.Idle()) },
        { "Component.Invoke", f => f.Recorder.Invoke("Update", 1) },
        { "TaskRunner.Run", f => f.World.RunTask(Fixture.Idle()) },
        { "SceneManager.LoadScene", f => f.World.Scenes.LoadScene(0) },
        { "SceneManager.LoadSceneAsync", f => f.World.Scenes.LoadSceneAsync(0) },
        { "SceneManager.KeepAcrossLoads", f => f.World.Scenes.KeepAcrossLoads(f.Holder) },
        { "UiText.Text", f => f.Text.Text = "late" },
        { "UiGraphic.Color", f => f.Text.Color = Color.White },
        { "CanvasGroup.Alpha", f => f.Group.Alpha = 0 },
        { "Button.Interactable", f => f.Button.Interactable = false },
        { "AudioSource.Play", f => f.Source.Play() },
        { "AudioSystem.Paused", f => f.World.Audio.Paused = true },
        { "DoScale", f => f.Holder.Transform.DoScale(2, 1) },
        { "GameWorld.SetApplicationPaused", f => f.World.SetApplicationPaused(true) },
        { "GameWorld.Tick", f => f.World.Tick(0.1) },
    };

    [Theory]
    [MemberData(nameof(WorldChangingCalls))]
    public void A_world_changing_call_from_a_worker_thread_fails_at_once_naming_the_call(string call, Action<Fixture> change)
    {
        var fixture = new Fixture(World);
        // Counted after the fixture is built, so a difference later can only come from the refused
        // call.
        var objects = World.Lifecycle.Objects.Count;

        var failure = Assert.Throws<InvalidOperationException>(() => OnWorker(() => change(fixture)));

        Assert.StartsWith(call + " was called on thread", failure.Message, StringComparison.Ordinal);
        Assert.Equal(objects, World.Lifecycle.Objects.Count);
        Assert.True(fixture.Holder.ActiveSelf);
        Assert.Equal("", fixture.Text.Text);
        // The same call must pass on the owning thread, which shows that it was refused for its
        // thread and not for its arguments.
        change(fixture);
    }

    /// <summary>
    /// Either option alone turns the checks on; with both off, the same call from a worker goes
    /// through.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void Thread_checks_are_on_in_development_builds_and_where_the_host_asks(bool development, bool checkThreads, bool expectFailure)
    {
        var world = new GameWorld(new WorldOptions
        {
            DataFolder = Test.DataFolder,
            IsDevelopmentBuild = development,
            CheckThreadAccess = checkThreads,
        });
        Exception? failure = null;
        // Recorded inside the worker, so a call that passes leaves null, and the type test below
        // then gives false.
        OnWorker(() => failure = Record.Exception(() => world.MainThread.CheckAccess("Probe")));

        Assert.Equal(expectFailure, failure is InvalidOperationException);
        world.End();
    }

    [Fact]
    public void Ending_the_world_cancels_its_token_runs_quit_hooks_once_and_drops_late_jobs()
    {
        var quits = World.CreateObject("quitter").AddComponent<QuitCounter>();
        var token = World.LifetimeToken;
        var ran = false;
        // Still queued when the world ends, since no frame runs in between; ending must not flush
        // the queue.
        World.MainThread.Post(() => ran = true);

        World.End();
        // The second call must do nothing: the quit count has to stay at 1.
        World.End();
        // Posting to an ended world must not throw either, as OnWorker would rethrow the exception
        // here.
        OnWorker(() => World.MainThread.Post(() => ran = true));

        Assert.True(token.IsCancellationRequested);
        Assert.True(World.HasEnded);
        Assert.Equal(1, quits.Count);
        Assert.False(ran);
    }

    private sealed class QuitCounter : Component
    {
        public int Count { get; private set; }

        protected internal override void OnApplicationQuit() => Count++;
    }
}
