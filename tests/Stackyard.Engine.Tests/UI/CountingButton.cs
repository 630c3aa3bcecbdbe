namespace Stackyard.Engine.Tests.UI;

/// <summary>A button with a listener on each of its events that counts calls.</summary>
internal sealed class CountingButton
{
    public CountingButton(Button button)
    {
        Button = button;
        button.OnPress.AddListener(() => Presses++);
        button.OnRelease.AddListener(() => Releases++);
        button.OnClick.AddListener(() => Clicks++);
    }

    public Button Button { get; }

    public int Presses { get; private set; }

    public int Releases { get; private set; }

    public int Clicks { get; private set; }

    public GameObject GameObject => Button.GameObject;
}
