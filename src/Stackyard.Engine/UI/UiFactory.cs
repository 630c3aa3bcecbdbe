using System.Numerics;

namespace Stackyard.Engine;

/// <summary>
/// Builds common UI objects in one call each. Every object gets a <see cref="UiRect"/>; place it afterwards through
/// the widget's <see cref="UiBehaviour.Rect"/> (<c>UiFactory.Text(panel, "Title", "Level 1").Rect.Anchored(...)</c>).
/// </summary>
public static class UiFactory
{
    /// <summary>A root object with a canvas, drawn in <paramref name="sortOrder"/>.</summary>
    public static Canvas Canvas(GameWorld world, string name, int sortOrder = CanvasLayers.Default)
    {
        ArgumentNullException.ThrowIfNull(world);
        var canvas = world.CreateObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty rectangle filling <paramref name="parent"/>: a panel or group to hold other widgets.</summary>
    public static UiRect Rect(Transform parent, string name) => CreateRect(parent, name).Stretch();

    /// <summary>An image filling <paramref name="parent"/>.</summary>
    public static UiImage Image(Transform parent, string name, Color color, Sprite? sprite = null)
    {
        var image = Rect(parent, name).GameObject.AddComponent<UiImage>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    /// <summary>A text filling <paramref name="parent"/>.</summary>
    public static UiText Text(Transform parent, string name, string text, float fontSize = 40f, Color? color = null)
    {
        var label = Rect(parent, name).GameObject.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Color.Black;
        return label;
    }

    /// <summary>
    /// A button of <paramref name="size"/> centred <paramref name="position"/> from the parent's centre: an image that
    /// catches the touch, and a child text "Label" when <paramref name="label"/> is given.
    /// </summary>
    public static Button Button(
        Transform parent, string name, Vector2 size, Vector2 position, Color color, string? label = null, Sprite? sprite = null)
    {
        var rect = CreateRect(parent, name).Centered(size, position);
        var image = rect.GameObject.AddComponent<UiImage>();
        image.Color = color;
        image.Sprite = sprite;
        if (label is not null)
        {
            Text(rect.Transform, "Label", label, Math.Max(1f, size.Y * 0.45f));
        }
        return rect.GameObject.AddComponent<Button>();
    }

    /// <summary>
    /// A horizontal bar of <paramref name="size"/> centred <paramref name="position"/> from the parent's centre: a
    /// background image and a child "Fill" image that the value fills from the left.
    /// </summary>
    public static Slider Slider(Transform parent, string name, Vector2 size, Vector2 position, Color background, Color fill)
    {
        var rect = CreateRect(parent, name).Centered(size, position);
        var back = rect.GameObject.AddComponent<UiImage>();
        back.Color = background;
        back.RaycastTarget = false;
        var fillImage = Image(rect.Transform, "Fill", fill);
        fillImage.FillMethod = UiFillMethod.Horizontal;
        fillImage.RaycastTarget = false;
        var slider = rect.GameObject.AddComponent<Slider>();
        slider.Fill = fillImage;
        return slider;
    }

    private static UiRect CreateRect(Transform parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return parent.GameObject.World.CreateObject(name, parent).AddComponent<UiRect>();
    }
}
