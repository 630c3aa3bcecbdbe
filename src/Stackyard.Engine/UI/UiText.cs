namespace Stackyard.Engine;

/// <summary>
/// One line of text, placed in its rectangle by <see cref="Alignment"/> and centred vertically. Texts do not catch
/// touches by default, so a label never hides its button or the board beneath it.
/// </summary>
public sealed class UiText : UiGraphic
{
    public UiText()
        : base(raycastTarget: false) => Color = Color.Black;

    public string Text
    {
        get;
        set
        {
            CheckMainThread("UiText.Text");
            field = value;
        }
    } = "";

    /// <summary>Height of the letters in reference pixels.</summary>
    public float FontSize { get; set; } = 40f;

    public UiTextAlignment Alignment { get; set; } = UiTextAlignment.Center;
}
