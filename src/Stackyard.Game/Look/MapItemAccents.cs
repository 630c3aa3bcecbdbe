using Stackyard.Engine;

/// <summary>
/// Keeps a map item's coloured details (windows, doors, fruit) as dark as the item itself while it is unbuilt, and
/// brings their colour back as the build fade turns the item white, so an unbuilt item shows no coloured windows.
/// </summary>
public sealed class MapItemAccents : Component
{
    private readonly List<(Material Material, Color Color)> _accents = [];
    private MeshRenderer? _body;

    protected override void Awake()
    {
        _body = GetComponent<MeshRenderer>();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var part = Transform.GetChild(i);
            for (var j = 0; j < part.ChildCount; j++)
            {
                if (part.GetChild(j).GameObject.GetComponent<MeshRenderer>() is { } accent)
                {
                    _accents.Add((accent.Material, accent.Material.Color));
                }
            }
        }
    }

    protected override void Update()
    {
        if (_body is null)
        {
            return;
        }
        var built = _body.Material.Color.R;
        for (var i = 0; i < _accents.Count; i++)
        {
            var (material, color) = _accents[i];
            material.Color = Color.Lerp(Color.Black, color, built);
        }
    }
}
