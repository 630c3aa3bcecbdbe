/*
 * Checks how pointer input is routed between UI buttons, covering images and the 3D world behind
 * them. Each test builds its canvases in a UiScene, taps or drags at screen positions, then
 * compares the counted presses, releases and clicks. Where a test asks whether a touch got past
 * the UI, the box from WorldTarget lies under the screen centre and counts what reaches it. Most
 * set-ups depend on the default 540 x 960 screen, where one reference pixel is half a screen
 * pixel.
 */
using System.Numerics;

namespace Stackyard.Engine.Tests.UI;

public sealed class UiPointerTests
{
    [Fact]
    public void A_tap_on_a_button_clicks_it_and_never_reaches_the_world_behind()
    {
        using var scene = new UiScene();
        var target = scene.WorldTarget();
        var button = scene.Button(scene.Canvas().Transform);

        scene.Tap(button.Button);

        // The three counts are compared as one tuple in the order presses, releases, clicks, so a
        // failure shows them together.
        Assert.Equal((1, 1, 1), (button.Presses, button.Releases, button.Clicks));
        Assert.Equal(0, target.Presses);
    }

    [Fact]
    public void A_tap_beside_the_ui_reaches_the_world()
    {
        using var scene = new UiScene();
        var target = scene.WorldTarget();
        var button = scene.Button(scene.Canvas().Transform);
        // Moves the button into the corner, where it takes 50 x 50 screen pixels and no longer
        // lies under the tap at (270, 480).
        button.Button.Rect.Anchored(UiAnchor.TopLeft, new Vector2(100, 100));

        scene.Tap(scene.ScreenCenter);

        Assert.Equal(1, target.Presses);
        Assert.Equal(0, button.Presses);
    }

    [Fact]
    public void Higher_sort_order_wins_whatever_the_creation_order()
    {
        using var scene = new UiScene();
        // The overlay is created first, so if creation order decided, the game's button would end
        // up on top and take the tap.
        var overlay = scene.Button(scene.Canvas(UiScene.OverlayLayer, "Loading").Transform, "Close");
        var game = scene.Button(scene.Canvas(CanvasLayers.Default, "Game").Transform, "Play");

        scene.Tap(scene.ScreenCenter);

        Assert.Equal(1, overlay.Clicks);
        Assert.Equal(0, game.Presses);
    }

