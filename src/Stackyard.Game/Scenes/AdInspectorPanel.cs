using System.Numerics;
using Stackyard.Engine;
using VelmorAdScripts;

/// <summary>
/// The development ad inspector's panel on the ads manager: the state text over the upper part of the screen and,
/// below it, a button per format and network to load and to show, the fill profile and consent reset.
/// </summary>
public static class AdInspectorPanel
{
    public const string CanvasName = "AdInspector";

    private static readonly Vector2 ButtonSize = new(250, 78);

    public static AdInspector Build(GameObject root, AdsManager manager)
    {
        var holder = root.World.CreateObject(CanvasName, root.Transform);
        var canvas = holder.AddComponent<Canvas>();
        canvas.SortOrder = GameCanvasLayers.AdInspector;
        UiFactory.Image(holder.Transform, "Backdrop", Color.FromBytes(12, 16, 28, 225));
        var inspector = holder.AddComponent<AdInspector>();
        inspector.manager = manager;
        inspector.panel = canvas;
        var state = UiFactory.Text(holder.Transform, "State", "", 22, Color.White);
        state.Alignment = UiTextAlignment.Left;
        state.Rect.Anchored(UiAnchor.Top, new Vector2(1040, 1180), new Vector2(0, -610));
        inspector.stateText = state;

        var rows = new (string Name, AdNetworks Network, AdTypes[] Formats)[]
        {
            ("Admob", AdNetworks.Admob, [AdTypes.Interstitial, AdTypes.InterstitialSplash, AdTypes.Rewarded, AdTypes.AppOpen]),
            ("Unity", AdNetworks.Unity, [AdTypes.Interstitial, AdTypes.Rewarded]),
        };
        var y = -320f;
        foreach (var (name, network, formats) in rows)
        {
            var x = -390f;
            foreach (var format in formats)
            {
                Button(holder.Transform, $"Inspector{name}Load{format}", $"{name} load {Short(format)}", new Vector2(x, y), () => inspector.Load(network, format));
                Button(holder.Transform, $"Inspector{name}Show{format}", $"{name} show {Short(format)}", new Vector2(x, y - 90), () => inspector.Show(network, format));
                x += 260;
            }
            y -= 190;
        }
        var profile = Button(holder.Transform, "InspectorProfile", "Profile", new Vector2(-390, -700), inspector.NextProfile);
        inspector.profileLabel = profile.GetComponentInChildren<UiText>();
        Button(holder.Transform, "InspectorResetConsent", "Reset consent", new Vector2(-130, -700), inspector.ResetConsent);
        Button(holder.Transform, "InspectorClose", "Close (F10)", new Vector2(390, -700), inspector.Toggle);
        canvas.Enabled = false;
        return inspector;
    }

    private static string Short(AdTypes format) => format switch
    {
        AdTypes.InterstitialSplash => "splash",
        AdTypes.AppOpen => "app-open",
        _ => format.ToString().ToLowerInvariant(),
    };

    private static Button Button(Transform parent, string name, string caption, Vector2 position, Action onClick)
    {
        var button = UiKit.TextButton(parent, name, caption, ButtonSize, position, UiKit.Calm, onClick);
        if (button.GetComponentInChildren<UiText>() is { } label)
        {
            label.FontSize = 26;
            label.Color = Color.White;
        }
        return button;
    }
}
