namespace Stackyard.Engine;

/// <summary>
/// A background scene load. Progress climbs to 0.9 while activation is not allowed; once it is allowed the scene
/// replaces the current one at the start of a frame, and progress becomes 1.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex) => BuildIndex = buildIndex;

    public int BuildIndex { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;
}
