/*
 * Identifies a scene by its registration position and builder's name.
 */
namespace Stackyard.Engine;

/// <summary>
/// BuildIndex is -1 before any scene is activated.
/// </summary>
public readonly record struct SceneInfo(int BuildIndex, string Name);
