/*
 * Checks what follows when a stack lands on the board: matching runs move between neighbours, runs
 * of ten clear, and the chain comes to rest. Start gives a running level with an empty board and a
 * chosen stack in the tray; a test then places holders, drops the tray holder and waits for a
 * time, a log line or the end of the chain. The last two tests start passes on the checker
 * directly, because they need control over what happens during a pass. Stacks are written bottom
 * first, so the last number is the top colour.
 */
namespace Stackyard.Game.Tests.Puzzle;

/// <summary>Drops through real pointer events on the level scene, with the board laid out by the test.</summary>
public sealed class CheckChainTests
{
    /// <summary>
    /// Logged as a pass ends, so its count gives the number of passes and its place in the log
    /// tells what came before or after them.
    /// </summary>
    private const string Finished = "Finished processing all objects";

    /// <summary>
    /// The board is cleared before the tray is filled, since ClearBoard runs a second of game time
    /// for the pre-placed holders to land. The caller owns the fixture and must dispose it.
    /// </summary>
    private static (LevelFixture Fixture, TilesHolder Tray) Start(int[] trayStack)
    {
        var fixture = new LevelFixture();
        fixture.GameManager.StartGame();
        fixture.ClearBoard();
        var tray = fixture.TrayHolders()[0];
        fixture.SetStack(tray, trayStack);
        return (fixture, tray);
    }

    [Fact]
    public void A_drop_next_to_no_matching_holder_ends_the_chain_in_the_one_holder_pass()
    {
        var (fixture, tray) = Start([0, 0]);
        using var _ = fixture;
        // Column 2, row 1 gets the stack 1, 1. The dropped stack has 0 on top, so nothing can
        // move.
        fixture.Place(2, 1, 1, 1);

        fixture.Drop(tray, fixture.Cell(2, 2));
        fixture.Test.Run(2);

        Assert.True(tray.Enabled);
        Assert.Equal(1, fixture.Test.Log.Count(Finished));
        Assert.False(fixture.Checker.IsChainRunning);
        Assert.All(fixture.TrayHolders(), h => Assert.NotNull(h.GetComponent<TileController>()));
    }

    [Fact]
    public void A_drop_matching_two_neighbours_takes_both_runs_a_wait_apart()
    {
        // Each neighbour has two tiles of colour 1 on top, so the tray's two tiles grow to 4 and
        // then 6. Finding exactly 4 at 0.35 s shows that the second run waits for its turn.
        var (fixture, tray) = Start([0, 1]);
        using var _ = fixture;
        fixture.Place(2, 1, 3, 1, 1);
        fixture.Place(2, 3, 4, 1, 1);

        fixture.Drop(tray, fixture.Cell(2, 2));
        fixture.Test.Run(0.35);
        Assert.Equal(4, tray.tiles.Count);
        fixture.Test.Run(0.6);
        Assert.Equal(6, tray.tiles.Count);
        // The tray's own bottom tile of colour 0 stays, so it is skipped.
        Assert.All(tray.tiles.Skip(1), t => Assert.Equal(1, t.colorId));
    }

    [Fact]
    public void A_run_of_ten_clears_only_in_a_later_pass_that_moves_nothing()
    {
        var (fixture, tray) = Start([2, 2, 2, 2, 2]);
        using var _ = fixture;
        // Five tiles in the tray and five from this neighbour make the run of ten; the neighbour
        // keeps its 0.
        fixture.Place(2, 1, 0, 2, 2, 2, 2, 2);

        fixture.Drop(tray, fixture.Cell(2, 2));
        Assert.True(fixture.Test.RunUntil(() => !fixture.Checker.IsChainRunning && fixture.Test.Log.Count("SameColor") > 0, 10), "The run of ten did not clear within 10 s.");

        var lines = fixture.Test.Log.Lines.Select(l => l.Message).ToList();
        var passes = lines.Select((m, i) => (m, i)).Where(p => p.m == Finished).Select(p => p.i).ToList();
        Assert.True(passes.Count >= 2);
        // The clear must come after the second finished pass. The first moved tiles, so it may not
        // clear the run it has just completed.
        Assert.True(lines.IndexOf("SameColor") > passes[1]);
        fixture.Test.Run(1);
        Assert.Equal(10f, fixture.GameManager.slider!.Value);
    }

    [Fact]
    public void Two_runs_cleared_in_one_pass_give_two_slider_increments_the_first_cut_short()
    {
        var (fixture, tray) = Start([0, 1]);
        using var _ = fixture;
        // Both runs are complete from the start and lie away from the drop. The drop only sets off
        // the chain that finds them.
        fixture.Place(0, 0, Enumerable.Repeat(3, 10).ToArray());
        fixture.Place(4, 5, Enumerable.Repeat(4, 10).ToArray());
        fixture.Place(2, 1, 1);

        fixture.Drop(tray, fixture.Cell(2, 2));
        Assert.True(fixture.Test.RunUntil(() => fixture.Test.Log.Count("SameColor") == 2, 10), "The two runs did not both clear within 10 s.");
        fixture.Test.Run(1);

        // The second increment replaces the first after one frame. What remains of the first is 10
        // times one frame's share of the increase time, and the second adds its full 10 on top, so
        // the slider does not reach 20.
        var firstFrameShare = 10f * (float)TestWorld.FrameSeconds / LevelScene.SliderIncreaseTime;
        Assert.Equal(10f + firstFrameShare, fixture.GameManager.slider!.Value, 3);
    }

