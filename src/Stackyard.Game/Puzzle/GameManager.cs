using Stackyard.Engine;

/// <summary>Runs one level. The level flow lives here; the maps panel in GameManager.Maps.cs.</summary>
public partial class GameManager : Component
{
    public GameObject? winPanel;

    protected override void Update() => UpdateMaps();

    public void Next()
    {
        var settings = World.Storage.Settings;
        settings.SetInt("Level", settings.GetInt("Level", 1) + 1);
        World.Scenes.ReloadActiveScene();
    }
}
