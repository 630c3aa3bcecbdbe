using Stackyard.Engine;
using VelmorAdScripts;

/// <summary>
/// Says on the button itself, from the frame it is pressed, that its ad is on the way: the caption reads
/// <see cref="Text"/> while the trigger waits for its ad (or for the carry-on without one), and its own words again
/// after. The trigger dims the button meanwhile.
/// </summary>
public sealed class AdWaitCaption : Component
{
    public const string Text = "Loading ad...";

    public AdTrigger? Trigger;
    public UiText? Caption;

    private string? _own;

    protected override void Update()
    {
        if (Trigger is null || Caption is null)
        {
            return;
        }
        if (Trigger.IsAwaitingAd)
        {
            _own ??= Caption.Text;
            Caption.Text = Text;
        }
        else if (_own is not null)
        {
            Caption.Text = _own;
            _own = null;
        }
    }
}
