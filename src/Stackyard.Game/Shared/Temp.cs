namespace VelmorAdScripts;

/// <summary>Flags the framework shares.</summary>
public static class Temp
{
    /// <summary>Development build; set by the ads manager when it is created, false until then.</summary>
    public static bool IsDebugBuild { get; set; }

    public static bool IsLevelFinished { get; set; }

    public static bool GoToModeSelectionScreen { get; set; }

    public static int CurrentSceneBuildIndex => GameContext.World.Scenes.ActiveScene.BuildIndex;
}
