using System.Numerics;
using Stackyard.Engine;
using VelmorAdScripts;

/// <summary>
/// Build index 0: the persistent sound, connectivity, main-thread queue and screen-wake objects (first, so they exist
/// before any outside callback arrives), the title, and the move to the main menu.
/// </summary>
public sealed class SplashScene : ISceneBuilder
{
    public string Name => "Splash";

    public void Build(GameWorld world)
    {
        SceneAudio.Ensure(world);
        BuildInternetManager(world);
        world.CreateObject(nameof(UnityMainThread)).AddComponent<UnityMainThread>();
        var screenWake = world.CreateObject(nameof(ScreenNeverSleep));
        screenWake.AddComponent<ScreenNeverSleep>();
        world.Scenes.KeepAcrossLoads(screenWake);

        var canvas = UiFactory.Canvas(world, "SplashCanvas");
        UiKit.Panel(canvas.Transform, "Backdrop", Color.FromBytes(38, 120, 230));
        UiKit.Label(canvas.Transform, "Title", "Stackyard", new Vector2(900, 200), new Vector2(0, 200), 150, Color.White);
        UiKit.Label(canvas.Transform, "Subtitle", "Stack. Match. Build.", new Vector2(900, 80), new Vector2(0, 40), 56, Color.White);
        UiKit.Label(canvas.Transform, "Loading", "Loading...", new Vector2(900, 60), new Vector2(0, -640), 44, Color.White);

        var loader = world.CreateObject("SceneLoader").AddComponent<MySceneLoader>();
        var bar = UiFactory.Slider(canvas.Transform, "LoadingBar", new Vector2(700, 36), new Vector2(0, -720),
            Color.FromBytes(255, 255, 255, 90), UiKit.Accent);
        var filler = loader.GameObject.AddComponent<SplashLoadingBar>();
        filler.loader = loader;
        filler.bar = bar;
    }

    private static void BuildInternetManager(GameWorld world)
    {
        if (InternetManager.Instance is { Exists: true })
        {
            return;
        }
        var root = world.CreateObject("InternetManager");
        root.AddComponent<Canvas>().SortOrder = GameCanvasLayers.NoInternetPanel;
        var panel = UiKit.Panel(root.Transform, "NoInternetPanel", UiKit.Shade);
        UiKit.Card(panel.Transform, "Card", new Vector2(820, 520), Vector2.Zero, UiKit.Paper);
        UiFactory.Image(panel.Transform, "Wifi", UiKit.Ink, new Sprite("Wifi", SpriteShape.Wifi)).Rect.Centered(new Vector2(160, 160), new Vector2(0, 120));
        UiKit.Label(panel.Transform, "Message", "No internet connection", new Vector2(760, 80), new Vector2(0, -40), 54);
        UiKit.Label(panel.Transform, "Hint", "Check your network to keep playing.", new Vector2(760, 60), new Vector2(0, -130), 38);
        panel.SetActive(false);
        root.AddComponent<InternetManager>().noInternetPanel = panel;
    }
}
