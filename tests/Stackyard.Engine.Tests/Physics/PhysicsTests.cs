/*
 * Checks overlap queries and trigger events on small hand-placed layouts whose answers can be
 * worked out by eye. Box builds every collider. The query tests then compare names, while the
 * trigger tests give Recorder components a shared journal, run one frame to settle the start,
 * clear the journal and only then move the mover. Each move needs a Test.Step before its events
 * can be read.
 */
using System.Numerics;

namespace Stackyard.Engine.Tests.Physics;

public sealed class PhysicsTests : WorldTest
{
    private BoxCollider Box(string name, Vector3 position, int layer = 0, bool trigger = false, bool mover = false)
    {
        var gameObject = World.CreateObject(name);
        gameObject.Layer = layer;
        gameObject.Transform.Position = position;
        var collider = gameObject.AddComponent<BoxCollider>();
        collider.IsTrigger = trigger;
        collider.ReportsTriggers = mover;
        return collider;
    }

    [Fact]
    public void Overlap_box_returns_touching_colliders_whose_layer_is_in_the_mask()
    {
        // The centre lies outside the query, which reaches only to 0.5, so the box is found by its
        // extent. The next box mirrors it and differs in layer alone.
        Box("near", new Vector3(0.9f, 0, 0), layer: 15);
        Box("near-other-layer", new Vector3(-0.9f, 0, 0), layer: 3);
        Box("far", new Vector3(3, 0, 0), layer: 15);
        Box("trigger", new Vector3(0, 0, 0.9f), layer: 15, trigger: true);
        var results = new BoxCollider?[8];

        var count = World.Physics.OverlapBox(Vector3.Zero, new Vector3(0.5f), results, LayerMask.Of(15));

        // Sorted by name, so this test does not depend on the order in which colliders are
        // reported.
        Assert.Equal(["near", "trigger"], results[..count].Select(c => c!.Name).Order());
    }

    [Fact]
    public void Mask_is_tested_bit_by_bit()
    {
        Box("a", Vector3.Zero, layer: 1);
        // Layer 2 lies between the two layers asked for, so a mask treated as a range from 1 to 4
        // would wrongly report b.
        Box("b", Vector3.Zero, layer: 2);
        Box("c", Vector3.Zero, layer: 4);

        var hits = World.Physics.OverlapBox(Vector3.Zero, Vector3.One, LayerMask.Of(1, 4));

        Assert.Equal(["a", "c"], hits.Select(c => c.Name).Order());
    }

    [Fact]
    public void Disabled_or_inactive_colliders_are_not_found()
    {
        var a = Box("a", Vector3.Zero);
        var b = Box("b", Vector3.Zero);
        a.Enabled = false;
        b.GameObject.SetActive(false);

        Assert.Empty(World.Physics.OverlapBox(Vector3.Zero, Vector3.One, LayerMask.Everything));
    }

    [Fact]
    public void Dragging_a_collider_across_triggers_enters_and_leaves_each_in_turn()
    {
        var journal = new List<string>();
        var mover = Box("mover", new Vector3(-3, 0, 0), mover: true);
        var moverRecorder = mover.GameObject.AddComponent<Recorder>();
        moverRecorder.Journal = journal;
        moverRecorder.Label = "m";
        for (var i = 0; i < 3; i++)
        {
            var cell = Box($"cell{i}", new Vector3(i * 2, 0, 0), trigger: true);
            var recorder = cell.GameObject.AddComponent<Recorder>();
            recorder.Journal = journal;
            recorder.Label = cell.Name;
        }
        Test.Step();
        journal.Clear();

        // Visits 21 positions, one frame each, from before cell0 at x = 0 to beyond cell2 at x =
        // 4. Steps of 0.5 are exact in a float, so the last position, 7, is reached.
        for (var x = -3f; x <= 7f; x += 0.5f)
        {
            mover.Transform.Position = new Vector3(x, 0, 0);
            Test.Step();
        }

        var events = journal.Where(e => e.StartsWith("m:E")).ToList();
        // Each next cell is entered before the previous one is left, because the mover still
        // touches the old cell when it reaches the new one.
        Assert.Equal(
            ["m:Enter:cell0", "m:Enter:cell1", "m:Exit:cell0", "m:Enter:cell2", "m:Exit:cell1", "m:Exit:cell2"],
            events);
        // The cell hears about the contact too, although only the mover has ReportsTriggers set.
        Assert.Contains("cell1:Enter:mover", journal);
        Assert.Contains("cell1:Exit:mover", journal);
    }

    [Fact]
    public void A_jump_from_one_trigger_into_the_next_leaves_the_first_before_entering_the_second()
    {
        var journal = new List<string>();
        var mover = Box("mover", new Vector3(4, 0, 0), mover: true);
        var recorder = mover.GameObject.AddComponent<Recorder>();
        recorder.Journal = journal;
        recorder.Label = "m";
        Box("cell0", new Vector3(4, 0, 0), trigger: true);
        Box("cell1", Vector3.Zero, trigger: true);
        Test.Step();
        journal.Clear();

        // One move takes the mover off cell0 and onto cell1, so both events fall in the same frame
        // and their order is decided by the engine, not by the path.
        mover.Transform.Position = Vector3.Zero;
        Test.Step();

        Assert.Equal(["m:Exit:cell0", "m:Enter:cell1"], journal.Where(e => e.StartsWith("m:E")));
    }
}
