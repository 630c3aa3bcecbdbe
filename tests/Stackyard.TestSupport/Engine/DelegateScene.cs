using Stackyard.Engine;

namespace Stackyard.TestSupport;

/// <summary>A scene built by a lambda, for tests that need a scene of their own.</summary>
public sealed class DelegateScene(string name, Action<GameWorld> build) : ISceneBuilder
{
    public string Name { get; } = name;

    public void Build(GameWorld world) => build(world);
}
