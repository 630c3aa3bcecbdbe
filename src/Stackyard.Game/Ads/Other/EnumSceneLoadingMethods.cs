namespace VelmorAdScripts;

/// <summary>Which scene a UI button of the scene loader loads.</summary>
public enum EnumSceneLoadingMethods
{
    None = 0,
    FncLoadScene = 1,
    FncRestartScene = 2,
    FncLoadNextScene = 3,
    FncLoadPrevScene = 4,
}
