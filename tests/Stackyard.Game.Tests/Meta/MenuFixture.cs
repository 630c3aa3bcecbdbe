using Microsoft.Extensions.Time.Testing;
using Stackyard.Engine;
using Stackyard.Game.Tests.Shared;
using VelmorAdScripts;

namespace Stackyard.Game.Tests.Meta;

/// <summary>
/// The real main menu in a test world. A second fixture on the same data folder and clock is a restart of the game.
/// </summary>
public sealed class MenuFixture : IDisposable
{
    public MenuFixture(string? dataFolder = null, FakeTimeProvider? clock = null, Action<KeyValueStore>? stored = null)
    {
        Test = new TestWorld(dataFolder: dataFolder, clock: clock);
        GameContext.World = World;
        StackyardGame.Install(World, GameTestWorld.AdSdks(World));
        stored?.Invoke(World.Storage.Settings);
        World.Scenes.LoadScene(StackyardGame.MainMenuSceneIndex);
        Test.Step();
    }

    public TestWorld Test { get; }

    public GameWorld World => Test.World;

    public KeyValueStore Settings => World.Storage.Settings;

    public Dailyreward Daily => World.FindObjectOfType<Dailyreward>() ?? throw new InvalidOperationException("No daily reward.");

    public spinTimer Spin => World.FindObjectOfType<spinTimer>() ?? throw new InvalidOperationException("No spin timer.");

    public TestAds Ads => World.FindObjectOfType<TestAds>() ?? throw new InvalidOperationException("No reward panel.");

    public Button SpinButton => Spin.reward!.RequireComponent<Button>();

    public string SpinLabel => Spin.timmer!.RequireComponent<UiText>().Text;

    /// <summary>Which day slots show their claimed mark, as a string of seven 0/1 digits.</summary>
    public string Marks => string.Concat(Daily.weekdays.Select(slot => slot.Transform.GetChild(0).GameObject.ActiveSelf ? '1' : '0'));

    /// <summary>Presses and releases the pointer on the centre of the active button of this name.</summary>
    public void Click(string buttonName)
    {
        var button = World.Ui.FindButton(buttonName) ?? throw new InvalidOperationException($"No active button \"{buttonName}\".");
        Test.Click(World.Ui.ScreenRectOf(button.GameObject).Center);
    }

    public void Dispose() => Test.Dispose();
}
