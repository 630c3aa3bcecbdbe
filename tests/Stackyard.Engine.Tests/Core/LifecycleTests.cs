
/*
 * Pins down when the world calls a component's hooks and in which order, and how activation,
 * batches, timed destruction, reparenting and templates affect that. Most tests build Recorder
 * components through Make; these write lines such as "a:Awake" into the shared journal, which is
 * then compared with the expected sequence. Test.Step runs one frame and Test.Run a stretch of
 * seconds. Several tests clear the journal midway, so that the comparison covers just the later
 * frames.
 */
namespace Stackyard.Engine.Tests.Core;

public sealed class LifecycleTests : WorldTest
{
    /// <summary>
    /// Shared by the recorders of one test. xUnit makes a new instance of the class for each test,
    /// so it starts empty.
    /// </summary>
    private readonly List<string> _journal = [];

    private Recorder Make(string label, bool active = true, Transform? parent = null)
    {
        // The batch holds Awake back until this method returns. Without it AddComponent would wake
        // the recorder at once, before Label and Journal are set.
        using var batch = World.Lifecycle.BeginBatch();
        var gameObject = World.CreateObject(label, parent);
        gameObject.SetActive(active);
        var recorder = gameObject.AddComponent<Recorder>();
        recorder.Label = label;
        recorder.Journal = _journal;
        return recorder;
    }

    [Fact]
    public void Hooks_run_in_order_creation_enable_start_update_disable_destroy()
    {
        var a = Make("a");
        Test.Step(2);
        // The third frame adds no update: a destroyed object is only disabled and destroyed in it.
        World.Destroy(a.GameObject);
        Test.Step();

        Assert.Equal(["a:Awake", "a:Enable", "a:Start", "a:Update", "a:Update", "a:Disable", "a:Destroy"], _journal);
    }

    [Fact]
    public void Every_creation_step_of_a_batch_runs_before_any_start_step()
    {
        using (World.Lifecycle.BeginBatch())
        {
            Make("a");
            Make("b");
        }
        Test.Step();

        // Awake and Enable run as a pair for each component, while the Start steps wait for the
        // frame and all come before the first Update.
        Assert.Equal(["a:Awake", "a:Enable", "b:Awake", "b:Enable", "a:Start", "b:Start", "a:Update", "b:Update"], _journal);
    }

    [Fact]
    public void An_object_held_by_one_batch_is_held_and_woken_again_by_the_next()
    {
        var a = Make("a");
        for (var round = 1; round <= 2; round++)
        {
            using (World.Lifecycle.BeginBatch())
            {
                // The object is already awake, so the batch holds just the new component. The
                // final assertion checks that being held again does not wake the first recorder a
                // second time.
                var more = a.GameObject.AddComponent<Recorder>();
                more.Label = $"a{round}";
                more.Journal = _journal;
                Assert.DoesNotContain($"a{round}:Awake", _journal);
            }
            Assert.Contains($"a{round}:Awake", _journal);
        }
        Assert.Single(_journal, "a:Awake");
    }

    [Fact]
    public void Object_created_during_an_update_starts_and_updates_from_the_next_frame()
    {
        var spawner = Make("spawner");
        Recorder? child = null;
        // The spawner updates in both frames, but ??= makes the child in the first one only.
        spawner.OnUpdate = _ => child ??= Make("child");
        Test.Step();
        Assert.Equal(["spawner:Awake", "spawner:Enable", "spawner:Start", "spawner:Update", "child:Awake", "child:Enable"], _journal);

        _journal.Clear();
        Test.Step();
        // Start steps run ahead of the frame's updates, so the child starts before the older
        // spawner updates, yet its own update comes after.
        Assert.Equal(["child:Start", "spawner:Update", "child:Update"], _journal);
    }

