namespace Stackyard.Engine;

/// <summary>Horizontal placement of a text in its rectangle; texts are always centred vertically.</summary>
public enum UiTextAlignment
{
    Left,
    Center,
    Right,
}