    [Fact]
    public void Two_neighbours_with_one_top_colour_do_not_pass_a_long_run_back_and_forth()
    {
        // The long run takes longer to move than the checker's wait, so the pass visits its giver while it still
        // shows that colour on top; the game's seeded bot met this board at level 1 (seed 10) and never came to rest.
        var (fixture, tray) = Start([4, 4]);
        using var _ = fixture;
        fixture.Place(0, 0, 4);
        var small = fixture.Place(3, 1, 3, 3);
        var large = fixture.Place(4, 1, [1, .. Enumerable.Repeat(3, 14)]);

        fixture.Drop(tray, fixture.Cell(0, 1));
        // Lets the drop set the chain going; otherwise the wait below could be over before it
        // began.
        fixture.Test.Run(0.2);
        Assert.True(fixture.Test.RunUntil(() => !fixture.Checker.IsChainRunning, 20), "The chain did not come to rest within 20 s.");

        Assert.False(fixture.Checker.IsChainRunning);
        // All fourteen 3s have left the large stack and joined the two in the small one. Those
        // sixteen clear once, which leaves the small stack empty.
        Assert.Equal([1], large.tiles.Select(t => t.colorId));
        Assert.Empty(small.tiles);
        Assert.Equal(1, fixture.Test.Log.Count("SameColor"));
    }

    [Fact]
    public void Two_passes_that_overlap_each_go_on_as_soon_as_their_own_transfer_is_out_of_the_way()
    {
        var (fixture, _) = Start([0]);
        using var _fixture = fixture;
        // Two groups far apart: in each, a giver is still receiving when a pass wants it to give on.
        var quickReceiver = fixture.Place(0, 1, 1, 3);
        var quickGiver = fixture.Place(0, 2, 3);
        var quickSource = fixture.Place(0, 3, 3, 3);
        var slowReceiver = fixture.Place(4, 1, 2, 4);
        var slowGiver = fixture.Place(4, 2, 4);
        var slowSource = fixture.Place(4, 3, [.. Enumerable.Repeat(4, 8)]);
        // The holders need a frame to find their neighbours before tiles are thrown.
        fixture.Test.Step();

        // The quick giver receives 2 tiles and the slow one 8, so the second transfer lasts longer
        // and the two passes become free at different times.
        quickSource.ThrowTiles(quickGiver);
        slowSource.ThrowTiles(slowGiver);
        fixture.Checker.StartTask(fixture.Checker.CoroutineCheckOneTilesHolder(quickReceiver));
        fixture.Checker.StartTask(fixture.Checker.CoroutineCheckOneTilesHolder(slowReceiver));

        Assert.True(fixture.Test.RunUntil(() => quickReceiver.tiles.Count > 2, 1), "The quick pass did not transfer within 1 s.");
        // The quick group is through while the slow giver is still busy, so neither pass holds up
        // the other.
        Assert.False(slowGiver.CanGiveTo(slowReceiver));
        Assert.Equal(2, slowReceiver.tiles.Count);
        // The slow receiver's 2 tiles plus the giver's 1 + 8 make 11.
        Assert.True(fixture.Test.RunUntil(() => slowReceiver.tiles.Count == 11, 2), "The slow pass did not transfer within 2 s.");
        Assert.Equal([1, 3, 3, 3, 3], quickReceiver.tiles.Select(t => t.colorId));
    }

    [Fact]
    public void A_pass_walks_the_neighbour_list_as_it_was_when_it_reached_the_receiver()
    {
        var (fixture, _) = Start([0]);
        using var _fixture = fixture;
        var receiver = fixture.Place(2, 2, 2);
        var first = fixture.Place(2, 1);
        var second = fixture.Place(2, 3, 2);
        fixture.Test.Step();
        // The order of the neighbour list is not fixed by the order of placing. If it came out the
        // other way, the names and stacks are swapped so that the empty holder is the one visited
        // first.
        if (receiver.colliders[0].GameObject != first.GameObject)
        {
            (first, second) = (second, first);
            fixture.SetStack(first);
            fixture.SetStack(second, 2);
        }
        Assert.Equal([first.GameObject, second.GameObject], receiver.colliders.Select(c => c.GameObject));

        // The pass waits a frame at the empty first neighbour, which leaves the board meanwhile.
        fixture.Checker.CheckOneTilesHolder(receiver);
        // Taking the first neighbour away would move the second from index 1 to 0. A pass reading
        // the live list would then step past it; the list as it was still leads to it, and its
        // tile makes 2.
        first.GameObject.SetActive(false);
        fixture.Test.Run(0.5);

        Assert.Equal(2, receiver.tiles.Count);
        Assert.Empty(second.tiles);
    }
}
