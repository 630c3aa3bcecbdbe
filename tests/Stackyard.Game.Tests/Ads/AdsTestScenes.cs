using Stackyard.Engine;

namespace Stackyard.Game.Tests.Ads;

/// <summary>A bare scene for loader tests; <see cref="Builds"/> counts how often it was entered.</summary>
public sealed class AdsTestScene(string name, Action<GameWorld>? build = null) : ISceneBuilder
{
    public string Name => name;

    public int Builds { get; private set; }

    public void Build(GameWorld world)
    {
        Builds++;
        build?.Invoke(world);
    }

    public static AdsTestScene[] Register(GameWorld world, int count)
    {
        var scenes = new AdsTestScene[count];
        for (var i = 0; i < count; i++)
        {
            scenes[i] = new AdsTestScene("Scene" + i);
            world.Scenes.Register(scenes[i]);
        }
        return scenes;
    }
}
