using System.Numerics;
using Stackyard.Engine;
using VelmorAdScripts;

/// <summary>
/// The development ad inspector's panel on the ads manager: the state text over the upper part of the screen and,
/// below it, a grid of buttons that load and show each full-screen format on each network, load, show, hide and
/// destroy each network's banner, switch the fill profile and reset consent.
/// </summary>
public static class AdInspectorPanel
{
    public const string CanvasName = "AdInspector";

    /// <summary>Design size of the state text: about 14 window pixels in the default window, where 20 made 10.</summary>
    public const float TextSize = 27;

    private const int LineCount = 31;
    private const float GridTop = -170;
    private const float LineHeight = 34;
    private const float TopMargin = 15;

    private static readonly Vector2 ButtonSize = new(196, 66);
    private static readonly float[] Columns = [-205, -5, 195, 395];
    private const float CaptionX = -420;
    private const float RowStep = 78;

    public static AdInspector Build(GameObject root, AdsManager manager)
    {
        var holder = root.World.CreateObject(CanvasName, root.Transform);
        var canvas = holder.AddComponent<Canvas>();
        canvas.SortOrder = GameCanvasLayers.AdInspector;
        // Nearly opaque: the game behind the text made it hard to read.
        UiFactory.Image(holder.Transform, "Backdrop", Color.FromBytes(12, 16, 28, 248));
        var inspector = holder.AddComponent<AdInspector>();
        inspector.manager = manager;
        inspector.panel = canvas;
        // One text per line, from the top down, over the part above the buttons.
        var lines = new UiText[LineCount];
        for (var i = 0; i < LineCount; i++)
        {
            var line = UiFactory.Text(holder.Transform, "Line" + i, "", TextSize, Color.White);
            line.Alignment = UiTextAlignment.Left;
            line.Rect.Anchored(UiAnchor.Top, new Vector2(1050, LineHeight), new Vector2(0, -TopMargin - LineHeight * (i + 0.5f)));
            lines[i] = line;
        }
        inspector.stateLines = lines;

        // A grid: a caption per row, then Load and Show for the first network and for the second. Its last row stays
        // clear of a bottom banner, which the SDKs draw above everything.
        var y = GridTop;
        Caption(holder.Transform, "", y);
        Caption(holder.Transform, "AdMob", y, Columns[0] + 100);
        Caption(holder.Transform, "Unity", y, Columns[2] + 100);
        var rows = new (AdTypes Format, bool OnUnity)[]
        {
            (AdTypes.Interstitial, true), (AdTypes.InterstitialSplash, false), (AdTypes.Rewarded, true), (AdTypes.AppOpen, false),
        };
        foreach (var (format, onUnity) in rows)
        {
            y -= RowStep;
            Caption(holder.Transform, Short(format), y);
            FullscreenButtons(holder.Transform, inspector, AdNetworks.Admob, "Admob", format, Columns[0], y);
            if (onUnity)
            {
                FullscreenButtons(holder.Transform, inspector, AdNetworks.Unity, "Unity", format, Columns[2], y);
            }
        }
        foreach (var (name, network) in new[] { ("Admob", AdNetworks.Admob), ("Unity", AdNetworks.Unity) })
        {
            y -= RowStep;
            Caption(holder.Transform, (network == AdNetworks.Admob ? "AdMob" : "Unity") + " banner", y);
            var actions = new[] { BannerActions.Load, BannerActions.Show, BannerActions.Hide, BannerActions.Destroy };
            for (var i = 0; i < actions.Length; i++)
            {
                var action = actions[i];
                Button(holder.Transform, $"Inspector{name}{action}Banner", action.ToString(), new Vector2(Columns[i], y), () => inspector.Banner(network, action));
            }
        }
        y -= RowStep + 10;
        var profile = Button(holder.Transform, "InspectorProfile", "Profile", new Vector2(-360, y), inspector.NextProfile, 300);
        inspector.profileLabel = profile.GetComponentInChildren<UiText>();
        Button(holder.Transform, "InspectorResetConsent", "Reset consent", new Vector2(-20, y), inspector.ResetConsent, 300);
        Button(holder.Transform, "InspectorClose", "Close (F10)", new Vector2(330, y), inspector.Toggle, 300);
        canvas.Enabled = false;
        return inspector;
    }

    private static void FullscreenButtons(Transform parent, AdInspector inspector, AdNetworks network, string name, AdTypes format, float x, float y)
    {
        Button(parent, $"Inspector{name}Load{format}", "Load", new Vector2(x, y), () => inspector.Load(network, format));
        Button(parent, $"Inspector{name}Show{format}", "Show", new Vector2(x + 200, y), () => inspector.Show(network, format));
    }

    private static void Caption(Transform parent, string text, float y, float x = CaptionX)
    {
        if (text.Length == 0)
        {
            return;
        }
        var label = UiFactory.Text(parent, "Caption " + text, text, TextSize, Color.White);
        label.Rect.Anchored(UiAnchor.Center, new Vector2(230, ButtonSize.Y), new Vector2(x, y));
    }

    private static string Short(AdTypes format) => format switch
    {
        AdTypes.InterstitialSplash => "Splash",
        AdTypes.AppOpen => "App-open",
        _ => format.ToString(),
    };

    private static Button Button(Transform parent, string name, string caption, Vector2 position, Action onClick, float width = 0)
    {
        var size = width > 0 ? new Vector2(width, ButtonSize.Y) : ButtonSize;
        var button = UiKit.TextButton(parent, name, caption, size, position, UiKit.Calm, onClick);
        if (button.GetComponentInChildren<UiText>() is { } label)
        {
            label.FontSize = TextSize;
            label.Color = Color.White;
        }
        return button;
    }
}
