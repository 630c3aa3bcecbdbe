/*
 * Runs the grid-backed queries and a plain scan of the collider list side by side and requires
 * equal answers. Query and RayHit ask World.Physics, while Expected and ExpectedRayHit work the
 * same answer out from each collider's WorldBounds and Proxy.Order. Mutate changes the scene once
 * between comparisons, so a stale grid entry shows up at the step that caused it. The remaining
 * tests use small fixed scenes, built by Box and MoverOnTrigger, to pin down result order, change
 * counts and trigger events. Trigger events are read only after Test.Step, because a move has to
 * be followed by a frame.
 */
using System.Numerics;

namespace Stackyard.Engine.Tests.Physics;

/// <summary>
/// The grid broad phase must answer exactly as testing every collider would, however colliders got where they are,
/// and its change counts must move whenever a query's answer could have changed.
/// </summary>
public sealed class BroadPhaseTests : WorldTest
{
    /// <summary>
    /// Only three layers are used, so random masks and the watched masks often take some boxes and
    /// leave others. The highest, 15, still fits the sixteen-bit masks drawn in the random test.
    /// </summary>
    private static readonly int[] LayerChoices = [0, 3, 15];

    /// <summary>
    /// Each seed fixes the whole sequence of draws, so a failing case can be run again with the
    /// same moves. Adding, removing or reordering a call on random changes the scenes that every
    /// later step sees.
    /// </summary>
    [Theory]
    [InlineData(1, 20)]
    [InlineData(2, 20)]
    [InlineData(3, 20)]
    [InlineData(4, 20)]
    // Out past the columns the grid keeps in an array, and across that edge.
    [InlineData(5, 75)]
    public void Queries_match_a_test_of_every_collider_through_random_moves_reparents_and_layer_changes(int seed, float spread)
    {
        var random = new Random(seed);
        var parents = new List<GameObject>();
        for (var i = 0; i < 8; i++)
        {
            var parent = World.CreateObject($"parent{i}");
            parent.Transform.Position = RandomPoint(random, spread);
            parents.Add(parent);
        }
        var colliders = new List<BoxCollider>();
        // About a third of the boxes hang under one of the eight parents, so they can later be
        // moved, scaled or deactivated without being touched themselves. Boxes 0, 17 and 34 get
        // the 400-unit size.
        for (var i = 0; i < 50; i++)
        {
            var owner = World.CreateObject($"box{i}", random.Next(3) == 0 ? parents[random.Next(parents.Count)].Transform : null);
            owner.Layer = LayerChoices[random.Next(LayerChoices.Length)];
            owner.Transform.Position = RandomPoint(random, spread);
            var collider = owner.AddComponent<BoxCollider>();
            // A few boxes far larger than the grid's columns.
            collider.Size = i % 17 == 0 ? new Vector3(400, 1, 400) : new Vector3(RandomSize(random), RandomSize(random), RandomSize(random));
            collider.IsTrigger = random.Next(4) == 0;
            colliders.Add(collider);
        }
        // Six regions that stay put while the scene changes, each with the change count and answer
        // last seen there. The index modulo three gives each layer two regions.
        var watches = new List<(Vector3 Center, Vector3 Half, LayerMask Mask, long Changes, string[] Result)>();
        for (var i = 0; i < 6; i++)
        {
            var center = RandomPoint(random, spread);
            var half = new Vector3(1.5f);
            var mask = LayerMask.Of(LayerChoices[i % LayerChoices.Length]);
            watches.Add((center, half, mask, World.Physics.LayerChanges(mask, center, half), Query(center, half, mask)));
        }

        // One change per step, followed by one box query, one ray and a look at all six regions.
        for (var step = 0; step < 400; step++)
        {
            Mutate(random, parents, colliders, spread);
            var queryCenter = RandomPoint(random, spread + 5);
            // About one query in ten spans 400 units and so takes in nearly the whole scene. The
            // others are cubes with a half size from 0.2 up to 4.2.
            var queryHalf = random.Next(10) == 0 ? new Vector3(200) : new Vector3(RandomSize(random));
            // The lower bound of 1 keeps the mask from being empty, and the upper bound covers
            // bits 0 to 15.
            var queryMask = new LayerMask(random.Next(1, 1 << 16));
            Assert.Equal(Expected(colliders, queryCenter, queryHalf, queryMask), Query(queryCenter, queryHalf, queryMask));
            Assert.Equal(ExpectedRayHit(colliders, queryCenter), RayHit(queryCenter));

            for (var i = 0; i < watches.Count; i++)
            {
                var (center, half, mask, changes, result) = watches[i];
                var now = World.Physics.LayerChanges(mask, center, half);
                var answer = Query(center, half, mask);
                // The rule runs one way: an unmoved count promises the same answer, while a count
                // that moved may still come with the same answer. Requiring a different answer
                // after a moved count would fail for harmless changes.
                if (now == changes)
                {
                    Assert.Equal(result, answer);
                }
                // Stored again at each step, so the next comparison spans exactly one mutation.
                watches[i] = (center, half, mask, now, answer);
            }
        }
    }

