namespace VelmorAdScripts;

/// <summary>Flags the framework shares, kept per run: a new world starts with all of them false.</summary>
public static class Temp
{
    /// <summary>Development build; set by the ads manager when it is created, false until then.</summary>
    public static bool IsDebugBuild
    {
        get => Flags.IsDebugBuild;
        set => Flags.IsDebugBuild = value;
    }

    public static bool IsLevelFinished
    {
        get => Flags.IsLevelFinished;
        set => Flags.IsLevelFinished = value;
    }

    public static bool GoToModeSelectionScreen
    {
        get => Flags.GoToModeSelectionScreen;
        set => Flags.GoToModeSelectionScreen = value;
    }

    public static int CurrentSceneBuildIndex => GameContext.World.Scenes.ActiveScene.BuildIndex;

    private static RunFlags Flags => GameContext.World.PerWorld.Get<RunFlags>();

    private sealed class RunFlags
    {
        public volatile bool IsDebugBuild;
        public volatile bool IsLevelFinished;
        public volatile bool GoToModeSelectionScreen;
    }
}
