namespace Stackyard.Engine;

/// <summary>Something drawn in the object's rectangle: an <see cref="UiImage"/> or an <see cref="UiText"/>.</summary>
public abstract class UiGraphic : UiBehaviour
{
    private protected UiGraphic(bool raycastTarget) => RaycastTarget = raycastTarget;

    /// <summary>Tint; the renderer multiplies in the alpha of every canvas group above.</summary>
    public Color Color
    {
        get;
        set
        {
            CheckMainThread("UiGraphic.Color");
            field = value;
        }
    } = Color.White;

    /// <summary>Whether the graphic catches touches (and so hides what lies under it from them).</summary>
    public bool RaycastTarget { get; set; }
}
