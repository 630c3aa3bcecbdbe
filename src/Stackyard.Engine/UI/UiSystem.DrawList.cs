namespace Stackyard.Engine;

/// <summary>The draw list: what the renderer draws of the UI, back to front, with the settings from above applied.</summary>
public sealed partial class UiSystem
{
    /// <summary>
    /// Fills <paramref name="items"/> (cleared first) with what to draw, back to front. Graphics that would be
    /// fully transparent are left out. Allocates nothing once the list has grown to size.
    /// </summary>
    public void BuildDrawList(List<UiDrawItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        items.Clear();
        var draw = new DrawVisitor(items, _world.Device.ScreenHeight);
        Walk(ref draw);
    }

    private readonly struct DrawVisitor(List<UiDrawItem> items, float screenHeight) : IGraphicVisitor
    {
        public void Visit(UiGraphic graphic, in UiLayoutState state)
        {
            var color = Multiply(graphic.Color, state.Tint);
            color = color.WithAlpha(color.A * state.Alpha);
            if (color.A <= 0)
            {
                return;
            }
            var rect = state.Rect;
            var topLeft = rect with { Y = screenHeight - rect.Y - rect.Height };
            switch (graphic)
            {
                case UiImage image:
                    items.Add(new UiDrawItem
                    {
                        Kind = UiDrawKind.Image,
                        Rect = topLeft,
                        Color = color,
                        Sprite = image.Sprite,
                        FillAmount = image.FillAmount,
                        FillMethod = image.FillMethod,
                        CornerRadius = image.CornerRadius * Math.Min(state.Scale.X, state.Scale.Y),
                        Source = graphic,
                    });
                    break;
                case UiText text:
                    items.Add(new UiDrawItem
                    {
                        Kind = UiDrawKind.Text,
                        Rect = topLeft,
                        Color = color,
                        FillAmount = 1f,
                        Text = text.Text,
                        FontSize = text.FontSize * state.Scale.Y,
                        Alignment = text.Alignment,
                        Source = graphic,
                    });
                    break;
            }
        }
    }
}
