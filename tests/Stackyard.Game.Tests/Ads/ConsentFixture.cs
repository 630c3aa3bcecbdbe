/*
 * Sets up one consent handler in a bare world, without the game's scenes, so that tests can drive
 * it directly. A test hands Recorder's callback to the handler, waits with WaitForForm, presses a
 * button with Answer and then waits with WaitForCompletions before reading Completions. The waits
 * advance the simulated world, so nothing happens between them unless the test runs frames itself.
 */
using System.Numerics;
using Stackyard.Engine;
using Stackyard.Game.Tests.Shared;
using Stackyard.Sdk.Consent;
using Stackyard.Sdk.Simulation;
using VelmorAdScripts;

namespace Stackyard.Game.Tests.Ads;

/// <summary>A world with the simulated SDKs and an <see cref="AdsConsentHandler"/> wired to a popup canvas, its text and a privacy button.</summary>
public sealed class ConsentFixture : IDisposable
{
    private readonly List<(string? Message, bool OnMainThread)> _completions = [];
    /// <summary>
    /// Guards _completions, because a completion may arrive on a thread other than the one running
    /// the test.
    /// </summary>
    private readonly Lock _lock = new();

    public ConsentFixture(AdsProfile profile = AdsProfile.Test, DebugGeography? geography = null, string? dataFolder = null, int seed = 1,
        bool development = false)
    {
        Test = GameTestWorld.Create(seed, development, dataFolder);
        Sdks = AdSdkSuite.Install(World, new AdSdkOptions { Profile = profile, Seed = seed, ForcedDebugGeography = geography });
        // This and the debug flag below are static, so each fixture sets them for its own world
        // before the handler is added.
        GameContext.AdSdks = Sdks;
        Temp.IsDebugBuild = development;
        var popup = UiFactory.Canvas(World, "Consent Error Popup");
        ErrorText = UiFactory.Text(popup.Transform, "Error Text", "");
        var menu = UiFactory.Canvas(World, "Menu");
        PrivacyButton = UiFactory.Button(menu.Transform, "Privacy", new Vector2(200, 80), Vector2.Zero, Color.White, "Privacy");
        Handler = World.CreateObject("Consent").AddComponent<AdsConsentHandler>();
        // The references are assigned before the first Step, so that frame already finds the
        // popup, text and button in place.
        Handler.myCanvas = popup;
        Handler._errorText = ErrorText;
        Handler._privacyButton = PrivacyButton;
        Test.Step();
    }

    public TestWorld Test { get; }

    public GameWorld World => Test.World;

    public AdSdkSuite Sdks { get; }

    public AdsConsentHandler Handler { get; }

    public UiText ErrorText { get; }

    public Button PrivacyButton { get; }

    public bool PopupShown => Handler.myCanvas!.Enabled;

    public IReadOnlyList<(string? Message, bool OnMainThread)> Completions
    {
        get
        {
            lock (_lock)
            {
                // Returns a copy made under the lock, so a caller can go through it while further
                // completions are being added.
                return [.. _completions];
            }
        }
    }

    /// <summary>A completion for the handler that records what it heard and on which thread.</summary>
    public Action<string?> Recorder() => message =>
    {
        lock (_lock)
        {
            // The thread is checked inside the callback, as it would be too late to tell once the
            // test reads the list.
            _completions.Add((message, World.MainThread.IsMainThread));
        }
    };

    /// <summary>
    /// Returns true for more completions than asked for as well; a test that needs an exact number
    /// has to check Completions itself.
    /// </summary>
    public bool WaitForCompletions(int count, double seconds = 5) => Test.RunUntil(() => Completions.Count >= count, seconds);

    public bool WaitForForm(double seconds = 5) => Test.RunUntil(() => Sdks.Overlay.IsShowingForm, seconds);

    /// <summary>Presses the form's Consent or Do not consent button through the pointer.</summary>
    public void Answer(bool consent)
    {
        // A form must already be showing, so call WaitForForm first; otherwise the assertion below
        // fails the test.
        var form = Sdks.Overlay.ShowingForm;
        Assert.NotNull(form);
        var button = consent ? form.ConsentButton! : form.DoNotConsentButton!;
        Test.Click(World.Ui.ScreenRectOf(button.GameObject).Center);
    }

    public void Dispose() => Test.Dispose();
}
