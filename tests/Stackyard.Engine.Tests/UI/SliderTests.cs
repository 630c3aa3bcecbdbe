/*
 * Checks that a slider keeps its value inside its range and that the fill and the handle follow
 * it. Sliders come from UiFactory on a fresh canvas, and tests set properties and read the results
 * without stepping a frame.
 */
using System.Numerics;

namespace Stackyard.Engine.Tests.UI;

public sealed class SliderTests
{
    /// <summary>
    /// Fill is the value's share of the range: (12.5 - 10) / (20 - 10) = 0.25. In the last row the
    /// range is empty, and the fill is 0 where a plain division would give no number.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, 50f, 50f, 0.5f)]
    [InlineData(0f, 100f, 130f, 100f, 1f)]
    [InlineData(0f, 100f, -5f, 0f, 0f)]
    [InlineData(10f, 20f, 12.5f, 12.5f, 0.25f)]
    [InlineData(5f, 5f, 7f, 5f, 0f)]
    public void Value_is_clamped_to_the_range_and_the_fill_follows_it(float min, float max, float set, float value, float fill)
    {
        using var scene = new UiScene();
        var slider = UiFactory.Slider(scene.Canvas().Transform, "Slider", new Vector2(800, 60), Vector2.Zero, Color.Black, Color.White);
        // With the maximum set first, the minimum assigned next does not exceed it in any row.
        slider.MaxValue = max;
        slider.MinValue = min;

        slider.Value = set;

        Assert.Equal(value, slider.Value);
        Assert.Equal(fill, slider.Fill!.FillAmount, 0.0001f);
    }

    [Fact]
    public void Lowering_the_maximum_pulls_the_value_and_fill_down()
    {
        using var scene = new UiScene();
        var slider = UiFactory.Slider(scene.Canvas().Transform, "Slider", new Vector2(800, 60), Vector2.Zero, Color.Black, Color.White);
        slider.MaxValue = 190;
        slider.Value = 150;

        slider.MaxValue = 100;

        Assert.Equal(100, slider.Value);
        Assert.Equal(1f, slider.Fill!.FillAmount);
    }

    [Fact]
    public void The_handle_sits_at_the_value_across_the_slider()
    {
        using var scene = new UiScene(1080, 1920);
        var slider = UiFactory.Slider(scene.Canvas().Transform, "Slider", new Vector2(800, 60), Vector2.Zero, Color.Black, Color.White);
        var handle = UiFactory.Rect(slider.Transform, "Handle").Centered(new Vector2(40, 80));
        slider.Handle = handle;
        slider.MaxValue = 200;

        slider.Value = 50;

        var bar = scene.World.Ui.ScreenRectOf(slider.GameObject);
        // 50 of 200 is a quarter, so the handle's centre belongs a quarter of the bar's width from
        // its left edge, in screen pixels.
        Assert.Equal(bar.X + 0.25f * bar.Width, scene.World.Ui.ScreenRectOf(handle.GameObject).Center.X, 0.01f);
    }
}
