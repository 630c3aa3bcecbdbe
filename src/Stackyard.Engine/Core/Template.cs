namespace Stackyard.Engine;

/// <summary>
/// A recipe for an object tree, the stand-in for a prefab: <see cref="GameWorld.Instantiate"/> runs it on a fresh
/// root object while creation steps are held back, so every component sees its fields set when it wakes.
/// </summary>
public sealed class Template(string name, Action<GameObject> build)
{
    public string Name { get; } = name;

    internal void Build(GameObject root) => build(root);
}
