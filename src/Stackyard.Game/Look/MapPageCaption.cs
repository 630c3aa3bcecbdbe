using System.Globalization;
using Stackyard.Engine;

/// <summary>Writes "Page N of M" for the map page shown, so a player knows where in the town they are.</summary>
public sealed class MapPageCaption : Component
{
    private string[] _captions = [];
    private int _shown = -1;

    public UiText? Caption { get; set; }

    public GameObject[] Pages { get; set; } = [];

    protected override void Update()
    {
        if (Caption is null)
        {
            return;
        }
        if (_captions.Length != Pages.Length)
        {
            _captions = new string[Pages.Length];
            for (var i = 0; i < Pages.Length; i++)
            {
                _captions[i] = string.Create(CultureInfo.InvariantCulture, $"Page {i + 1} of {Pages.Length}");
            }
            _shown = -1;
        }
        var page = Array.FindIndex(Pages, static p => p.ActiveSelf);
        if (page != _shown && page >= 0)
        {
            _shown = page;
            Caption.Text = _captions[page];
        }
    }
}