    [Fact]
    public void Updates_keep_the_registration_order_however_components_are_switched_off_and_on()
    {
        var a = Make("a");
        var b = Make("b");
        var c = Make("c");
        var d = Make("d");
        // This frame gets the Start steps out of the way, so none shows up in the sequences below.
        Test.Step();
        a.Enabled = false;
        c.Enabled = false;
        d.Enabled = false;
        Test.Step(2);
        _journal.Clear();

        // Mid-frame: one switched on behind the running one waits for the next frame, one ahead of it runs now;
        // one switched off and on again runs once.
        b.OnUpdate = _ =>
        {
            a.Enabled = true;
            d.Enabled = true;
            d.Enabled = false;
            d.Enabled = true;
            b.OnUpdate = null;
        };
        Test.Step();
        Assert.Equal(["b:Update", "a:Enable", "d:Enable", "d:Disable", "d:Enable", "d:Update"], _journal);

        _journal.Clear();
        // Switched on last, c still updates between b and d, in its old place.
        c.Enabled = true;
        Test.Step();
        Assert.Equal(["c:Enable", "a:Update", "b:Update", "c:Update", "d:Update"], _journal);
    }

    [Fact]
    public void Destroyed_object_exists_until_the_end_of_the_frame_and_is_not_updated_again()
    {
        var a = Make("a");
        var b = Make("b");
        var existedAfterDestroy = false;
        // Since a was made first, it runs before b, so the destruction lands before b's turn in
        // the same frame. Existence has to be noted inside the hook, because b is gone once the
        // step returns.
        a.OnUpdate = _ =>
        {
            World.Destroy(b.GameObject);
            existedAfterDestroy = b.GameObject.Exists;
        };
        Test.Step();

        Assert.True(existedAfterDestroy);
        Assert.False(b.GameObject.Exists);
        Assert.DoesNotContain("b:Update", _journal);
        Assert.Contains("b:Destroy", _journal);
    }

