using System.Numerics;

namespace Stackyard.Engine.Tests.Input;

public sealed class PointerTests : WorldTest
{
    private readonly List<string> _journal = [];
    private readonly Camera _camera;

    public PointerTests()
    {
        var cameraObject = World.CreateObject("camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(0, 10, 0);
        cameraObject.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        _camera = cameraObject.AddComponent<Camera>();
    }

    private Recorder Target(string name, Vector3 position)
    {
        var gameObject = World.CreateObject(name);
        gameObject.Transform.Position = position;
        gameObject.AddComponent<BoxCollider>();
        var recorder = gameObject.AddComponent<Recorder>();
        recorder.Journal = _journal;
        recorder.Label = name;
        return recorder;
    }

    private Vector2 ScreenOf(Vector3 world)
    {
        var screen = _camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    [Fact]
    public void Press_drag_and_release_reach_the_collider_under_the_pointer()
    {
        Target("left", new Vector3(-2, 0, 0));
        Target("right", new Vector3(2, 0, 0));
        Test.Step();

        Test.PointerDown(ScreenOf(new Vector3(2, 0, 0)));
        Test.PointerMove(ScreenOf(new Vector3(0, 0, 0)));
        Test.PointerMove(ScreenOf(new Vector3(-2, 0, 0)));
        Test.PointerUp();

        Assert.Equal(["right:PointerDown", "right:PointerDrag", "right:PointerDrag", "right:PointerUp"],
            _journal.Where(e => e.Contains("Pointer")));
    }

    [Fact]
    public void Press_goes_to_the_nearest_collider_along_the_ray()
    {
        Target("low", new Vector3(0, 0, 0));
        Target("high", new Vector3(0, 3, 0));
        Test.Step();

        Test.Click(ScreenOf(Vector3.Zero));

        Assert.Contains("high:PointerDown", _journal);
        Assert.DoesNotContain("low:PointerDown", _journal);
    }

    [Fact]
    public void Holding_still_sends_no_drag()
    {
        Target("t", Vector3.Zero);
        Test.Step();
        Test.PointerDown(ScreenOf(Vector3.Zero));
        Test.Step(3);
        Test.PointerUp();

        Assert.DoesNotContain("t:PointerDrag", _journal);
    }

    [Theory]
    [InlineData(0f, 0f, 5f)]
    [InlineData(1.5f, 0f, -2f)]
    [InlineData(-3f, 2f, 1f)]
    public void Screen_to_world_at_the_points_depth_returns_the_point(float x, float y, float z)
    {
        var point = new Vector3(x, y, z);
        var screen = _camera.WorldToScreenPoint(point);
        var back = _camera.ScreenToWorldPoint(screen);

        Assert.True(Vector3.Distance(point, back) < 1e-3f, $"{point} came back as {back}");
        Assert.Equal(10 - y, screen.Z, 3);
    }

    [Fact]
    public void Screen_origin_is_the_bottom_left()
    {
        var screen = _camera.WorldToScreenPoint(new Vector3(0, 0, -1));

        // Looking straight down with -Z up the screen: a point at -Z lies above the centre.
        Assert.True(screen.Y > World.Device.ScreenHeight / 2f);
        Assert.Equal(World.Device.ScreenWidth / 2f, screen.X, 2);
    }
}
