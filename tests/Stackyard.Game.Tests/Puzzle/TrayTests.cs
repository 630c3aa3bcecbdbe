/*
 * Checks the tray below the board: how it empties and refills, what a failed drop or an extra tap
 * does, and where it lies. The tests start the game on a cleared board, drag holders with the
 * pointer through LevelFixture.Drop and then compare tray count, positions and the spawner's
 * state. A drop starts a check on the board, so Settle has to come between two drops before the
 * next holder can be dragged.
 */
using System.Numerics;
using Stackyard.Engine;

namespace Stackyard.Game.Tests.Puzzle;

/// <summary>The tray of three slots, driven by real pointer drags on the level scene.</summary>
public sealed class TrayTests
{
    /// <summary>
    /// The game is started before the board is cleared, and the clearing runs for a second, so the
    /// tray is dealt when the fixture is returned.
    /// </summary>
    private static LevelFixture Start()
    {
        var fixture = new LevelFixture();
        fixture.GameManager.StartGame();
        fixture.ClearBoard();
        return fixture;
    }

    /// <summary>
    /// The deal sound sits on the spawner's object; its play generation rises by one per play, so
    /// tests compare counts instead of listening for a moment.
    /// </summary>
    private static AudioSource DealSound(LevelFixture fixture) =>
        fixture.World.FindObjectOfType<TilesHolderSpawner>()!.GameObject.RequireComponent<AudioSource>();

    /// <summary>Waits until the drop's check has ended and the tray holders can be dragged again.</summary>
    private static void Settle(LevelFixture fixture) =>
        Assert.True(fixture.Test.RunUntil(() =>
            !fixture.Checker.IsChainRunning && fixture.TrayHolders().All(h => h.GetComponent<TileController>() is not null), 10));

    [Fact]
    public void The_tray_shrinks_by_one_per_drop_and_deals_three_new_holders_with_its_sound_after_the_third()
    {
        using var fixture = Start();
        var dealt = DealSound(fixture).PlayGeneration;
        var first = fixture.TrayHolders();
        // The first three holders are kept, to prove later that the new deal shares none of them.
        Assert.Equal(3, first.Count);
        (int Column, int Row)[] cells = [(0, 0), (4, 0), (2, 5)];

        // The first two drops leave 2 and then 1 holder and play no sound. The third is made
        // outside the loop because it triggers the new deal.
        for (var i = 0; i < 2; i++)
        {
            // The tray list is read anew each time, so index 0 is a holder that has not been
            // dropped yet.
            fixture.Drop(fixture.TrayHolders()[0], fixture.Cell(cells[i].Column, cells[i].Row));
            Assert.Equal(2 - i, fixture.TrayHolders().Count);
            Assert.Equal(dealt, DealSound(fixture).PlayGeneration);
            Settle(fixture);
        }
        fixture.Drop(fixture.TrayHolders()[0], fixture.Cell(cells[2].Column, cells[2].Row));
        // The new holders appear a step after the third release.
        fixture.Test.Step();

        var second = fixture.TrayHolders();
        Assert.Equal(3, second.Count);
        Assert.Empty(second.Intersect(first));
        Assert.Equal(dealt + 1, DealSound(fixture).PlayGeneration);
        // The old three are enabled, which means that they were placed on the board and not thrown
        // away by the deal.
        Assert.All(first, h => Assert.True(h.Enabled));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_release_over_no_free_cell_returns_the_holder_exactly_to_its_tray_slot(bool overOccupiedCell)
    {
        using var fixture = Start();
        // The slot position is read only after the tray is at rest, since it is compared exactly
        // below.
        Settle(fixture);
        var holder = fixture.TrayHolders()[1];
        var slot = holder.Transform.Position;
        Transform target;
        if (overOccupiedCell)
        {
            // Placing a holder takes the free-cell tag off the cell, so the drop meets a real cell
            // that is taken.
            fixture.Place(2, 2, 0, 1);
            target = fixture.Cell(2, 2);
        }
        else
        {
            target = fixture.World.CreateObject("OffBoard").Transform;
            // A point to the left of the board with no cell under it.
            target.Position = new Vector3(-3.2f, 0, 0);
        }

        fixture.Drop(holder, target);
        fixture.Test.Run(1);

        // Exact equality is meant: the holder must be set back on its slot, not merely come close
        // to it.
        Assert.Equal(slot, holder.Transform.Position);
        Assert.False(holder.Enabled);
        Assert.NotNull(holder.GetComponent<TileController>());
        Assert.Equal(3, fixture.TrayHolders().Count);
    }

    [Fact]
    public void A_tap_on_a_holder_just_dropped_does_not_place_it_a_second_time()
    {
        using var fixture = Start();
        Settle(fixture);
        var spawner = fixture.World.FindObjectOfType<TilesHolderSpawner>()!;
        // The spawner's count of holders left in the tray; placing the same holder twice would
        // lower it by two.
        var before = spawner.spawTilesHolCount;
        var holder = fixture.TrayHolders()[0];
        var cell = fixture.Cell(0, 0);
        fixture.Drop(holder, cell);
        var placedAt = holder.Transform.Position;

        // Within the short wait before the dropped holder's check starts, its controller is still there.
        Assert.NotNull(holder.GetComponent<TileController>());
        // The click aims at the holder's new place on the board, with the same lift of 0.3 that
        // Drop uses to hit its body.
        fixture.Test.Click(GreedyBot.Flat(fixture.Camera.WorldToScreenPoint(placedAt + new Vector3(0, 0.3f, 0))));
        fixture.Test.Run(1);

        Assert.Equal(before - 1, spawner.spawTilesHolCount);
        // An unchanged position shows that the tap neither lifted the holder nor dropped it again.
        Assert.Equal(placedAt, holder.Transform.Position);
        Assert.Equal(2, fixture.TrayHolders().Count);
    }

    /// <summary>The standard board and larger ones: the tray's holders rest clear of every cell.</summary>
    [Theory]
    [InlineData(LevelScene.Columns, LevelScene.Rows)]
    [InlineData(7, 11)]
    [InlineData(20, 20)]
    public void The_tray_lies_below_the_board_whatever_its_size(int columns, int rows)
    {
        // The scene is given its own size here, and the board is not cleared, so pre-placed
        // holders remain on it.
        using var fixture = new LevelFixture(scene: new LevelScene(columns, rows));
        fixture.GameManager.StartGame();
        fixture.Test.Run(1);
        var cells = fixture.World.FindGameObjectsWithTag(TilesHolder.GroundTileTag).Select(c => c.RequireComponent<BoxCollider>().WorldBounds).ToList();
        // Free cells carry the tag and each placed holder takes it from one cell, so both counts
        // add up to the board: 77 for 7 by 11.
        Assert.Equal(columns * rows, cells.Count + fixture.World.FindObjectsOfType<TilesHolder>().Count(h => h.Enabled));

        var tray = fixture.TrayHolders();
        Assert.Equal(3, tray.Count);
        foreach (var holder in tray)
        {
            var resting = holder.GameObject.RequireComponent<BoxCollider>().WorldBounds;
            // Compares the collider boxes, so a holder that only touches the edge region of a cell
            // with its body is caught too.
            Assert.DoesNotContain(cells, cell => cell.Intersects(resting));
        }
    }
}