    [Fact]
    public void A_button_under_a_later_panel_is_not_pressed_and_the_world_gets_nothing()
    {
        using var scene = new UiScene();
        var target = scene.WorldTarget();
        var canvas = scene.Canvas().Transform;
        var button = scene.Button(canvas);
        // Added to the same canvas after the button, so it lies on top of it. It has no handler
        // for presses, yet it must still swallow the touch for both the button and the world.
        UiFactory.Image(canvas, "Cover", Color.Black);

        scene.Tap(scene.ScreenCenter);

        Assert.Equal(0, button.Presses);
        Assert.Equal(0, target.Presses);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_canvas_group_that_does_not_block_lets_the_press_through_to_the_world(bool blocks, int worldPresses)
    {
        using var scene = new UiScene();
        var target = scene.WorldTarget();
        var cover = UiFactory.Image(scene.Canvas().Transform, "Cover", Color.Black);
        // The image stays visible and active in both cases; the group's flag alone decides whether
        // the tap is stopped (0 world presses) or passes through (1).
        cover.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = blocks;

        scene.Tap(scene.ScreenCenter);

        Assert.Equal(worldPresses, target.Presses);
    }

    /// <summary>
    /// Names of the ways to make the cover untouchable. The last one has no case of its own in the
    /// switch and is handled by the default branch, as any new name without a case would be.
    /// </summary>
    public static TheoryData<string> Hidings => ["inactive object", "inactive parent", "disabled canvas", "disabled image", "no raycast target"];

    [Theory]
    [MemberData(nameof(Hidings))]
    public void A_cover_that_cannot_be_touched_does_not_block(string hiding)
    {
        using var scene = new UiScene();
        var canvas = scene.Canvas();
        var button = scene.Button(canvas.Transform);
        // The holder comes after the button, so the cover inside it would take the tap if the
        // switch below changed nothing.
        var holder = UiFactory.Rect(canvas.Transform, "Holder");
        var cover = UiFactory.Image(holder.Transform, "Cover", Color.Black);
        switch (hiding)
        {
            case "inactive object":
                cover.GameObject.SetActive(false);
                break;
            case "inactive parent":
                holder.GameObject.SetActive(false);
                break;
            case "disabled canvas":
                // The cover moves to a canvas that sorts above the button's, so it would still win
                // the tap if disabling that canvas had no effect on hit testing.
                var overlay = scene.Canvas(UiScene.OverlayLayer, "Overlay");
                cover.Transform.SetParent(overlay.Transform);
                overlay.Enabled = false;
                break;
            case "disabled image":
                cover.Enabled = false;
                break;
            default:
                cover.RaycastTarget = false;
                break;
        }

        scene.Tap(scene.ScreenCenter);

        Assert.Equal(1, button.Clicks);
    }

    [Fact]
    public void A_label_on_a_button_does_not_hide_the_button()
    {
        using var scene = new UiScene();
        var button = scene.Button(scene.Canvas().Transform);
        // The label is the button's first child and lies over its centre, so the tap lands on the
        // text and the button must still get it.
        var label = button.GameObject.Transform.GetChild(0).GameObject.RequireComponent<UiText>();

        scene.Tap(scene.CenterOf(label));

        Assert.Equal(1, button.Clicks);
    }

    [Fact]
    public void A_press_on_a_child_image_presses_the_button_above_it()
    {
        using var scene = new UiScene();
        var button = scene.Button(scene.Canvas().Transform);
        var icon = UiFactory.Image(button.GameObject.Transform, "Icon", Color.White, new Sprite("Star", SpriteShape.Star));
        // At 50 x 50 reference pixels the icon covers just the middle of the button. The press
        // hits the icon and has to be passed up to the parent that handles it.
        icon.Rect.Centered(new Vector2(50, 50));

        scene.Tap(scene.CenterOf(icon));

        Assert.Equal(1, button.Clicks);
    }

    [Fact]
    public void Releasing_over_another_button_releases_the_pressed_one_without_any_click()
    {
        using var scene = new UiScene();
        var canvas = scene.Canvas().Transform;
        var left = scene.Button(canvas, "Left");
        // The buttons span x 70 to 170 and 370 to 470 on screen, so they do not overlap and the
        // pointer clearly leaves one before it reaches the other.
        left.Button.Rect.Centered(new Vector2(200, 200), new Vector2(-300, 0));
        var right = scene.Button(canvas, "Right");
        right.Button.Rect.Centered(new Vector2(200, 200), new Vector2(300, 0));

        scene.Test.PointerDown(scene.CenterOf(left.Button));
        Assert.True(left.Button.IsPressed);
        scene.Test.PointerMove(scene.CenterOf(right.Button));
        // The left button keeps the press while the pointer is elsewhere: IsPressedOver turns
        // false here, but IsPressed lasts until the release.
        Assert.False(left.Button.IsPressedOver);
        scene.Test.PointerUp();

        Assert.Equal((1, 1, 0), (left.Presses, left.Releases, left.Clicks));
        Assert.Equal((0, 0, 0), (right.Presses, right.Releases, right.Clicks));
        Assert.False(left.Button.IsPressed);
    }

    [Fact]
    public void Dragging_off_and_back_onto_the_button_still_clicks()
    {
        using var scene = new UiScene();
        var button = scene.Button(scene.Canvas().Transform);

        scene.Test.PointerDown(scene.CenterOf(button.Button));
        // The button spans about 195 to 345 by 442 to 518, so (5, 5) is well outside it. Where the
        // pointer is at release decides the click, not the path it took.
        scene.Test.PointerMove(new Vector2(5, 5));
        scene.Test.PointerMove(scene.CenterOf(button.Button));
        scene.Test.PointerUp();

        Assert.Equal(1, button.Clicks);
    }

    [Fact]
    public void Press_and_release_in_the_same_frame_is_a_click()
    {
        using var scene = new UiScene();
        var button = scene.Button(scene.Canvas().Transform);

        // Drives the input directly instead of through Tap, so that press and release both arrive
        // before a single step. Reading just the held state at the step would miss the whole tap.
        scene.World.Input.MovePointer(scene.CenterOf(button.Button));
        scene.World.Input.SetPointerHeld(true);
        scene.World.Input.SetPointerHeld(false);
        scene.Test.Step();

        Assert.Equal((1, 1, 1), (button.Presses, button.Releases, button.Clicks));
    }

    [Theory]
    [InlineData("button")]
    [InlineData("group")]
    [InlineData("outer group")]
    public void A_button_that_is_not_interactable_ignores_touches_but_still_blocks_them(string switchedOff)
    {
        using var scene = new UiScene();
        var target = scene.WorldTarget();
        var outer = UiFactory.Rect(scene.Canvas().Transform, "Outer");
        var inner = UiFactory.Rect(outer.Transform, "Inner");
        var button = scene.Button(inner.Transform);
        // Each arm turns off one level: the button itself, its parent or its grandparent, so a
        // group must act on buttons below it at any of these depths. The cast gives the arms
        // Action as their common type.
        var switchOff = switchedOff switch
        {
            "button" => () => button.Button.Interactable = false,
            "group" => () => inner.GameObject.AddComponent<CanvasGroup>().Interactable = false,
            _ => (Action)(() => outer.GameObject.AddComponent<CanvasGroup>().Interactable = false),
        };
        switchOff();

        scene.Tap(scene.ScreenCenter);

        Assert.Equal((0, 0, 0), (button.Presses, button.Releases, button.Clicks));
        // Ignoring a touch is not the same as letting it through: the world behind must not react
        // to a tap on a greyed-out button.
        Assert.Equal(0, target.Presses);
    }

    [Fact]
    public void A_button_switched_off_while_held_is_released_but_not_clicked()
    {
        using var scene = new UiScene();
        var button = scene.Button(scene.Canvas().Transform);

        scene.Test.PointerDown(scene.CenterOf(button.Button));
        // The press was already delivered, so the release must follow to keep the two paired, but
        // a button that is off at release may not click.
        button.Button.Interactable = false;
        scene.Test.PointerUp();

        Assert.Equal((1, 1, 0), (button.Presses, button.Releases, button.Clicks));
    }

    [Fact]
    public void A_button_destroyed_while_held_gets_no_release()
    {
        using var scene = new UiScene();
        var button = scene.Button(scene.Canvas().Transform);

        scene.Test.PointerDown(scene.CenterOf(button.Button));
        scene.World.Destroy(button.GameObject);
        // Runs a frame between the destruction and the pointer release, so the release finds the
        // button gone. The UI must drop its reference too, or PressedButton would keep pointing at
        // a destroyed object.
        scene.Test.Step();
        scene.Test.PointerUp();

        Assert.Equal((1, 0, 0), (button.Presses, button.Releases, button.Clicks));
        Assert.Null(scene.World.Ui.PressedButton);
    }

    [Fact]
    public void Buttons_are_found_by_object_name_only_while_shown()
    {
        using var scene = new UiScene();
        var button = scene.Button(scene.Canvas().Transform, "ClaimBtn");

        Assert.Same(button.Button, scene.World.Ui.FindButton("ClaimBtn"));
        // Hiding the object takes effect on the lookup without a step, so callers get null for a
        // button the player cannot see.
        button.GameObject.SetActive(false);
        Assert.Null(scene.World.Ui.FindButton("ClaimBtn"));
    }

    [Fact]
    public void Canvases_of_an_unloaded_scene_are_gone()
    {
        using var scene = new UiScene();
        var target = scene.WorldTarget();
        var canvas = scene.Canvas();
        UiFactory.Image(canvas.Transform, "Cover", Color.Black);

        scene.World.Destroy(canvas.GameObject);
        // The step lets the destruction take effect before the tap. The cover must then be gone
        // from hit testing, so the box is pressed, and from the draw list.
        scene.Test.Step();
        scene.Tap(scene.ScreenCenter);

        Assert.Equal(1, target.Presses);
        Assert.Empty(scene.DrawList());
    }
}
