using System.Numerics;
using Stackyard.Engine;

/// <summary>
/// The menu's settings: the colour-blind shapes switch (each tile colour also gets a pattern and a badge shape),
/// kept in the key/value settings, and the consent module's privacy options, where the player changes the answer
/// about ads (usable whenever the module says there are options). The tiles of the menu's board show the change at once.
/// </summary>
public static class SettingsPanel
{
    public const string PanelName = "SettingsPanel";
    public const string ShapesButtonName = "ColorBlindButton";
    public const string PrivacyOptionsButtonName = "PrivacyOptionsButton";

    private static readonly Sprite CogSprite = new("Cog", SpriteShape.Cog);
    private static readonly Sprite CloseSprite = new("Close", SpriteShape.Close);
    private static readonly Sprite KnobSprite = new("Knob", SpriteShape.Circle);
    private static readonly Vector2 SwitchSize = new(220, 110);
    private const float KnobSize = 86;
    private static readonly Color SwitchOn = Color.FromBytes(70, 170, 90);
    private static readonly Color SwitchOff = Color.FromBytes(150, 140, 134);

    /// <summary>
    /// The cog button at <paramref name="position"/> that opens the panel <paramref name="panel"/> gives; the panel is
    /// built later with <see cref="AddPanel"/>, so it is drawn over the menu's other buttons.
    /// </summary>
    public static Button AddButton(Transform root, Vector2 position, Func<GameObject?> panel)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(panel);
        var cog = UiKit.IconButton(root, "SettingsButton", CogSprite, new Vector2(130, 130), position, () =>
        {
            AudioManager.Instance?.Play("Click");
            panel()?.SetActive(true);
        });
        if (cog.GetComponent<UiImage>() is { } cogImage)
        {
            cogImage.Color = UiKit.Calm;
        }
        return cog;
    }

    /// <summary>The settings panel, closed.</summary>
    public static GameObject AddPanel(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var world = root.GameObject.World;
        var panel = UiKit.Panel(root, PanelName, UiKit.Shade);
        var card = UiKit.Card(panel.Transform, "Card", new Vector2(900, 700), Vector2.Zero, UiKit.Paper).Transform;
        UiKit.Label(card, "Title", "Settings", new Vector2(760, 110), new Vector2(0, 260), 80);
        UiKit.Label(card, "ShapesCaption", "Colour-blind shapes", new Vector2(520, 80), new Vector2(-130, 120), 52).Alignment = UiTextAlignment.Left;
        UiKit.Label(card, "ShapesHint", "Each colour also gets its own pattern and shape.", new Vector2(800, 60), new Vector2(0, 25), 38, UiKit.Muted);
        AddPrivacyOptions(card);
        ShapesSwitch? shown = null;
        var toggle = UiKit.TextButton(card, ShapesButtonName, "", SwitchSize, new Vector2(280, 120), SwitchOff, () =>
        {
            AudioManager.Instance?.Play("Click");
            ColorBlindShapes.Toggle(world);
            shown!.Show(ColorBlindShapes.IsOn(world));
        });
        var knob = UiFactory.Image(toggle.Transform, "Knob", Color.White, KnobSprite);
        shown = new ShapesSwitch(toggle.GetComponent<UiImage>()!, toggle.GameObject.GetComponentInChildren<UiText>()!, knob);
        shown.Show(ColorBlindShapes.IsOn(world));
        var close = UiKit.IconButton(card, "CloseButton", CloseSprite, new Vector2(90, 90), new Vector2(380, 290), () => panel.SetActive(false));
        if (close.GetComponent<UiImage>() is { } closeImage)
        {
            closeImage.Color = UiKit.Ink;
        }
        panel.SetActive(false);
        return panel;
    }

    private static void AddPrivacyOptions(Transform card)
    {
        UiKit.Label(card, "PrivacyCaption", "Ads and privacy", new Vector2(520, 80), new Vector2(-130, -120), 52).Alignment = UiTextAlignment.Left;
        UiKit.Label(card, "PrivacyHint", "Change your answer about ads and your data.", new Vector2(800, 60), new Vector2(0, -215), 38, UiKit.Muted);
        var button = UiKit.TextButton(card, PrivacyOptionsButtonName, "Change", new Vector2(220, 110), new Vector2(280, -120), UiKit.Calm, () =>
        {
            AudioManager.Instance?.Play("Click");
            VelmorAdScripts.AdsManager.Instance?.FncShowPrivacyOptionsForm();
        });
        button.Interactable = false;
        button.GameObject.AddComponent<VelmorAdScripts.PrivacyOptionsAvailability>().button = button;
    }

    /// <summary>
    /// A switch that reads at a glance: on, a green track with its knob to the right and "On" beside it; off, a grey
    /// track with the knob to the left and "Off".
    /// </summary>
    private sealed class ShapesSwitch(UiImage track, UiText caption, UiImage knob)
    {
        public void Show(bool on)
        {
            track.Color = on ? SwitchOn : SwitchOff;
            caption.Text = on ? "On" : "Off";
            caption.Color = Color.White;
            var side = SwitchSize.X / 2 - KnobSize / 2 - 10;
            knob.Rect.Centered(new Vector2(KnobSize, KnobSize), new Vector2(on ? side : -side, 0));
            caption.Rect.Centered(new Vector2(SwitchSize.X - KnobSize, SwitchSize.Y), new Vector2(on ? -KnobSize / 2 + 6 : KnobSize / 2 - 6, 0));
        }
    }
}
