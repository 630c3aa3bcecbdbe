/*
 * Tells whether a UiDrawItem is to be drawn as image or text.
 */
namespace Stackyard.Engine;

public enum UiDrawKind
{
    Image,
    Text,
}
