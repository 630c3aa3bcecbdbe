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
        UiText? state = null;
        var toggle = UiKit.TextButton(card, ShapesButtonName, "", new Vector2(220, 110), new Vector2(280, 120), UiKit.Accent, () =>
        {
            AudioManager.Instance?.Play("Click");
            ColorBlindShapes.Toggle(world);
            state!.Text = Caption(world);
        });
        state = toggle.GameObject.GetComponentInChildren<UiText>()!;
        state.Text = Caption(world);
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

    private static string Caption(GameWorld world) => ColorBlindShapes.IsOn(world) ? "On" : "Off";
}
