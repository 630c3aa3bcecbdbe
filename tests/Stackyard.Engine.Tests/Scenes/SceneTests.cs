
/*
 * Checks when scene loads take effect, what survives them and how competing requests are settled.
 * Each registered scene creates one object named after itself, so World.Find shows which scene has
 * been built. A load is only requested by LoadScene or LoadSceneAsync and is carried out in a
 * later Test.Step, or at once by World.BuildPendingScene. Tests therefore step a frame after a
 * request before they look at its result.
 */
namespace Stackyard.Engine.Tests.Scenes;

public sealed class SceneTests : WorldTest
{

    /// <summary>
    /// Registration order gives the build indices: "first" is 0 and "second" is 1. The constructor
    /// runs anew for each test, and a scene that a test registers itself gets index 2.
    /// </summary>
    public SceneTests()
    {
        World.Scenes.Register(new DelegateScene("first", w => w.CreateObject("from-first")));
        World.Scenes.Register(new DelegateScene("second", w => w.CreateObject("from-second")));
    }

    [Fact]
    public void Load_takes_effect_at_the_start_of_the_next_frame_and_keeps_persistent_roots_with_their_children()
    {
        World.Scenes.LoadScene(0);
        Test.Step();
        var keeper = World.CreateObject("keeper");
        var keptChild = World.CreateObject("kept-child", keeper.Transform);
        // Only the root is marked; the child is expected to survive through it.
        World.Scenes.KeepAcrossLoads(keeper);

        World.Scenes.LoadScene(1);
        // The old scene must still stand right after the request, since nothing is swapped until
        // the next frame.
        Assert.NotNull(World.Find("from-first"));
        Test.Step();

        Assert.Null(World.Find("from-first"));
        Assert.NotNull(World.Find("from-second"));
        Assert.True(keeper.Exists);
        Assert.True(keptChild.Exists);
        Assert.Equal(new SceneInfo(1, "second"), World.Scenes.ActiveScene);
    }

    [Fact]
    public void Background_load_holds_at_0_9_until_activation_is_allowed()
    {
        World.Scenes.LoadScene(0);
        Test.Step();
        var operation = World.Scenes.LoadSceneAsync(1);
        // Has to be set before the load finishes reading, or the scene would activate by itself.
        operation.AllowSceneActivation = false;

        // Three times the loading time, so a progress of 0.9 can only come from the withheld
        // permission and not from unfinished reading.
        Test.Run(World.Scenes.BackgroundLoadSeconds * 3);
        Assert.Equal(0.9f, operation.Progress, 3);
        Assert.False(operation.IsDone);
        Assert.NotNull(World.Find("from-first"));

        operation.AllowSceneActivation = true;
        Test.Step();
        Assert.True(operation.IsDone);
        Assert.Equal(1f, operation.Progress);
        Assert.NotNull(World.Find("from-second"));
    }

    [Fact]
    public void Background_progress_climbs_while_reading()
    {
        var operation = World.Scenes.LoadSceneAsync(1);
        operation.AllowSceneActivation = false;
        Test.Run(World.Scenes.BackgroundLoadSeconds / 2);

        // Halfway to the 0.9 at which reading ends would be 0.45; the range leaves room for whole
        // frames.
        Assert.InRange(operation.Progress, 0.3f, 0.6f);
    }

    [Fact]
    public void Keeping_a_child_warns_and_keeps_nothing_of_its_root_or_siblings()
    {
        World.Scenes.LoadScene(0);
        Test.Step();
        var root = World.CreateObject("root");
        var child = World.CreateObject("child", root.Transform);
        var sibling = World.CreateObject("sibling", root.Transform);

        // The call is refused with a warning and does not pass the request up to the root, so the
        // whole family goes with the old scene.
        World.Scenes.KeepAcrossLoads(child);
        World.Scenes.LoadScene(1);
        Test.Step();

        Assert.False(root.Exists);
        Assert.False(child.Exists);
        Assert.False(sibling.Exists);
        Assert.Contains(Test.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("\"child\" is not a root object", StringComparison.Ordinal));
    }

