namespace Stackyard.Engine;

/// <summary>
/// A touchable widget. A press on a raycast graphic of this object or its children raises <see cref="OnPress"/>;
/// the release raises <see cref="OnRelease"/> wherever the pointer is, then <see cref="OnClick"/> when the pointer
/// is still over this button. A button that is not interactable (itself or through a canvas group above) still
/// catches touches but ignores them, and draws dimmed.
/// </summary>
public sealed class Button : UiBehaviour
{
    public bool Interactable
    {
        get;
        set
        {
            CheckMainThread("Button.Interactable");
            field = value;
        }
    } = true;

    public UiEvent OnClick { get; } = new();

    public UiEvent OnPress { get; } = new();

    public UiEvent OnRelease { get; } = new();

    /// <summary>Pressed and not yet released.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Pressed and the pointer is over it now, so it draws pressed.</summary>
    public bool IsPressedOver { get; internal set; }
}
