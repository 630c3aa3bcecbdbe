using Stackyard.Engine;

/// <summary>The game's canvas layers, lowest first; the SDK's overlay lies above all of them.</summary>
public static class GameCanvasLayers
{
    public const int GamePanels = CanvasLayers.Default;

    /// <summary>The no-internet panel covers the game's panels.</summary>
    public const int NoInternetPanel = GamePanels + 50;

    /// <summary>The framework's scene-loading canvas covers the game while a scene loads in the background.</summary>
    public const int SceneLoadingPanel = 90;

    /// <summary>The ad loading panel covers everything of the game while an ad is on its way.</summary>
    public const int AdLoadingPanel = 100;

    /// <summary>The development ad inspector: above the game and its loading panel, below the ads it drives.</summary>
    public const int AdInspector = 500;
}