    /// <summary>
    /// One index lies above the two registered scenes and one below zero.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_build_index_outside_the_build_is_refused_with_an_error_and_changes_nothing(int index)
    {
        World.Scenes.LoadScene(0);
        Test.Step();

        World.Scenes.LoadScene(index);
        var background = World.Scenes.LoadSceneAsync(index);
        Test.Run(World.Scenes.BackgroundLoadSeconds * 2);

        // A refused background load still reports done, so code waiting for it does not wait
        // forever.
        Assert.True(background.IsDone);
        Assert.Equal(new SceneInfo(0, "first"), World.Scenes.ActiveScene);
        Assert.NotNull(World.Find("from-first"));
        // Two errors are expected, one from LoadScene and one from LoadSceneAsync.
        Assert.Equal(2, Test.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains($"({index}) refused: the build has scenes 0 to 1", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_load_supersedes_a_pending_background_load_which_reports_done_and_never_activates()
    {
        World.Scenes.Register(new DelegateScene("third", w => w.CreateObject("from-third")));
        World.Scenes.LoadScene(0);
        Test.Step();
        var stale = World.Scenes.LoadSceneAsync(1);
        // Lets the background load get under way, so the next request interrupts one that is
        // already running.
        Test.Step();

        World.Scenes.LoadScene(2);
        Test.Step();
        Assert.True(stale.IsDone);
        // Runs well past the time the stale load would have needed, to show that it does not
        // activate late.
        Test.Run(World.Scenes.BackgroundLoadSeconds * 3);

        Assert.Equal(2, World.Scenes.ActiveScene.BuildIndex);
        Assert.NotNull(World.Find("from-third"));
        Assert.Null(World.Find("from-second"));
    }

    [Fact]
    public void A_newer_background_load_supersedes_an_older_one()
    {
        World.Scenes.Register(new DelegateScene("third", w => w.CreateObject("from-third")));
        var older = World.Scenes.LoadSceneAsync(1);
        older.AllowSceneActivation = false;
        Test.Step();
        var newer = World.Scenes.LoadSceneAsync(2);
        // Permission arrives only after the older load has been superseded, and must not bring it
        // back to life.
        older.AllowSceneActivation = true;

        Test.Run(World.Scenes.BackgroundLoadSeconds * 3);

        Assert.True(older.IsDone);
        Assert.True(newer.IsDone);
        Assert.Equal(2, World.Scenes.ActiveScene.BuildIndex);
        Assert.Null(World.Find("from-second"));
    }

    [Fact]
    public void A_scene_loaded_callback_that_throws_is_logged_with_its_component_and_the_others_still_run()
    {
        var listener = World.CreateObject("listener").AddComponent<FailingListener>();
        // The listener has to outlive the load, because the event is raised for the new scene.
        World.Scenes.KeepAcrossLoads(listener.GameObject);
        var heard = new List<SceneInfo>();
        // The failing callback is subscribed first, so heard gets its entry only if the exception
        // does not stop the rest of the chain.
        World.Scenes.SceneLoaded += listener.OnSceneLoaded;
        World.Scenes.SceneLoaded += heard.Add;

        World.Scenes.LoadScene(1);
        Test.Step();
        Test.Step();

        Assert.Equal([new SceneInfo(1, "second")], heard);
        Assert.Contains(Test.Log.Lines, l => l.Level == LogLevel.Error &&
            l.Message.StartsWith("Scene-loaded callback of FailingListener on \"listener\" failed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_scene_built_ahead_of_the_frames_is_woken_once_and_started_in_the_first_frame_after_the_queue()
    {
        var steps = new List<string>();
        // Steps is assigned after AddComponent returns, yet "awake 0" is expected in this list.
        // Awake therefore has to wait until the scene's build function is done, or the line would
        // go to the component's own default list.
        World.Scenes.Register(new DelegateScene("ahead", w => w.CreateObject("step").AddComponent<StepRecorder>().Steps = steps));
        World.Scenes.LoadScene(2);
        World.MainThread.Post(() => steps.Add("queued job"));

        World.BuildPendingScene();
        // The frame number is 0 because no frame has run. Start must not have been called yet, and
        // the posted job must still be waiting.
        Assert.Equal(["awake 0"], steps);
        Assert.Equal(new SceneInfo(2, "ahead"), World.Scenes.ActiveScene);

        Test.Step();
        Test.Step();
        // In frame 1 the queued job runs before Start, and Update follows in the same frame. A
        // single awake line shows that the first frame does not build or wake the scene again.
        Assert.Equal(["awake 0", "queued job", "start 1", "update 1", "update 2"], steps);
        Assert.Single(World.FindObjectsOfType<StepRecorder>());
        // With no load pending there is nothing to build, and the call throws.
        Assert.Throws<InvalidOperationException>(World.BuildPendingScene);
    }

    /// <summary>
    /// Writes each lifecycle call with the frame it fell in, so one list shows both order and
    /// timing.
    /// </summary>
    private sealed class StepRecorder : Component
    {
        public List<string> Steps { get; set; } = [];

        protected internal override void Awake() => Steps.Add($"awake {World.Time.FrameCount}");

        protected internal override void Start() => Steps.Add($"start {World.Time.FrameCount}");

        protected internal override void Update() => Steps.Add($"update {World.Time.FrameCount}");
    }

    private sealed class FailingListener : Component
    {
        public void OnSceneLoaded(SceneInfo scene) => throw new InvalidOperationException($"cannot handle {scene.Name}");
    }
}
