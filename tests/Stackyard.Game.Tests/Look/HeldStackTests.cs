/*
 * Drives the tray's stacks with a simulated pointer and checks where a held stack aims, how it is
 * drawn, and where it ends up when released. Start gives each test a level with an empty board and
 * a tray ready to drag. PressPoint and Over turn world positions into pixels, and MoveTo drags
 * between them while the pointer is down. The last theory places stacks directly and reads their
 * badges.
 */
using System.Numerics;
using Stackyard.Engine;
using Stackyard.Game.Tests.Puzzle;

namespace Stackyard.Game.Tests.Look;

/// <summary>The held stack: where it aims, how it is drawn while held, and how it goes back to the tray.</summary>
public sealed class HeldStackTests
{
    /// <summary>
    /// The screen size is set before the game starts, and the wait at the end is needed because
    /// tray holders can be dragged only once they have a TileController. A tray that never gets
    /// them fails here rather than in the test's own checks.
    /// </summary>
    private static LevelFixture Start(int width = 1080, int height = 1920)
    {
        var fixture = new LevelFixture();
        fixture.World.Device.SetScreen(width, height, 0);
        fixture.GameManager.StartGame();
        fixture.ClearBoard();
        Assert.True(fixture.Test.RunUntil(() => fixture.TrayHolders().All(h => h.GetComponent<TileController>() is not null), 2));
        return fixture;
    }

    /// <summary>
    /// Aims 0.3 above the holder's origin, so the press lands on the stack's body rather than at
    /// its base.
    /// </summary>
    private static Vector2 PressPoint(LevelFixture fixture, TilesHolder holder) =>
        GreedyBot.Flat(fixture.Camera.WorldToScreenPoint(holder.Transform.Position + new Vector3(0, 0.3f, 0)));

    /// <summary>The pixel over a cell at the level a holder stands on, where a player points to put a stack there.</summary>
    private static Vector2 Over(LevelFixture fixture, Transform cell) =>
        GreedyBot.Flat(fixture.Camera.WorldToScreenPoint(cell.Position + new Vector3(0, TilesHolder.TileStep, 0)));

    /// <summary>
    /// Moves in six equal parts, as a real drag would, instead of one jump. The last part has i /
    /// 6f equal to 1, so the pointer ends exactly on the target, and the extra step gives the game
    /// a frame with the pointer at rest there.
    /// </summary>
    private static void MoveTo(LevelFixture fixture, Vector2 from, Vector2 to)
    {
        for (var i = 1; i <= 6; i++)
        {
            fixture.Test.PointerMove(Vector2.Lerp(from, to, i / 6f));
        }
        fixture.Test.Step();
    }

