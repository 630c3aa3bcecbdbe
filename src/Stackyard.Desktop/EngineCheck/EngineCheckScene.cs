/*
 * Registers and builds a scene that exercises rendering, UI and input together. Install hands a
 * builder to the world's scene registry, and Build then creates the camera, the shapes, the probe
 * and the canvas. The button ties the two halves together: its clicks go to the probe, and the
 * probe holds the button to report where it is.
 */
using System.Numerics;
using Stackyard.Engine;

namespace Stackyard.Desktop.EngineCheck;

/// <summary>
/// A small lit scene that shows the window, the renderer and the input feed work, without the game: coloured
/// shapes on a ground plane seen from above at an angle, and a probe that reports what input arrived.
/// </summary>
internal sealed class EngineCheckScene : ISceneBuilder
{
    public const string SceneName = "EngineCheck";

    public const string ButtonName = "Press Button";

    public string Name => SceneName;

    public static void Install(GameWorld world) => world.Scenes.Register(new EngineCheckScene());

    public void Build(GameWorld world)
    {
        var camera = world.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(3.6f, 7f, 11f);
        camera.Transform.Rotation = Euler.FromDegrees(-30f, 20f, 0f);
        var lens = camera.AddComponent<Camera>();
        lens.FieldOfView = 45f;
        lens.ClearColor = Color.FromBytes(28, 34, 48);

        Shape(world, "Ground", MeshKind.Plane, new Vector3(0f, 0f, 0f), new Vector3(12f, 1f, 12f), Color.FromBytes(92, 104, 96));
        // This box and the next three shapes have a y of half their vertical scale (0.75 for 1.5),
        // which rests a mesh of unit height, centred on its origin, on the ground at 0.
        Shape(world, "Red Box", MeshKind.Box, new Vector3(-2.2f, 0.75f, 0f), new Vector3(1.5f), Color.FromBytes(220, 60, 50));
        Shape(world, "Blue Hex", MeshKind.HexPrism, new Vector3(0.4f, 0.4f, -0.6f), new Vector3(1.8f, 0.8f, 1.8f), Color.FromBytes(50, 110, 230));
        Shape(world, "Yellow Cylinder", MeshKind.Cylinder, new Vector3(2.4f, 0.9f, 0.8f), new Vector3(1.2f, 1.8f, 1.2f), Color.FromBytes(240, 200, 40));
        Shape(world, "Green Sphere", MeshKind.Sphere, new Vector3(0f, 0.6f, 2.2f), new Vector3(1.2f), Color.FromBytes(60, 190, 90));
        var spinner = Shape(world, "Spinning Hex", MeshKind.HexPrism, new Vector3(-1.2f, 2.4f, -1.6f), new Vector3(1f, 0.5f, 1f), Color.FromBytes(200, 90, 210));
        spinner.AddComponent<Spinner>();

        // The probe has to exist before the UI, because BuildUi connects the button to it.
        var probe = world.CreateObject("Engine Check Probe").AddComponent<EngineCheckProbe>();
        BuildUi(world, probe);
    }

    private static void BuildUi(GameWorld world, EngineCheckProbe probe)
    {
        var canvas = UiFactory.Canvas(world, "Engine Check Canvas");
        var title = UiFactory.Text(canvas.Transform, "Title", "Engine check", 72f, Color.White);
        title.Rect.Anchored(UiAnchor.StretchTop, new Vector2(0f, 140f), new Vector2(0f, -60f));
        var button = UiFactory.Button(
            canvas.Transform, ButtonName, new Vector2(520f, 150f), new Vector2(0f, -640f), Color.FromBytes(255, 160, 40), "Press me");
        // Relies on the factory putting a UiImage on the button's own object; without one this
        // line throws.
        button.GetComponent<UiImage>()!.CornerRadius = 36f;
        button.OnClick.AddListener(probe.CountClick);
        // Gives the probe the button to locate; until this is set, its reports carry no button
        // position.
        probe.Button = button;
        var icons = UiFactory.Rect(canvas.Transform, "Icons");
        icons.Anchored(UiAnchor.Bottom, new Vector2(900f, 110f), new Vector2(0f, 120f));
        var shapes = Enum.GetValues<SpriteShape>();
        for (var i = 0; i < shapes.Length; i++)
        {
            var icon = UiFactory.Image(icons.Transform, shapes[i].ToString(), Color.FromBytes(235, 240, 250), new Sprite(shapes[i].ToString(), shapes[i]));
            // Nine icons to a row, 105 apart: index 8 sits at x 870 in the 900 wide strip, and
            // index 9 starts the lower row at x 30. Two rows hold 18 shapes; a nineteenth would
            // land on the tenth.
            icon.Rect.Anchored(UiAnchor.Left, new Vector2(48f, 48f), new Vector2(30f + i % 9 * 105f, i < 9 ? 28f : -28f));
        }
    }

    /// <summary>
    /// Returns the object so that the caller can add behaviour, as the spinning hex does.
    /// </summary>
    private static GameObject Shape(GameWorld world, string name, MeshKind mesh, Vector3 position, Vector3 scale, Color color)
    {
        var shape = world.CreateObject(name);
        shape.Transform.Position = position;
        shape.Transform.LocalScale = scale;
        var renderer = shape.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(name, color);
        return shape;
    }
}