    [Fact]
    public void Object_created_inactive_wakes_on_its_first_activation()
    {
        // Not even Awake runs while the object is inactive, which is why the journal stays empty
        // after a full frame.
        var a = Make("a", active: false);
        Test.Step();
        Assert.Empty(_journal);

        a.GameObject.SetActive(true);
        Test.Step();
        Assert.Equal(["a:Awake", "a:Enable", "a:Start", "a:Update"], _journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_reactivating_does_not_start_again()
    {
        var parent = Make("p");
        var child = Make("c", parent: parent.Transform);
        Test.Step();
        _journal.Clear();

        parent.GameObject.SetActive(false);
        Test.Step();
        parent.GameObject.SetActive(true);
        Test.Step();

        // The parent comes before the child in both directions, and the inactive frame in between
        // leaves no updates.
        Assert.Equal(["p:Disable", "c:Disable", "p:Enable", "c:Enable", "p:Update", "c:Update"], _journal);
        // A parent's state does not overwrite the child's own flag, which is how the child comes
        // back with the parent.
        Assert.True(child.GameObject.ActiveSelf);
    }

    [Fact]
    public void Disabled_component_wakes_but_neither_starts_nor_updates_until_enabled()
    {
        Recorder recorder;
        // The outer batch keeps holding the recorder after Make's own batch ends. Otherwise Enable
        // would have run before the flag is cleared on the next line.
        using (World.Lifecycle.BeginBatch())
        {
            recorder = Make("a");
            recorder.Enabled = false;
        }
        Test.Step();
        Assert.Equal(["a:Awake"], _journal);

        recorder.Enabled = true;
        Test.Step();
        Assert.Equal(["a:Awake", "a:Enable", "a:Start", "a:Update"], _journal);
    }

    [Fact]
    public void Timed_destroy_counts_scaled_seconds()
    {
        var a = Make("a");
        World.Destroy(a.GameObject, 1f);
        Test.Run(0.9);
        Assert.True(a.GameObject.Exists);

        // At scale 0 the five seconds add nothing to the countdown, which stands at 0.9 of 1. The
        // later 0.15 brings it to 1.05 and past the limit.
        World.Time.TimeScale = 0;
        Test.Run(5);
        Assert.True(a.GameObject.Exists);

        World.Time.TimeScale = 1;
        Test.Run(0.15);
        Assert.False(a.GameObject.Exists);
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children()
    {
        var parent = Make("p");
        var child = Make("c", parent: parent.Transform);
        World.Destroy(parent.GameObject);
        Test.Step();

        Assert.False(child.GameObject.Exists);
        Assert.False(child.IsAlive());
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        var a = Make("a");
        Test.Step();
        World.Destroy(a);
        Test.Step();

        Assert.True(a.GameObject.Exists);
        Assert.Null(a.GameObject.GetComponent<Recorder>());
        Assert.EndsWith("a:Destroy", _journal[^1]);
    }

    [Fact]
    public void A_failing_update_is_logged_and_the_others_still_run()
    {
        var a = Make("a");
        Make("b");
        // The throwing recorder is registered first, so b's update can only appear if the frame
        // goes on after the exception.
        a.OnUpdate = _ => throw new InvalidOperationException("boom");
        Test.Step();

        Assert.Contains("b:Update", _journal);
        Assert.Equal(1, Test.Log.CountLevel(LogLevel.Error));
    }

    [Fact]
    public void Find_by_type_tag_and_name_sees_only_live_active_objects()
    {
        var a = Make("alpha");
        a.GameObject.Tag = "Cell";
        var b = Make("beta", active: false);
        b.GameObject.Tag = "Cell";

        // Both objects carry the tag, but beta is inactive and is counted only when
        // includeInactive is set.
        Assert.Same(a.GameObject, World.FindWithTag("Cell"));
        Assert.Single(World.FindGameObjectsWithTag("Cell"));
        Assert.Equal(2, World.FindGameObjectsWithTag("Cell", includeInactive: true).Count);
        Assert.Same(a.GameObject, World.Find("alpha"));
        Assert.Null(World.Find("beta"));
        Assert.Equal(2, World.FindObjectsOfType<Recorder>(includeInactive: true).Count);
        Assert.Equal("Untagged", World.CreateObject("plain").Tag);
    }

    [Fact]
    public void Finds_by_type_agree_on_disabled_components_of_active_objects()
    {
        var disabled = Make("disabled");
        // Disabling a component does not hide it from finds; what counts is whether its object is
        // active.
        disabled.Enabled = false;
        var hidden = Make("hidden", active: false);

        Assert.Same(disabled, World.FindObjectOfType<Recorder>());
        Assert.Equal([disabled], World.FindObjectsOfType<Recorder>());
        Assert.Equal(2, World.FindObjectsOfType<Recorder>(includeInactive: true).Count);
        Assert.NotSame(hidden, World.FindObjectOfType<Recorder>());
    }

    [Fact]
    public void Reparenting_keeps_the_world_position()
    {
        var parent = World.CreateObject("p");
        parent.Transform.Position = new System.Numerics.Vector3(5, 1, 0);
        parent.Transform.LocalScale = new System.Numerics.Vector3(2);
        var child = World.CreateObject("c");
        child.Transform.Position = new System.Numerics.Vector3(1, 2, 3);

        child.Transform.SetParent(parent.Transform);

        AssertNear(new System.Numerics.Vector3(1, 2, 3), child.Transform.Position);
        // The offset from the parent, (1,2,3) - (5,1,0) = (-4,1,3), is divided by the parent's
        // scale of 2.
        AssertNear(new System.Numerics.Vector3(-2, 0.5f, 1.5f), child.Transform.LocalPosition);
    }

    [Fact]
    public void Instantiate_wakes_a_template_with_its_fields_set_at_the_given_place()
    {
        var parent = World.CreateObject("parent");
        parent.Transform.Position = new System.Numerics.Vector3(0, 5, 0);
        // The builder logs its own line after setting the fields. That line coming before Awake
        // shows that Instantiate wakes the object only once the builder has finished.
        var template = new Template("holder", root =>
        {
            var recorder = root.AddComponent<Recorder>();
            recorder.Label = "holder";
            recorder.Journal = _journal;
            _journal.Add($"built:{recorder.Label}");
            World.CreateObject("spawnPoint", root.Transform);
        });

        var made = World.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity, parent.Transform);

        Assert.Equal(["built:holder", "holder:Awake", "holder:Enable"], _journal);
        // The given position is in world space: the parent's height of 5 is not added to it.
        AssertNear(new System.Numerics.Vector3(1, 2, 3), made.Transform.Position);
        Assert.Same(parent.Transform, made.Transform.Parent);
        Assert.Equal("spawnPoint", made.Transform.GetChild(0).GameObject.Name);
    }

    /// <summary>
    /// The two values lie just outside the accepted range, one on each side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void Layers_outside_0_to_31_are_refused(int layer) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => World.CreateObject("x").Layer = layer);

    /// <summary>
    /// Compares by distance, because float arithmetic through parent transforms need not give exact
    /// values.
    /// </summary>
    private static void AssertNear(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual) =>
        Assert.True(System.Numerics.Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
