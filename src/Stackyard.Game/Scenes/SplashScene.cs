using System.Numerics;
using Stackyard.Engine;
using VelmorAdScripts;
using VelmorScripts;

/// <summary>
/// Build index 0: the persistent sound, connectivity, main-thread queue and screen-wake objects (first, so they exist
/// before any outside callback arrives), the title, the move to the main menu, the ad framework and the service bootstrap.
/// </summary>
public sealed class SplashScene : ISceneBuilder
{
    /// <summary>Unpaused seconds after which the splash moves on by itself.</summary>
    public const float FallbackSplashSeconds = 15f;

    /// <summary>The consent error popup's close button.</summary>
    public const string ConsentErrorCloseButtonName = "Ok";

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
        SplashLook.Build(canvas.Transform);
        UiKit.Label(canvas.Transform, "Loading", "Loading...", new Vector2(900, 60), new Vector2(0, -640), 44, UiKit.Ink);

        var loader = world.CreateObject("SceneLoader").AddComponent<MySceneLoader>();
        // The ad flow leaves the splash (after the greeting ad, or 1, 2 or 5 s on when there is none). This loader is
        // only the fallback for a flow that never answers: it must not force the time scale, or an ad's pause would
        // not hold, and it waits long enough for the ad flow to go first.
        loader.UpdateTimeScale = false;
        loader.SceneLoadDelay = FallbackSplashSeconds;
        var bar = UiFactory.Slider(canvas.Transform, "LoadingBar", new Vector2(700, 36), new Vector2(0, -720),
            UiKit.Track, UiKit.Accent);
        var filler = loader.GameObject.AddComponent<SplashLoadingBar>();
        filler.loader = loader;
        filler.bar = bar;

        // While the player is being asked for consent, the splash waits for the answer.
        var consent = BuildAdFramework(world);
        loader.HoldWhile = () => consent.IsGathering;
    }

    /// <summary>
    /// The ads manager as placed in the first scene (a later visit's copy is removed by the manager), its consent
    /// component with the error popup, the framework's scene loader, and the start of the ad networks. The consent
    /// component lives for the run, so consent is gathered in whatever scene the start-up reaches it, and its popup
    /// stays until the player closes it.
    /// </summary>
    private static AdsConsentHandler BuildAdFramework(GameWorld world)
    {
        var live = AdsManager.Live;
        var template = SO_MainManager.Instance?.AdsManager;
        var placed = template is null ? null : world.Instantiate(template).GetComponent<AdsManager>();
        var consent = world.FindObjectOfType<AdsConsentHandler>() ?? BuildConsentHandler(world);
        if ((live ?? placed) is { } manager)
        {
            manager.adsConsentHandler = consent;
        }
        if (world.Assets.Load<Template>(SceneLoader.TemplateName) is { } sceneLoader)
        {
            world.Instantiate(sceneLoader);
        }
        BuildServiceBootstrap(world);
        return consent;
    }

    /// <summary>
    /// The persistent service bootstrap with its three handlers under it; it starts the ad networks once remote
    /// configuration has answered (or at once when the services are unavailable). A later visit keeps the first
    /// and asks the ads manager directly.
    /// </summary>
    public static void BuildServiceBootstrap(GameWorld world)
    {
        if (world.FindObjectOfType<FirebaseManager>() is not null)
        {
            world.CreateObject(nameof(AdsBootstrap)).AddComponent<AdsBootstrap>();
            return;
        }
        var root = world.CreateObject(nameof(FirebaseManager));
        var handlers = new FirebaseManager.ClsFirebasePluginHandlers
        {
            AnalyticsHandler = world.CreateObject(nameof(FirebaseAnalyticsHandler), root.Transform).AddComponent<FirebaseAnalyticsHandler>(),
            MessagingHandler = world.CreateObject(nameof(FirebaseMessagingHandler), root.Transform).AddComponent<FirebaseMessagingHandler>(),
            RemoteConfigHandler = world.CreateObject(nameof(FirebaseRemoteConfigHandler), root.Transform).AddComponent<FirebaseRemoteConfigHandler>(),
        };
        // Set up while inactive: the creation step, which applies persistence, runs on activation.
        root.SetActive(false);
        var bootstrap = root.AddComponent<FirebaseManager>();
        bootstrap.IsPersistant = true;
        bootstrap.FirebasePluginHandlers = handlers;
        root.SetActive(true);
    }

    private static AdsConsentHandler BuildConsentHandler(GameWorld world)
    {
        var popup = UiFactory.Canvas(world, "ConsentErrorPopup", GameCanvasLayers.AdLoadingPanel + 10);
        UiKit.Panel(popup.Transform, "Shade", UiKit.Shade);
        UiKit.Card(popup.Transform, "Card", new Vector2(860, 560), Vector2.Zero, UiKit.Paper);
        UiKit.Label(popup.Transform, "Title", "Consent", new Vector2(780, 80), new Vector2(0, 190), 60);
        var text = UiKit.Label(popup.Transform, "Message", "", new Vector2(780, 180), new Vector2(0, 40), 38);
        var consent = popup.GameObject.AddComponent<AdsConsentHandler>();
        world.Scenes.KeepAcrossLoads(popup.GameObject);
        var privacy = UiKit.TextButton(popup.Transform, "PrivacyOptions", "Privacy options", new Vector2(460, 100), new Vector2(0, -110),
            UiKit.Calm, () => AdsManager.Instance?.FncShowPrivacyOptionsForm());
        UiKit.TextButton(popup.Transform, ConsentErrorCloseButtonName, "OK", new Vector2(300, 100), new Vector2(0, -220), UiKit.Accent, consent.Close);
        consent.myCanvas = popup;
        consent._errorPopup = popup.GameObject;
        consent._errorText = text;
        consent._privacyButton = privacy;
        popup.Enabled = false;
        return consent;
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
