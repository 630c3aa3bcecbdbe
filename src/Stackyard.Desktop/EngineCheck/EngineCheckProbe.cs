/*
 * Tallies key and pointer presses by polling the world's input in Update, while button clicks
 * arrive through CountClick. Between Awake and OnDestroy it is registered as a state reporter, and
 * Report copies the tallies into the snapshot.
 */
using Stackyard.Engine;

namespace Stackyard.Desktop.EngineCheck;

/// <summary>Counts the input the engine received and reports it in the state snapshot.</summary>
internal sealed class EngineCheckProbe : Component, IStateReporter
{
    /// <summary>
    /// Kept because Enum.GetValues builds a new array on each call and Update walks it.
    /// </summary>
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    public Key LastKey { get; private set; }

    public int KeyPresses { get; private set; }

    public int PointerPresses { get; private set; }

    public int ButtonClicks { get; private set; }

    public Button? Button { get; set; }

    public void CountClick() => ButtonClicks++;

    public void Report(IDictionary<string, object?> state)
    {
        state["lastKey"] = LastKey == Key.None ? null : LastKey.ToString();
        state["keyPresses"] = KeyPresses;
        state["pointerPresses"] = PointerPresses;
        state["buttonClicks"] = ButtonClicks;
        if (Button.IsAlive())
        {
            // Window pixels from the top left, where a test tool clicks.
            var rect = World.Ui.ScreenRectOf(Button.GameObject);
            state["buttonCenterX"] = (int)MathF.Round(rect.Center.X);
            // The rect's Y runs up from the bottom, so it is flipped: height 960 and centre 200
            // give 760.
            state["buttonCenterY"] = (int)MathF.Round(World.Device.ScreenHeight - rect.Center.Y);
        }
    }

    protected override void Awake() => World.StateReporters.Add(this);

    protected override void OnDestroy() => World.StateReporters.Remove(this);

    protected override void Update()
    {
        var input = World.Input;
        if (input.PointerPressed)
        {
            PointerPresses++;
        }
        for (var i = 0; i < AllKeys.Length; i++)
        {
            if (input.GetKeyDown(AllKeys[i]))
            {
                // When several keys go down in one frame, each counts and the last in enum value
                // order stays.
                LastKey = AllKeys[i];
                KeyPresses++;
            }
        }
    }
}
