using Stackyard.Engine;
using Stackyard.Game.Tests.Puzzle;

namespace Stackyard.Game.Tests.Look;

/// <summary>A placed holder's badge and shadow follow its stack as tiles arrive, leave and clear, frames after it was placed.</summary>
public sealed class StackBadgeTests
{
    private static LevelFixture Start()
    {
        var fixture = new LevelFixture();
        fixture.GameManager.StartGame();
        fixture.ClearBoard();
        return fixture;
    }

    private static WorldLabel Badge(TilesHolder holder) => holder.GameObject.RequireComponent<WorldLabel>();

    // The giver's and receiver's stacks, bottom first, and their badges once the transfer is over (null: the giver
    // gave its last tile and is gone).
    public static TheoryData<int[], int[], string?, string> Transfers => new()
    {
        { [1, 2, 2], [2], "1", "3" },
        { [2, 2], [1, 2], null, "3" },
        { [3, 2, 2, 2], [0, 2, 2, 2, 2, 2, 2], "1", "9" },
    };

    [Theory]
    [MemberData(nameof(Transfers))]
    public void Both_badges_show_the_stacks_after_a_transfer(int[] giverStack, int[] receiverStack, string? giverShown, string receiverShown)
    {
        using var fixture = Start();
        var giver = fixture.Place(0, 0, giverStack);
        var receiver = fixture.Place(4, 5, receiverStack);
        fixture.Test.Run(0.5);
        var receiverHeight = Badge(receiver).Offset.Y;

        giver.ThrowTiles(receiver);
        fixture.Test.Run(1);

        Assert.Equal(receiverShown, Badge(receiver).Text);
        Assert.Equal(receiverHeight + TilesHolder.TileStep * (receiver.tiles.Count - receiverStack.Length), Badge(receiver).Offset.Y, 3);
        if (giverShown is null)
        {
            Assert.False(giver.GameObject.ActiveSelf);
        }
        else
        {
            Assert.Equal(giverShown, Badge(giver).Text);
        }
    }

    [Fact]
    public void A_stack_cleared_whole_shows_no_badge_and_casts_no_shadow_while_it_waits_to_go()
    {
        using var fixture = Start();
        var holder = fixture.Place(2, 2, [.. Enumerable.Repeat(3, TilesHolder.RunToClear)]);
        fixture.Test.Run(0.5);
        Assert.Equal("10", Badge(holder).Text);

        holder.CheckLimitReached();
        fixture.Test.Step();

        Assert.True(holder.GameObject.ActiveSelf);
        Assert.Equal("", Badge(holder).Text);
        Assert.Equal(0f, holder.GameObject.RequireComponent<BlobShadow>().Opacity);
    }
}
