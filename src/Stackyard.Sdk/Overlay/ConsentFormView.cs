/*
 * Shows the consent choice as a modal card and hands the answer to the opener as a boolean, true
 * for consent. Open creates the shade, stores the kind and callback on the view, then has Build
 * lay out the card. Both buttons lead to Answer, which accepts the first tap, removes the dialog
 * and reports the choice.
 */
using System.Numerics;
using Stackyard.Engine;
using Stackyard.Sdk.Consent;
using static Stackyard.Sdk.Overlay.OverlayWidgets;

namespace Stackyard.Sdk.Overlay;

/// <summary>
/// The consent module's modal dialog on the SDK overlay: a shade that takes every touch, a card that explains the
/// choice, and the buttons Consent and Do not consent. The privacy options form is the same dialog, also saying
/// what the player chose before.
/// </summary>
public sealed class ConsentFormView : Component
{
    private Action<bool>? _onChoice;

    public ConsentFormKind Kind { get; private set; }

    public Button? ConsentButton { get; private set; }

    public Button? DoNotConsentButton { get; private set; }

    /// <summary>
    /// Turns true only through one of the two buttons; a dialog destroyed in another way reports no
    /// choice.
    /// </summary>
    public bool IsAnswered { get; private set; }

    internal static ConsentFormView Open(Transform canvas, ConsentFormKind kind, ConsentStatus current, Action<bool> onChoice)
    {
        var shade = UiFactory.Image(canvas, kind == ConsentFormKind.Consent ? "Consent Form" : "Privacy Options Form", OverlayStyle.Shade);
        var view = shade.GameObject.AddComponent<ConsentFormView>();
        view.Kind = kind;
        view._onChoice = onChoice;
        // Comes after Kind is set, because Build picks the title and the extra line from it.
        view.Build(shade.Transform, current);
        return view;
    }

    private void Build(Transform root, ConsentStatus current)
    {
        var card = UiFactory.Image(root, "Card", OverlayStyle.Card);
        card.Rect.Centered(new Vector2(940, 900));
        card.CornerRadius = 36;
        var title = Kind == ConsentFormKind.Consent ? "This app asks for your consent" : "Privacy options";
        Line(card.Transform, "Title", title, 56, OverlayStyle.Ink, new Vector2(880, 80), new Vector2(0, 340));
        string[] lines =
        [
            "This app and its ad partners would like to",
            "use data from this device to show ads",
            "that suit you and to measure them.",
            "You can change your choice later",
            "in the privacy options.",
        ];
        for (var i = 0; i < lines.Length; i++)
        {
            // Lines are 54 high and step down by 56, leaving a gap of 2: the five sit at 230, 174,
            // 118, 62 and 6.
            Line(card.Transform, $"Text {i + 1}", lines[i], 38, OverlayStyle.Ink, new Vector2(880, 54), new Vector2(0, 230 - 56 * i));
        }
        if (Kind == ConsentFormKind.PrivacyOptions)
        {
            // Any status other than Obtained, including one where the player has not been asked,
            // is shown as no consent.
            var choice = current == ConsentStatus.Obtained ? "Your choice now: consent given" : "Your choice now: no consent";
            // Fits between the last text line, whose lower edge is at -21, and the Consent button,
            // whose upper edge is at -150: this line covers -63 to -117.
            Line(card.Transform, "Current Choice", choice, 38, OverlayStyle.Muted, new Vector2(880, 54), new Vector2(0, -90));
        }
        ConsentButton = Pill(card.Transform, "Consent", "Consent", new Vector2(800, 120), new Vector2(0, -210), OverlayStyle.Primary, Color.White);
        ConsentButton.OnClick.AddListener(() => Answer(true));
        DoNotConsentButton = Pill(card.Transform, "Do Not Consent", "Do not consent", new Vector2(800, 120), new Vector2(0, -350),
            OverlayStyle.Secondary, OverlayStyle.Ink);
        DoNotConsentButton.OnClick.AddListener(() => Answer(false));
    }

    private void Answer(bool consented)
    {
        if (IsAnswered)
        {
            return;
        }
        // Set before the callback runs, so a tap on the other button cannot send a second,
        // conflicting answer. The dialog is marked for destruction first, which lets the callback
        // open another form without this one staying behind.
        IsAnswered = true;
        World.Destroy(GameObject);
        _onChoice?.Invoke(consented);
    }
}