    [Fact]
    public void Queries_report_colliders_in_the_order_they_were_enabled_and_a_re_enabled_one_last()
    {
        var a = Box("a", Vector3.Zero);
        // b starts outside the queried box and is moved in after c exists. It must still come
        // before c, which shows that the order follows enabling and not arrival in the region.
        var b = Box("b", new Vector3(30, 0, 0));
        var c = Box("c", new Vector3(0.2f, 0, 0));
        b.Transform.Position = new Vector3(0.1f, 0, 0);

        Assert.Equal(["a", "b", "c"], Query(Vector3.Zero, Vector3.One, LayerMask.Everything));

        // Switching off and on again gives a the last place, although it never moved.
        a.Enabled = false;
        a.Enabled = true;
        Assert.Equal(["b", "c", "a"], Query(Vector3.Zero, Vector3.One, LayerMask.Everything));
    }

    [Theory]
    [InlineData("far away on the same layer")]
    [InlineData("near on another layer")]
    public void A_change_that_cannot_alter_a_query_leaves_its_change_count_alone(string change)
    {
        var watched = Box("watched", Vector3.Zero, layer: 15);
        // The word at the start of the case text picks the scene: "far" puts the other box at x =
        // 40 on the watched layer 15, anything else puts it at x = 0.5 on layer 3. Either the
        // region or the mask rules it out, never both.
        var other = Box("other", change.StartsWith("far") ? new Vector3(40, 0, 0) : new Vector3(0.5f, 0, 0), layer: change.StartsWith("far") ? 15 : 3);
        var before = World.Physics.LayerChanges(LayerMask.Of(15), Vector3.Zero, Vector3.One);

        // A move and a disabling are both tried, and neither may touch the count for this region
        // and mask.
        other.Transform.Position += new Vector3(0, 0, 1);
        other.Enabled = false;

        Assert.Equal(before, World.Physics.LayerChanges(LayerMask.Of(15), Vector3.Zero, Vector3.One));
        Assert.Equal(["watched"], Query(Vector3.Zero, Vector3.One, LayerMask.Of(15)));
        Assert.NotNull(watched);
    }

    [Fact]
    public void A_mover_sent_far_out_of_a_trigger_leaves_it()
    {
        var (mover, _, journal) = MoverOnTrigger();

        mover.Transform.Position = new Vector3(500, 0, 500);
        Test.Step();

        // The "m:E" prefix keeps the Enter and Exit lines of the mover and drops anything else in
        // the journal. The first Enter comes from the frame run inside MoverOnTrigger.
        Assert.Equal(["m:Enter:cell", "m:Exit:cell"], journal.Where(e => e.StartsWith("m:E")));
    }

    [Fact]
    public void A_trigger_disabled_while_touched_sends_no_leave_and_enters_again_when_enabled()
    {
        var (_, cell, journal) = MoverOnTrigger();

        // A frame must pass while the cell is off. The expected journal then holds two Enter lines
        // with no Exit between them.
        cell.Enabled = false;
        Test.Step();
        cell.Enabled = true;
        Test.Step();

        Assert.Equal(["m:Enter:cell", "m:Enter:cell"], journal.Where(e => e.StartsWith("m:E")));
    }

    /// <summary>A mover recording its trigger events as "m:...", standing on a trigger cell, one frame on.</summary>
    private (BoxCollider Mover, BoxCollider Cell, List<string> Journal) MoverOnTrigger()
    {
        var journal = new List<string>();
        var mover = Box("mover", Vector3.Zero);
        mover.ReportsTriggers = true;
        var recorder = mover.GameObject.AddComponent<Recorder>();
        // Set before the first frame, so that the opening Enter lands in the returned list under
        // the label "m".
        recorder.Journal = journal;
        recorder.Label = "m";
        var cell = Box("cell", Vector3.Zero);
        cell.IsTrigger = true;
        Test.Step();
        return (mover, cell, journal);
    }