    /// <summary>Portrait at the design shape, a small window, one narrower than the design, and a landscape one.</summary>
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(360, 640)]
    [InlineData(420, 840)]
    [InlineData(1280, 720)]
    public void The_pointer_over_any_cell_highlights_that_cell_and_the_held_stack_hovers_over_it(int width, int height)
    {
        using var fixture = Start(width, height);
        var holder = fixture.TrayHolders()[1];
        var from = PressPoint(fixture, holder);
        // The pointer goes down once and stays down for the whole double loop, so a single drag
        // visits every cell and each highlight must follow from the one before.
        fixture.Test.PointerDown(from);
        var controller = holder.GameObject.RequireComponent<TileController>();
        var last = from;

        for (var column = 0; column < LevelScene.Columns; column++)
        {
            for (var row = 0; row < LevelScene.Rows; row++)
            {
                var cell = fixture.Cell(column, row);
                var over = Over(fixture, cell);
                MoveTo(fixture, last, over);
                last = over;

                Assert.Same(cell, controller.targetPos);
                Assert.Equal(fixture.World.Assets.Require<Material>(GameAssets.SelectedGroundMat), cell.GameObject.GetComponent<MeshRenderer>()!.Material);
                var hover = holder.Transform.Position;
                Assert.Equal(TileController.DragHeight, hover.Y);
                // Only X and Z are compared with the cell, since the height is held at DragHeight
                // and checked on its own above.
                Assert.True(Vector2.Distance(new Vector2(hover.X, hover.Z), new Vector2(cell.Position.X, cell.Position.Z)) < 0.05f,
                    $"cell {column},{row}: the stack hovers at {hover}, the cell is at {cell.Position}");
            }
        }
        fixture.Test.PointerUp();
        Assert.True(holder.Enabled);
        // The loops end on the last column and row, so that is the cell under the pointer at
        // release.
        Assert.Same(fixture.Cell(LevelScene.Columns - 1, LevelScene.Rows - 1), holder.groundTile);
    }

    [Fact]
    public void A_held_stack_is_drawn_over_everything_and_casts_its_shadow_on_the_board()
    {
        using var fixture = Start();
        var holder = fixture.TrayHolders()[0];
        var renderers = holder.GameObject.GetComponentsInChildren<MeshRenderer>();
        // Taken before the press, so the later change of DrawOnTop is known to come from holding
        // the stack.
        Assert.All(renderers, r => Assert.False(r.DrawOnTop));

        var from = PressPoint(fixture, holder);
        fixture.Test.PointerDown(from);
        MoveTo(fixture, from, Over(fixture, fixture.Cell(2, 0)));

        Assert.All(renderers, r => Assert.True(r.DrawOnTop));
        Assert.True(holder.GameObject.RequireComponent<WorldLabel>().DrawOnTop);
        var shadow = holder.GameObject.RequireComponent<BlobShadow>();
        Assert.Equal(HolderLook.BoardTop, shadow.GroundHeight);
        var onBoard = shadow.GroundPoint(fixture.World.Rendering.LightDirection);
        // The shadow falls along the light's direction and not straight down, so it may lie beside
        // the cell's centre; 0.9 is how far it may stray.
        Assert.True(Vector2.Distance(new Vector2(onBoard.X, onBoard.Z), new Vector2(fixture.Cell(2, 0).Position.X, fixture.Cell(2, 0).Position.Z)) < 0.9f);

        fixture.Test.PointerUp();
        Assert.All(renderers, r => Assert.False(r.DrawOnTop));
        Assert.All(renderers, r => Assert.Equal(Vector3.Zero, r.DrawOffset));
        Assert.Same(fixture.Cell(2, 0), holder.GameObject.RequireComponent<HolderLook>().LandedOn);
    }

    [Fact]
    public void A_stack_let_go_over_no_cell_is_back_in_its_slot_at_once_and_drawn_gliding_there()
    {
        using var fixture = Start();
        var holder = fixture.TrayHolders()[2];
        var slot = holder.Transform.Position;
        var from = PressPoint(fixture, holder);
        fixture.Test.PointerDown(from);
        var offBoard = GreedyBot.Flat(fixture.Camera.WorldToScreenPoint(new Vector3(4.2f, 0.25f, 1.5f)));
        MoveTo(fixture, from, offBoard);
        // Must be read before the release, because the transform jumps back to the slot at once
        // and the held position is then lost.
        var heldAt = holder.Transform.Position;

        fixture.Test.PointerUp();

        Assert.Equal(slot, holder.Transform.Position);
        var look = holder.GameObject.RequireComponent<HolderLook>();
        var renderers = holder.GameObject.GetComponentsInChildren<MeshRenderer>();
        var first = renderers[0].DrawOffset;
        Assert.True(look.IsLifted);
        // The transform is already in the slot, so the draw offset alone keeps the picture near
        // the hand. For a stack held 6 units away, the first offset must be between 3 and 6 long,
        // and it then shrinks.
        Assert.InRange(first.Length(), 0.5f * (heldAt - slot).Length(), (heldAt - slot).Length());
        fixture.Test.Step(3);
        Assert.True(renderers[0].DrawOffset.Length() < first.Length());

        // With the three steps above, more than the full glide time has passed, so the offset must
        // be exactly zero.
        fixture.Test.Run(HolderLook.GlideSeconds);
        Assert.False(look.IsLifted);
        Assert.All(renderers, r => Assert.Equal(Vector3.Zero, r.DrawOffset));
        Assert.All(renderers, r => Assert.False(r.DrawOnTop));
        Assert.Equal(slot, holder.Transform.Position);
    }

    /// <summary>
    /// Stacks are listed bottom first. In 0, 0, 1, 1, 1 the run at the top is the three 1s, so the
    /// badge reads 3 and the two 0s do not count; an empty stack has an empty badge.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 1, 1, 1 }, "3")]
    [InlineData(new[] { 2 }, "1")]
    [InlineData(new[] { 3, 3, 3, 3, 3, 3, 3, 3, 3 }, "9")]
    [InlineData(new int[0], "")]
    public void The_badge_shows_the_length_of_the_top_colour_run(int[] stack, string shown)
    {
        using var fixture = Start();
        var holder = fixture.Place(2, 2, stack);
        fixture.Test.Step();

        Assert.Equal(shown, holder.GameObject.RequireComponent<WorldLabel>().Text);
        // The top tile lies TileStep * (Length - 1) above the holder, which is four steps for five
        // tiles, and the badge must float above it.
        Assert.True(holder.GameObject.RequireComponent<WorldLabel>().Anchor.Y > holder.Transform.Position.Y + TilesHolder.TileStep * (stack.Length - 1));
    }
}
