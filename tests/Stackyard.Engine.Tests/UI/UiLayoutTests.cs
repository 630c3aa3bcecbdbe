/*
 * Checks where the UI layout puts rectangles on screen, by building small canvases through UiScene
 * and reading them back with ScreenRectOf. Expected values are written as reference pixels times
 * the canvas scale, with the origin at the bottom left and y pointing up. The scale is the smaller
 * of width / 1080 and height / 1920, so the Screens data runs the same formulas on a portrait and
 * a landscape window. Rectangles are compared through AssertRect.
 */
using System.Numerics;

namespace Stackyard.Engine.Tests.UI;

public sealed class UiLayoutTests
{
    private const float Tolerance = 0.01f;

    /// <summary>Portrait at half the reference size, and a landscape window where height limits the scale.</summary>
    public static TheoryData<int, int, float> Screens => new()
    {
        { 540, 960, 0.5f },
        { 1920, 1080, 0.5625f },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Canvas_scale_fits_the_reference_resolution_and_covers_the_screen(int width, int height, float scale)
    {
        using var scene = new UiScene(width, height);
        var canvas = scene.Canvas();

        Assert.Equal(scale, canvas.ScaleFactor, Tolerance);
        // Compared without a tolerance, so the canvas must compute its size by the same division.
        // At 1920 x 1080 that is about 3413 x 1920 reference pixels, wider than the reference.
        Assert.Equal(new Vector2(width, height) / scale, canvas.Size);
        AssertRect(new UiScreenRect(0, 0, width, height), scene.World.Ui.ScreenRectOf(canvas.GameObject));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Anchors_offsets_and_sizes_are_reference_pixels_scaled_to_the_screen(int width, int height, float s)
    {
        using var scene = new UiScene(width, height);
        var canvas = scene.Canvas().Transform;
        var centered = UiFactory.Rect(canvas, "Centered").Centered(new Vector2(200, 100), new Vector2(100, 50));
        var topLeft = UiFactory.Rect(canvas, "TopLeft").Anchored(UiAnchor.TopLeft, new Vector2(100, 60), new Vector2(20, -30));
        var bottomRight = UiFactory.Rect(canvas, "BottomRight").Anchored(UiAnchor.BottomRight, new Vector2(80, 40), new Vector2(-10, 10));
        var topBar = UiFactory.Rect(canvas, "TopBar").Anchored(UiAnchor.StretchTop, new Vector2(-40, 120));
        var inset = UiFactory.Rect(canvas, "Inset").Stretch(10);
        var ui = scene.World.Ui;

        // The offset moves the rectangle's centre, and half the size is then taken off to reach
        // its corner. At 540 x 960 (s = 0.5) this gives x 270, y 480, width 100, height 50.
        AssertRect(new(width / 2f + 100 * s - 100 * s, height / 2f + 50 * s - 50 * s, 200 * s, 100 * s), ui.ScreenRectOf(centered.GameObject));
        // A negative y offset moves down from the top edge. At 540 x 960 the bottom edge is 960 -
        // 15 - 30 = 915.
        AssertRect(new(20 * s, height - 30 * s - 60 * s, 100 * s, 60 * s), ui.ScreenRectOf(topLeft.GameObject));
        AssertRect(new(width - 10 * s - 80 * s, 10 * s, 80 * s, 40 * s), ui.ScreenRectOf(bottomRight.GameObject));
        // On a stretched axis the size is added to the parent's, so -40 leaves 20 reference pixels
        // free on either side, while the height of 120 is taken as it is.
        AssertRect(new(20 * s, height - 120 * s, width - 40 * s, 120 * s), ui.ScreenRectOf(topBar.GameObject));
        AssertRect(new(10 * s, 10 * s, width - 20 * s, height - 20 * s), ui.ScreenRectOf(inset.GameObject));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Local_scale_shrinks_a_panel_and_its_children_about_the_pivot(int width, int height, float s)
    {
        using var scene = new UiScene(width, height);
        var canvas = scene.Canvas().Transform;
        var panel = UiFactory.Rect(canvas, "Panel").Anchored(UiAnchor.BottomLeft, new Vector2(400, 200), new Vector2(100, 100));
        panel.Transform.LocalScale = new Vector3(0.5f, 0.25f, 1);
        var child = UiFactory.Rect(panel.Transform, "Child").Centered(new Vector2(100, 100), new Vector2(40, 0));
        var ui = scene.World.Ui;

        // The pivot is the bottom left corner, which stays where it was.
        AssertRect(new(100 * s, 100 * s, 200 * s, 50 * s), ui.ScreenRectOf(panel.GameObject));
        // The panel's scaled half size (100, 25) leads to its centre, and the child's offset of 40
        // is halved by the panel's x scale. With s = 0.5 the centre is (110, 62.5).
        var centre = new Vector2(100 * s + 100 * s + 40 * 0.5f * s, 100 * s + 25 * s);
        AssertRect(new(centre.X - 25 * s, centre.Y - 12.5f * s, 50 * s, 25 * s), ui.ScreenRectOf(child.GameObject));
    }

    [Fact]
    public void Centred_pivot_keeps_the_centre_while_scaling()
    {
        using var scene = new UiScene();
        var panel = UiFactory.Rect(scene.Canvas().Transform, "Panel").Centered(new Vector2(400, 400), new Vector2(0, 200));
        // Read before the scale changes: 400 reference pixels are 200 on this 540 x 960 screen,
        // and afterwards 180 x 160 is expected.
        var before = scene.World.Ui.ScreenRectOf(panel.GameObject);
        panel.Transform.LocalScale = new Vector3(0.9f, 0.8f, 1);
        var after = scene.World.Ui.ScreenRectOf(panel.GameObject);

        Assert.Equal(before.Center.X, after.Center.X, Tolerance);
        Assert.Equal(before.Center.Y, after.Center.Y, Tolerance);
        Assert.Equal(before.Width * 0.9f, after.Width, Tolerance);
        Assert.Equal(before.Height * 0.8f, after.Height, Tolerance);
    }

    [Fact]
    public void Layout_follows_a_change_of_screen_size()
    {
        using var scene = new UiScene(540, 960);
        var bar = UiFactory.Rect(scene.Canvas().Transform, "Bar").Anchored(UiAnchor.StretchBottom, new Vector2(0, 200));

        // The scale goes from 0.5 to 1, so the bar grows from 100 to 200 pixels high. No frame is
        // stepped before the check, so the rectangle must follow the new size at once.
        scene.World.Device.SetScreen(1080, 1920, 0);

        AssertRect(new(0, 0, 1080, 200), scene.World.Ui.ScreenRectOf(bar.GameObject));
    }

    [Fact]
    public void An_object_outside_any_canvas_has_no_screen_rectangle()
    {
        using var scene = new UiScene();
        var loose = scene.World.CreateObject("Loose");

        Assert.Throws<InvalidOperationException>(() => scene.World.Ui.ScreenRectOf(loose));
    }

    /// <summary>
    /// Compares position and size one by one, so a failure points to the value that is off and
    /// float rounding up to Tolerance passes.
    /// </summary>
    private static void AssertRect(UiScreenRect expected, UiScreenRect actual)
    {
        Assert.Equal(expected.X, actual.X, Tolerance);
        Assert.Equal(expected.Y, actual.Y, Tolerance);
        Assert.Equal(expected.Width, actual.Width, Tolerance);
        Assert.Equal(expected.Height, actual.Height, Tolerance);
    }
}
