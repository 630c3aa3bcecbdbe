using Stackyard.Engine;
using Stackyard.Engine.Tests.Support;
using Stackyard.Game.Tests.Shared;
using VelmorAdScripts;

namespace Stackyard.Game.Tests.Ads;

/// <summary>
/// A development-build test world with the ad framework's assets and three bare scenes (splash, menu, level),
/// entered at the splash, with the ads manager made from its template.
/// </summary>
public sealed class AdsWorld : IDisposable
{
    public AdsWorld(int seed = 1, bool development = true)
    {
        Test = GameTestWorld.Create(seed, development);
        AdsAssets.Register(World);
        Scenes = AdsTestScene.Register(World, 3);
        World.Scenes.LoadScene(0);
        Test.Step();
        Manager = AdsManager.Instance!;
        Test.Step();
    }

    public TestWorld Test { get; }

    public GameWorld World => Test.World;

    public AdsTestScene[] Scenes { get; }

    public AdsManager Manager { get; }

    public int ActiveScene => World.Scenes.ActiveScene.BuildIndex;

    public void Enter(int index)
    {
        World.Scenes.LoadScene(index);
        Test.Step();
    }

    public int Logged(string line) => Test.Log.Count(line);

    public void Dispose() => Test.Dispose();
}
