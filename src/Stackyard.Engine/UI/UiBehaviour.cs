namespace Stackyard.Engine;

/// <summary>A component of a UI object: it lives on a <see cref="UiRect"/> under a <see cref="Canvas"/>.</summary>
public abstract class UiBehaviour : Component
{
    /// <summary>
    /// The object's rectangle. An object without one fills its parent, so a stretched rectangle is added on first
    /// use; the layout does not change by it.
    /// </summary>
    public UiRect Rect => GameObject.GetComponent<UiRect>() ?? GameObject.AddComponent<UiRect>().Stretch();
}
