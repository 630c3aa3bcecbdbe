using Stackyard.Engine;

/// <summary>The game's canvas layers, lowest first; the SDK's overlay lies above all of them.</summary>
public static class GameCanvasLayers
{
    public const int GamePanels = CanvasLayers.Default;

    /// <summary>The no-internet panel covers the game's panels.</summary>
    public const int NoInternetPanel = GamePanels + 50;

    /// <summary>The ad loading panel covers everything of the game while an ad is on its way.</summary>
    public const int AdLoadingPanel = 100;
}
