/*
 * Builds a hidden canvas under the given root and wires it to a new AdInspector, which receives
 * the ads manager, the canvas and the text lines it needs. Build runs once, from the ads manager's
 * template and in development builds only. Nothing here loads or shows an ad: each button only
 * forwards its tap to the inspector, so a change of behaviour belongs there and a change of layout
 * here.
 */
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

    private const int LineCount = 50;
    private const float LineHeight = 25;

    private static readonly Vector2 ButtonSize = new(250, 70);

    public static AdInspector Build(GameObject root, AdsManager manager)
    {
        var holder = root.World.CreateObject(CanvasName, root.Transform);
        var canvas = holder.AddComponent<Canvas>();
        canvas.SortOrder = GameCanvasLayers.AdInspector;
        UiFactory.Image(holder.Transform, "Backdrop", Color.FromBytes(12, 16, 28, 225));
        var inspector = holder.AddComponent<AdInspector>();
        inspector.manager = manager;
        inspector.panel = canvas;
        // One text per line, from the top down: fifty lines of state and events fill the part above the buttons.
        var lines = new UiText[LineCount];
        for (var i = 0; i < LineCount; i++)
        {
            var line = UiFactory.Text(holder.Transform, "Line" + i, "", 20, Color.White);
            line.Alignment = UiTextAlignment.Left;
            line.Rect.Anchored(UiAnchor.Top, new Vector2(1040, LineHeight), new Vector2(0, -20 - LineHeight * (i + 0.5f)));
            lines[i] = line;
        }
        inspector.stateLines = lines;

        var rows = new (string Name, AdNetworks Network, AdTypes[] Formats)[]
        {
            ("Admob", AdNetworks.Admob, [AdTypes.Interstitial, AdTypes.InterstitialSplash, AdTypes.Rewarded, AdTypes.AppOpen]),
            ("Unity", AdNetworks.Unity, [AdTypes.Interstitial, AdTypes.Rewarded]),
        };
        // Each network takes two button rows, load above show, 80 apart, and the next network
        // starts 170 lower: -400 and -480, then -570 and -650. A third network would reach -740
        // and -820 and run into the fixed row at -800.
        var y = -400f;
        foreach (var (name, network, formats) in rows)
        {
            // Buttons 250 wide at steps of 260 leave gaps of 10; four formats fill -390 to 390, so
            // a fifth would break the symmetry.
            var x = -390f;
            foreach (var format in formats)
            {
                Button(holder.Transform, $"Inspector{name}Load{format}", $"{name} load {Short(format)}", new Vector2(x, y), () => inspector.Load(network, format));
                Button(holder.Transform, $"Inspector{name}Show{format}", $"{name} show {Short(format)}", new Vector2(x, y - 80), () => inspector.Show(network, format));
                x += 260;
            }
            y -= 170;
        }
        var profile = Button(holder.Transform, "InspectorProfile", "Profile", new Vector2(-390, -800), inspector.NextProfile);
        inspector.profileLabel = profile.GetComponentInChildren<UiText>();
        Button(holder.Transform, "InspectorResetConsent", "Reset consent", new Vector2(-130, -800), inspector.ResetConsent);
        Button(holder.Transform, "InspectorClose", "Close (F10)", new Vector2(390, -800), inspector.Toggle);
        // Only the canvas is switched off, so the object and its inspector stay active while the
        // panel is hidden.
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
            label.FontSize = 24;
            label.Color = Color.White;
        }
        return button;
    }
}