    /// <summary>
    /// Layer and position are set before the collider is added, so it starts out in its final place
    /// and on its final layer.
    /// </summary>
    private BoxCollider Box(string name, Vector3 position, int layer = 0)
    {
        var owner = World.CreateObject(name);
        owner.Layer = layer;
        owner.Transform.Position = position;
        return owner.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// Makes one of nine equally likely changes. Moving, scaling or toggling a parent reaches the
    /// boxes only through the hierarchy, which checks that such changes also arrive in the grid.
    /// </summary>
    private static void Mutate(Random random, List<GameObject> parents, List<BoxCollider> colliders, float spread)
    {
        var collider = colliders[random.Next(colliders.Count)];
        var parent = parents[random.Next(parents.Count)];
        switch (random.Next(9))
        {
            case 0:
                collider.Transform.LocalPosition = RandomPoint(random, spread);
                break;
            case 1:
                parent.Transform.Position = RandomPoint(random, spread);
                break;
            case 2:
                parent.Transform.LocalScale = new Vector3(RandomSize(random), 1, RandomSize(random));
                break;
            case 3:
                // Without keepWorldPosition the box can jump in the world as it changes parent;
                // with it, only the hierarchy should change. Both need a correct answer
                // afterwards.
                collider.Transform.SetParent(random.Next(3) == 0 ? null : parent.Transform, keepWorldPosition: random.Next(2) == 0);
                break;
            case 4:
                collider.GameObject.Layer = LayerChoices[random.Next(LayerChoices.Length)];
                break;
            case 5:
                collider.Size = new Vector3(RandomSize(random), RandomSize(random), RandomSize(random));
                // Shifts the box away from its object's origin by -0.8 up to 3.2 along x, so the
                // object's position alone does not tell where the box is.
                collider.Center = new Vector3(RandomSize(random) - 1, 0, 0);
                break;
            case 6:
                collider.Enabled = !collider.Enabled;
                break;
            case 7:
                parent.SetActive(!parent.ActiveSelf);
                break;
            default:
                collider.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)random.NextDouble() * 6f);
                break;
        }
    }

    private string[] Query(Vector3 center, Vector3 half, LayerMask mask)
    {
        // Holds more than the 50 colliders of the largest scene here, so no answer is cut short by
        // the buffer.
        var results = new BoxCollider?[64];
        var count = World.Physics.OverlapBox(center, half, results, mask);
        return [.. results[..count].Select(c => c!.Name)];
    }

    private static string[] Expected(List<BoxCollider> colliders, Vector3 center, Vector3 half, LayerMask mask)
    {
        // OverlapBox is given half sizes and Bounds a full size, hence the doubling: a half of 1.5
        // becomes an edge of 3.
        var query = new Bounds(center, half * 2);
        // Filtering comes before sorting, so Proxy is read only on colliders that are active and
        // enabled.
        return
        [
            .. colliders
                .Where(c => c.IsActiveAndEnabled && mask.Contains(c.GameObject.Layer) && c.WorldBounds.Intersects(query))
                .OrderBy(c => c.Proxy!.Order)
                .Select(c => c.Name),
        ];
    }

    /// <summary>
    /// Casts straight down from 50 above the point and gives null on a miss. Triggers are included
    /// because ExpectedRayHit does not filter them out.
    /// </summary>
    private string? RayHit(Vector3 origin) =>
        World.Physics.Raycast(new Ray(origin + new Vector3(0, 50, 0), -Vector3.UnitY), out var hit, LayerMask.Everything, hitTriggers: true)
            ? hit.Collider.Name
            : null;

    private static string? ExpectedRayHit(List<BoxCollider> colliders, Vector3 origin)
    {
        var ray = new Ray(origin + new Vector3(0, 50, 0), -Vector3.UnitY);
        string? best = null;
        var nearest = float.MaxValue;
        foreach (var collider in colliders.Where(c => c.IsActiveAndEnabled).OrderBy(c => c.Proxy!.Order))
        {
            // A null distance means a miss. The strict comparison leaves a tie with the collider
            // enabled earlier, so RayHit has to settle ties the same way.
            if (collider.WorldBounds.Intersect(ray) is { } distance && distance < nearest)
            {
                nearest = distance;
                best = collider.Name;
            }
        }
        return best;
    }

    /// <summary>
    /// Height stays within 2 of zero whatever the extent, so boxes spread out sideways but still
    /// often meet in height.
    /// </summary>
    private static Vector3 RandomPoint(Random random, float extent) =>
        new((float)(random.NextDouble() * 2 - 1) * extent, (float)(random.NextDouble() * 2 - 1) * 2, (float)(random.NextDouble() * 2 - 1) * extent);

    /// <summary>
    /// Ranges from 0.2 up to 4.2 and is never zero, so no box or scale collapses.
    /// </summary>
    private static float RandomSize(Random random) => 0.2f + (float)random.NextDouble() * 4f;
}
