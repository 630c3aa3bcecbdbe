using System.Numerics;
using Stackyard.Engine;

namespace Stackyard.Game.Tests.Maps;

/// <summary>
/// A scene with just what the maps panel needs: a canvas, a board camera, a win panel and a GameManager whose maps
/// fields the maps panel builder sets.
/// </summary>
public sealed class MapsFixtureScene(bool mapData = false) : ISceneBuilder
{
    public string Name => "MapsFixture";

    public GameManager? Manager { get; private set; }

    public Camera? BoardCamera { get; private set; }

    public void Build(GameWorld world)
    {
        var cameraObject = world.CreateObject("BoardCamera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(0, 10, 8);
        BoardCamera = cameraObject.AddComponent<Camera>();

        var canvas = UiFactory.Canvas(world, "Canvas");
        var winPanel = UiFactory.Rect(canvas.Transform, "WinPanel").GameObject;
        Manager = world.CreateObject("GameManager").AddComponent<GameManager>();
        Manager.winPanel = winPanel;
        Manager.MapData = mapData;
        MapsPanelBuilder.Build(world, Manager, canvas.Transform, BoardCamera);
    }
}
