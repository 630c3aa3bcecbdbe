namespace Stackyard.Engine;

/// <summary>
/// Settings for a whole subtree: its opacity multiplies every graphic below; a non-interactable group makes the
/// buttons below ignore touches; a group that does not block raycasts lets touches pass through its graphics to what
/// lies beneath. Nested groups combine (alpha multiplied, the switches and-ed). A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : UiBehaviour
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set
        {
            CheckMainThread("CanvasGroup.Alpha");
            _alpha = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
        }
    }

    public bool Interactable
    {
        get;
        set
        {
            CheckMainThread("CanvasGroup.Interactable");
            field = value;
        }
    } = true;

    public bool BlocksRaycasts
    {
        get;
        set
        {
            CheckMainThread("CanvasGroup.BlocksRaycasts");
            field = value;
        }
    } = true;
}
