/*
 * Checks that a tile transfer blocks its two holders while it runs and frees them however it ends.
 * Three holders are placed far apart on a cleared board, and the third one serves as a probe for
 * the other two.
 */
namespace Stackyard.Game.Tests.Puzzle;

public sealed class TransferTests
{
    // How the transfer ends, the giver's stack onto a receiver holding one tile of colour 2, whether the transfer
    // outlives its first step, and the receiver's tiles in the end.
    public static TheoryData<string, int[], bool, int> Endings => new()
    {
        { "moves its run", [1, 2, 2], true, 3 },
        { "top colours differ", [1], false, 1 },
        { "takes the last tile", [2, 2], true, 3 },
        { "giver destroyed mid-run", [2, 2, 2, 2, 2, 2], true, 2 },
    };

    /// <summary>
    /// A giver of 1, 2, 2 passes on its two top tiles, so the receiver's one tile becomes three. A
    /// giver destroyed after one step has passed on one tile, which makes two.
    /// </summary>
    [Theory]
    [MemberData(nameof(Endings))]
    public void A_transfer_holds_its_giver_and_receiver_only_until_it_ends(string ending, int[] giverStack, bool outlivesFirstStep, int receiverTilesAfter)
    {
        using var fixture = new LevelFixture();
        fixture.GameManager.StartGame();
        fixture.ClearBoard();
        var giver = fixture.Place(0, 0, giverStack);
        var receiver = fixture.Place(4, 5, 2);
        var other = fixture.Place(2, 3, 2);
        fixture.Test.Step();

        giver.ThrowTiles(receiver);
        if (ending == "giver destroyed mid-run")
        {
            fixture.Test.Step();
            fixture.World.Destroy(giver.GameObject);
        }
        Assert.Equal(outlivesFirstStep, !other.CanGiveTo(giver));
        Assert.Equal(outlivesFirstStep, !receiver.CanGiveTo(other));
        fixture.Test.Run(1);

        Assert.Equal(receiverTilesAfter, receiver.tiles.Count);
        // These hold even for an emptied or destroyed giver, so the earlier refusals came from the
        // running transfer alone.
        Assert.True(other.CanGiveTo(giver));
        Assert.True(receiver.CanGiveTo(other));
        Assert.True(other.CanGiveTo(receiver));
    }
}
