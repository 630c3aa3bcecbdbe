namespace Stackyard.Engine;

/// <summary>Builds one scene's objects by code; the world holds creation steps back until it returns.</summary>
public interface ISceneBuilder
{
    string Name { get; }

    void Build(GameWorld world);
}
