using System.Numerics;

namespace Stackyard.Engine.Tests.UI;

/// <summary>A test world with a screen size, helpers to build UI, and a 3D box under the screen centre that counts presses.</summary>
internal sealed class UiScene : IDisposable
{
    /// <summary>A layer above the default one, as an overlay canvas would use.</summary>
    public const int OverlayLayer = CanvasLayers.Default + 100;

    public UiScene(int width = 540, int height = 960)
    {
        World.Device.SetScreen(width, height, 0);
    }

    public TestWorld Test { get; } = new();

    public GameWorld World => Test.World;

    public Vector2 ScreenCenter => new(World.Device.ScreenWidth / 2f, World.Device.ScreenHeight / 2f);

    public Canvas Canvas(int sortOrder = CanvasLayers.Default, string name = "Canvas") => UiFactory.Canvas(World, name, sortOrder);

    /// <summary>A button of 300 x 150 reference pixels at the canvas centre that counts its events.</summary>
    public CountingButton Button(Transform parent, string name = "Button")
    {
        var button = UiFactory.Button(parent, name, new Vector2(300, 150), Vector2.Zero, Color.White, label: name);
        return new CountingButton(button);
    }

    /// <summary>A box under the screen centre, seen by a main camera, that counts pointer presses.</summary>
    public PressCounter WorldTarget()
    {
        var camera = World.CreateObject("Main Camera");
        camera.Tag = Engine.Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0, 0, 10);
        camera.AddComponent<Camera>();
        var box = World.CreateObject("Box");
        box.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 1);
        return box.AddComponent<PressCounter>();
    }

    public Vector2 CenterOf(Component component) => World.Ui.ScreenRectOf(component.GameObject).Center;

    public void Tap(Vector2 screen) => Test.Click(screen);

    public void Tap(Component component) => Test.Click(CenterOf(component));

    public List<UiDrawItem> DrawList()
    {
        var items = new List<UiDrawItem>();
        World.Ui.BuildDrawList(items);
        return items;
    }

    public void Dispose() => Test.Dispose();
}
