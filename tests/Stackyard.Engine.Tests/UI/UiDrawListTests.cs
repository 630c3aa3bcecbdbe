/*
 * Checks the flat list of draw items that the UI builds from its canvases: order, screen
 * rectangles, colours and what is left out. Tests put together a small tree with UiFactory or the
 * scene's helpers, ask for the list and compare items with the objects they came from. The list
 * reflects the tree's state when it is built, so tests that change a button or move the pointer
 * fetch it again and compare.
 */
using System.Numerics;

namespace Stackyard.Engine.Tests.UI;

public sealed class UiDrawListTests
{
    [Fact]
    public void Items_come_by_sort_order_then_hierarchy_with_parents_before_children()
    {
        using var scene = new UiScene();
        // The overlay is created first but expected last, so canvas sort order has to win over
        // creation order.
        var overlay = scene.Canvas(UiScene.OverlayLayer, "Overlay").Transform;
        var game = scene.Canvas(CanvasLayers.Default, "Game").Transform;
        UiFactory.Image(overlay, "AdBackground", Color.Black);
        var panel = UiFactory.Image(game, "Panel", Color.White);
        UiFactory.Text(panel.Transform, "Title", "Level 1");
        UiFactory.Image(game, "Footer", Color.White);

        var names = scene.DrawList().Select(i => i.Source.Name).ToArray();

        Assert.Equal(["Panel", "Title", "Footer", "AdBackground"], names);
    }

    [Fact]
    public void Rectangles_use_a_top_left_origin_and_fonts_scale_with_the_screen()
    {
        using var scene = new UiScene(540, 960);
        var text = UiFactory.Text(scene.Canvas().Transform, "Caption", "Level 1", fontSize: 60, color: Color.White);
        text.Rect.Anchored(UiAnchor.TopLeft, new Vector2(400, 100), new Vector2(40, -20));
        text.Alignment = UiTextAlignment.Left;

        var item = Assert.Single(scene.DrawList());

        Assert.Equal(UiDrawKind.Text, item.Kind);
        // At this screen size canvas units are halved: 400 by 100 becomes 200 by 50. The offset
        // (40, -20) becomes (20, 10), with Y flipped because the anchored offset points up while
        // screen coordinates grow downwards.
        Assert.Equal(new UiScreenRect(20, 10, 200, 50), item.Rect);
        Assert.Equal(30, item.FontSize);
        Assert.Equal(("Level 1", UiTextAlignment.Left), (item.Text, item.Alignment));
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_tree_and_transparent_items_are_left_out()
    {
        using var scene = new UiScene();
        var canvas = scene.Canvas().Transform;
        var outer = UiFactory.Rect(canvas, "Outer");
        outer.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = UiFactory.Image(outer.Transform, "Inner", new Color(1, 0, 0, 0.8f));
        inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var hidden = UiFactory.Rect(canvas, "Hidden");
        hidden.GameObject.AddComponent<CanvasGroup>().Alpha = 0;
        UiFactory.Image(hidden.Transform, "Ghost", Color.White);

        var item = Assert.Single(scene.DrawList());

        Assert.Equal("Inner", item.Source.Name);
        // Alpha is the image's own 0.8 times both groups, 0.8 * 0.5 * 0.5 = 0.2. The single item
        // also shows that Outer, a bare rectangle, draws nothing and that Ghost is dropped under a
        // group of alpha 0.
        Assert.Equal(new Color(1, 0, 0, 0.2f), item.Color);
    }

    [Fact]
    public void Images_carry_sprite_fill_and_corner_radius_in_screen_pixels()
    {
        using var scene = new UiScene(540, 960);
        var lockSprite = new Sprite("Lock", SpriteShape.Lock);
        var image = UiFactory.Image(scene.Canvas().Transform, "Lock", Color.White, lockSprite);
        image.FillAmount = 1.5f;
        image.FillMethod = UiFillMethod.Radial;
        image.CornerRadius = 24;

        var item = Assert.Single(scene.DrawList());

        // The fill of 1.5 is limited to 1, and the radius shrinks with the screen from 24 to 12.
        Assert.Equal((UiDrawKind.Image, lockSprite, 1f, UiFillMethod.Radial, 12f), (item.Kind, item.Sprite, item.FillAmount, item.FillMethod, item.CornerRadius));
    }

    [Fact]
    public void A_button_that_is_not_interactable_draws_dimmed_with_its_label()
    {
        using var scene = new UiScene();
        var button = scene.Button(scene.Canvas().Transform);

        var normal = scene.DrawList();
        button.Button.Interactable = false;
        var dimmed = scene.DrawList();

        Assert.Equal(["Button", "Label"], dimmed.Select(i => i.Source.Name));
        for (var i = 0; i < dimmed.Count; i++)
        {
            // The label is checked as well as the background, since disabling must halve the alpha
            // of both.
            Assert.Equal(normal[i].Color.A * 0.5f, dimmed[i].Color.A, 0.001f);
        }
        Assert.True(dimmed[0].Color.R < normal[0].Color.R);
    }

    [Fact]
    public void A_held_button_draws_pressed_only_while_the_pointer_is_over_it()
    {
        using var scene = new UiScene();
        var button = scene.Button(scene.Canvas().Transform);

        scene.Test.PointerDown(scene.CenterOf(button.Button));
        var over = scene.DrawList()[0].Color;
        // The pointer moves off without a release, so the button is still held; only the position
        // decides that the pressed tint goes away.
        scene.Test.PointerMove(new Vector2(1, 1));
        var away = scene.DrawList()[0].Color;

        Assert.True(over.R < 1f);
        Assert.Equal(Color.White, away);
    }

    [Fact]
    public void Building_the_list_again_allocates_nothing()
    {
        using var scene = new UiScene();
        var canvas = scene.Canvas().Transform;
        for (var i = 0; i < 10; i++)
        {
            var button = scene.Button(canvas, $"Button{i}");
            // A group on each button brings the alpha lookup into the measured work.
            button.GameObject.AddComponent<CanvasGroup>();
        }
        var items = new List<UiDrawItem>();
        // This first build lets the list grow to its needed capacity, so that one-time cost stays
        // out of the measurement.
        scene.World.Ui.BuildDrawList(items);

        // The counter covers only the current thread, so tests running in parallel do not disturb
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            scene.World.Ui.BuildDrawList(items);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Ten buttons with a background and a label each give 20 items. The same list went through
        // 101 builds, so each build must replace its contents and not append.
        Assert.Equal(20, items.Count);
    }
}
