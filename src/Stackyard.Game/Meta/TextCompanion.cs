using Stackyard.Engine;

/// <summary>Shows a companion object (a unit beside an amount) exactly while its text has something in it.</summary>
public sealed class TextCompanion : Component
{
    public UiText? Text { get; set; }

    public GameObject? Companion { get; set; }

    protected override void Update()
    {
        if (Text is null || Companion is null)
        {
            return;
        }
        var shown = Text.Text.Length > 0;
        if (Companion.ActiveSelf != shown)
        {
            Companion.SetActive(shown);
        }
    }
}
