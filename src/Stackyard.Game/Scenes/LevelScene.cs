using System.Numerics;
using Stackyard.Engine;
using VelmorScripts;

/// <summary>
/// Build index 2, one level: the hex board seen from above at an angle, the tray of three slots below it, the level
/// manager with its four panels, the merge checker, the tray spawner and the maps panel. The board is
/// <see cref="Columns"/> x <see cref="Rows"/> cells unless a larger one is asked for (the benchmarks' growth runs).
/// </summary>
public sealed class LevelScene : ISceneBuilder
{
    public const int Columns = 5;
    public const int Rows = 6;
    public const float CheckerSpeed = 0.5f;
    public const float SliderIncreaseTime = 0.5f;
    public const float FieldOfView = 44f;
    public const float TrayZ = 4.6f;

    /// <summary>Steep, so a tall stack hides little of the cells behind it.</summary>
    public const float CameraPitch = 66f;

    /// <summary>The stack height kept in view over the board's far edge: a run about to clear, with its badge.</summary>
    public const float TallStackReserve = (TilesHolder.RunToClear + 2) * TilesHolder.TileStep;

    public const float TraySpacing = 1.7f;
    public const string GroundTileTag = TilesHolder.GroundTileTag;

    /// <summary>
    /// A cell trigger's extent across the columns (0.9 apart) and along a column (1.04 apart), each with the holder
    /// collider's 0.5 added staying below the spacing: two cells are never touched at once.
    /// </summary>
    private const float TriggerWidth = 0.38f;
    private const float TriggerDepth = 0.52f;

    /// <summary>How far, in reference pixels, a popup's shade reaches past each screen edge.</summary>
    private const float PopupShadeOverscan = 1500f;

    private readonly int _columns;
    private readonly int _rows;

    public LevelScene()
        : this(Columns, Rows)
    {
    }

    /// <summary>A board of this size; the starting layouts need at least the standard one.</summary>
    public LevelScene(int columns, int rows)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(columns, Columns);
        ArgumentOutOfRangeException.ThrowIfLessThan(rows, Rows);
        _columns = columns;
        _rows = rows;
    }

    public string Name => "Level";

    private float BoardWidth => _columns * HexBoard.ColumnStep + 0.9f;

    private float BoardDepth => _rows * HexBoard.RowStep + 1.1f;

    /// <summary>Below the board whatever its size: a larger board reaches further towards the player by half its extra rows.</summary>
    private float TrayCentreZ => TrayZ + (_rows - Rows) * HexBoard.RowStep / 2;

    private const float TrayWidth = 3 * TraySpacing + 0.4f;
    private const float TrayDepth = 1.7f;
    private const float TrayStackReserve = 2.2f;

    public void Build(GameWorld world)
    {
        var audio = SceneAudio.Ensure(world);
        SceneLook.WarmLight(world);
        ColorBlindShapes.Apply(world);
        var camera = BuildCamera(world);
        BuildBackground(world);
        var cells = BuildBoard(world);
        world.CreateObject("FreeCellMarkers").AddComponent<FreeCellMarkers>().Watch(cells);
        var traySlots = BuildTray(world);
        var canvas = UiFactory.Canvas(world, "LevelCanvas");
        var gameManager = BuildGameManager(world, canvas.Transform, audio, out var topBar);
        // Every cell may hold a placed holder and one that cleared and waits out its last second, besides the tray's.
        var holdersInPlay = 2 * cells.Count + traySlots.Count;
        var checker = world.CreateObject("TilesHolderChecker").AddComponent<TilesHolderChecker>();
        checker.speed = CheckerSpeed;
        checker.ReserveForHolders(holdersInPlay);
        BuildSpawner(world, traySlots).ReserveForHolders(holdersInPlay);
        BuildPreplacedLayouts(world, cells);
        MapsPanelBuilder.Build(world, gameManager, canvas.Transform, camera);
        LinkFailureNotice.Add(canvas.Transform);
        var shake = BuildEffects(world, gameManager, canvas, camera);
        FrameBoard(camera, topBar, shake);
        AdPlacements.Banner(world, "LevelBanner", VelmorAdScripts.BannerPositions.Top);
    }

    /// <summary>The clear's burst, "+N" and jolt, and the win's confetti, sharing one particle pool.</summary>
    private static CameraShake BuildEffects(GameWorld world, GameManager gameManager, Canvas canvas, Camera camera)
    {
        var effects = world.CreateObject("Effects");
        var particles = effects.AddComponent<ParticleLayer>();
        var clears = effects.AddComponent<ClearEffects>();
        clears.Particles = particles;
        clears.Bar = gameManager.slider;
        clears.Canvas = canvas;
        clears.Shake = camera.GameObject.AddComponent<CameraShake>();
        var win = effects.AddComponent<WinCelebration>();
        win.WinPanel = gameManager.winPanel;
        win.Particles = particles;
        return clears.Shake;
    }

    /// <summary>
    /// Starting layouts of two to five pre-filled holders, as (column, row) cells: spread out so that a level opens
    /// with something to build on but never with the board crowded.
    /// </summary>
    private static readonly (int Column, int Row)[][] Layouts =
    [
        [(1, 2), (3, 3)],
        [(0, 1), (2, 3), (4, 1)],
        [(1, 1), (3, 1), (2, 4), (0, 4)],
        [(0, 0), (4, 0), (2, 2), (0, 5), (4, 5)],
        [(2, 1), (1, 4), (3, 4)],
    ];

    private void BuildPreplacedLayouts(GameWorld world, List<Transform> cells)
    {
        var spawner = world.CreateObject("AlreadyTilesSpawner").AddComponent<AlreadyTilesSpawner>();
        spawner.tileHolderPrefab = world.Assets.Require<Template>(GameAssets.TilesHolderTemplate);
        foreach (var layout in Layouts)
        {
            var group = new AlreadyTilesSpawner.SpawnPointGroup();
            foreach (var (column, row) in layout)
            {
                group.spawnPoints.Add(cells[column * _rows + row]);
            }
            spawner.spawnPointGroups.Add(group);
        }
    }

    private static Camera BuildCamera(GameWorld world)
    {
        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = FieldOfView;
        return camera;
    }

    /// <summary>
    /// Points the camera at the board and the tray, kept in the free area under the top bar: the board's plate, the
    /// tray, and room above the board's corners for tall stacks and their badges.
    /// </summary>
    private void FrameBoard(Camera camera, GameObject topBar, CameraShake shake)
    {
        var framing = camera.GameObject.AddComponent<BoardFraming>();
        framing.Camera = camera;
        framing.TopBar = topBar;
        framing.Shake = shake;
        framing.Pitch = CameraPitch;
        framing.FieldOfView = FieldOfView;
        var halfWidth = BoardWidth / 2;
        var halfDepth = BoardDepth / 2;
        var trayZ = TrayCentreZ;
        var trayHalfWidth = TrayWidth / 2;
        List<Vector3> points = [];
        foreach (var x in (ReadOnlySpan<float>)[-halfWidth, halfWidth])
        {
            foreach (var z in (ReadOnlySpan<float>)[-halfDepth, halfDepth])
            {
                points.Add(new Vector3(x, 0, z));
                points.Add(new Vector3(x, TallStackReserve, z));
            }
            points.Add(new Vector3(x * trayHalfWidth / halfWidth, 0, trayZ + TrayDepth / 2));
            // A dealt stack stands in the tray with its badge.
            points.Add(new Vector3(x * trayHalfWidth / halfWidth, TrayStackReserve, trayZ + TrayDepth / 2));
        }
        framing.Content = [.. points];
    }

    private void BuildBackground(GameWorld world)
    {
        var background = world.CreateObject("Background");
        background.Transform.Position = new Vector3(0, -0.3f, 0);
        background.Transform.LocalScale = new Vector3(80, 1, 80);
        var renderer = background.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshKind.Plane;
        renderer.Material = world.Assets.Require<Material>(GameAssets.BgMat);

        // A wooden plate under the cells, so the board reads as one piece standing on the table.
        var frame = world.CreateObject("BoardFrame");
        frame.Transform.Position = new Vector3(0, -0.16f, 0);
        frame.Transform.LocalScale = new Vector3(BoardWidth, 0.12f, BoardDepth);
        var frameRenderer = frame.AddComponent<MeshRenderer>();
        frameRenderer.Mesh = MeshKind.Box;
        frameRenderer.Material = world.Assets.Require<Material>(GameAssets.BoardFrameMat);
        var shadow = frame.AddComponent<BlobShadow>();
        shadow.Radius = _rows * HexBoard.RowStep * 0.75f;
        shadow.Opacity = 0.3f;
        shadow.GroundHeight = -0.29f;
    }


    private List<Transform> BuildBoard(GameWorld world)
    {
        var groundMat = world.Assets.Require<Material>(GameAssets.GroundMat);
        var cells = new List<Transform>();
        var cellScale = new Vector3(2 * GameAssets.CellRadius * 0.96f, 0.2f, 2 * GameAssets.CellRadius * 0.96f);
        for (var column = 0; column < _columns; column++)
        {
            for (var row = 0; row < _rows; row++)
            {
                var cell = world.CreateObject($"Cell {column},{row}");
                cell.Tag = GroundTileTag;
                // Pointer rays pass the cells' tall triggers, so a press always reaches the holder behind them.
                cell.Layer = Layers.IgnoreRaycast;
                cell.Transform.Position = HexBoard.CellPosition(column, row, _columns, _rows);
                cell.Transform.LocalScale = cellScale;
                var renderer = cell.AddComponent<MeshRenderer>();
                renderer.Mesh = MeshKind.HexPrism;
                renderer.Material = groundMat;
                var trigger = cell.AddComponent<BoxCollider>();
                trigger.IsTrigger = true;
                // With the holder's collider, each trigger reaches just short of half the way to its neighbours, so
                // a dragged holder touches one cell at a time and the cells' areas leave hardly a gap between them;
                // tall enough to meet a holder dragged at height 3. Given in the cell's local units.
                trigger.Size = new Vector3(TriggerWidth / cellScale.X, 12f / cellScale.Y, TriggerDepth / cellScale.Z);
                cells.Add(cell.Transform);
            }
        }
        return cells;
    }

    private List<Transform> BuildTray(GameWorld world)
    {
        var trayZ = TrayCentreZ;
        var tray = world.CreateObject("Tray");
        tray.Transform.Position = new Vector3(0, -0.2f, trayZ);
        tray.Transform.LocalScale = new Vector3(TrayWidth, 0.1f, TrayDepth);
        var renderer = tray.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshKind.Box;
        renderer.Material = world.Assets.Require<Material>(GameAssets.TrayMat);
        var slots = new List<Transform>();
        for (var i = 0; i < 3; i++)
        {
            var slot = world.CreateObject("TraySlot " + i);
            slot.Transform.Position = new Vector3((i - 1) * TraySpacing, 0.25f, trayZ);
            slots.Add(slot.Transform);
        }
        return slots;
    }

    private static TilesHolderSpawner BuildSpawner(GameWorld world, List<Transform> traySlots)
    {
        var spawnerObject = world.CreateObject("TilesHolderSpawner");
        spawnerObject.AddComponent<AudioSource>().Clip = world.Audio.GetClip(SoundClips.Deal);
        var spawner = spawnerObject.AddComponent<TilesHolderSpawner>();
        spawner.spawnPoints = traySlots;
        spawner.tilesHolderPrefab = world.Assets.Require<Template>(GameAssets.TilesHolderTemplate);
        return spawner;
    }

    private static GameManager BuildGameManager(GameWorld world, Transform uiRoot, AudioManager audio, out GameObject topBar)
    {
        var gameManager = world.CreateObject("GameManager").AddComponent<GameManager>();
        gameManager.selectedGroundMat = world.Assets.Require<Material>(GameAssets.SelectedGroundMat);
        gameManager.groundMat = world.Assets.Require<Material>(GameAssets.GroundMat);
        gameManager.bgMat = world.Assets.Require<Material>(GameAssets.BgMat);
        gameManager.bgColors = [.. TilePalette.Backgrounds];
        gameManager.sliderIncreaseTime = SliderIncreaseTime;

        topBar = BuildGamePanel(gameManager, uiRoot, audio);
        BuildStartPanel(gameManager, uiRoot);
        BuildWinPanel(gameManager, uiRoot);
        BuildRetryPanel(gameManager, uiRoot);
        return gameManager;
    }

    /// <summary>The level's top bar with its buttons, caption and slider; returns the bar.</summary>
    private static GameObject BuildGamePanel(GameManager gameManager, Transform uiRoot, AudioManager audio)
    {
        var panel = UiKit.Panel(uiRoot, "GamePanel");
        // The bar keeps to the top edge however tall the screen; a light card under it keeps its captions readable
        // on every background tint.
        var bar = UiKit.Card(panel.Transform, "TopBar", new Vector2(1040, 280), Vector2.Zero, UiKit.Paper);
        bar.Rect.Anchored(UiAnchor.Top, new Vector2(1040, 280), new Vector2(0, -20));
        AdPlacements.MakeRoomForBanner(bar.GameObject);
        var root = bar.Transform;
        UiKit.TextButton(root, "HomeButton", "Home", new Vector2(200, 100), new Vector2(-400, 60), UiKit.Calm, gameManager.Home);
        UiKit.TextButton(root, "ReloadButton", "Retry", new Vector2(200, 100), new Vector2(400, 60), UiKit.Calm, gameManager.Reload);
        UiKit.SoundButton(audio, root, new Vector2(110, 110), new Vector2(215, 60), gameManager.SoundToggle);
        gameManager.levelText = UiKit.Label(root, "LevelText", "Level 1", new Vector2(360, 100), new Vector2(-60, 60), 64);
        gameManager.slider = UiKit.Bar(root, "LevelSlider", new Vector2(680, 52), new Vector2(0, -70));
        gameManager.sliderValueText = UiKit.Label(root, "SliderValueText", "0", new Vector2(130, 60), new Vector2(-430, -70), 44);
        gameManager.sliderValueText.Alignment = UiTextAlignment.Right;
        gameManager.maxValueText = UiKit.Label(root, "MaxValueText", "100", new Vector2(130, 60), new Vector2(430, -70), 44);
        gameManager.maxValueText.Alignment = UiTextAlignment.Left;
        gameManager.gamePanel = panel;
        panel.SetActive(false);
        return bar.GameObject;
    }

    private static void BuildStartPanel(GameManager gameManager, Transform uiRoot)
    {
        var panel = UiKit.Panel(uiRoot, "StartPanel", UiKit.Shade);
        UiKit.Card(panel.Transform, "Card", new Vector2(820, 720), Vector2.Zero, UiKit.Paper);
        UiKit.Label(panel.Transform, "Title", "Stack the colours", new Vector2(760, 90), new Vector2(0, 230), 64);
        UiKit.Label(panel.Transform, "Hint", "Drag a stack onto the board.", new Vector2(760, 60), new Vector2(0, 130), 40);
        UiKit.Label(panel.Transform, "Hint2", "Ten of one colour clear.", new Vector2(760, 60), new Vector2(0, 70), 40);
        UiKit.TextButton(panel.Transform, "PlayButton", "Play", new Vector2(420, 140), new Vector2(0, -100), UiKit.Accent, gameManager.StartGame);
        LinkButtons.Add(panel.Transform, new Vector2(330, 70), new Vector2(0, -265), spread: 190,
            gameManager.OpenPrivacyPolicyLink, gameManager.OpenMoreGamesLink);
        AnalyticsPoints.Add(panel, "level_start", EventLogPoints.Start);
        gameManager.startPanel = panel;
    }

    private static void BuildWinPanel(GameManager gameManager, Transform uiRoot)
    {
        var content = PopupPanel(uiRoot, "WinPanel", out var panel);
        UiKit.Card(content, "Card", new Vector2(1060, 960), Vector2.Zero, UiKit.Paper);
        for (var i = -1; i <= 1; i++)
        {
            var size = i == 0 ? 190f : 150f;
            UiFactory.Image(content, "Star", UiKit.Accent, UiKit.StarSprite).Rect.Centered(new Vector2(size, size), new Vector2(i * 190, i == 0 ? 400 : 370));
        }
        UiKit.Label(content, "Title", "Level complete!", new Vector2(1000, 130), new Vector2(0, 230), 92);
        UiKit.TextButton(content, "MapsButton", "Build a map item", new Vector2(760, 160), new Vector2(0, 10), UiKit.Accent, gameManager.MyNext);
        // Between levels an interstitial; its close (or no ad at all) carries on to the next level.
        var next = UiKit.TextButton(content, "NextButton", "Next", new Vector2(460, 160), new Vector2(0, -240), UiKit.Calm,
            () => AudioManager.Instance?.Play("Click"));
        AdPlacements.InterstitialThen(next, gameManager.Next, () => gameManager.levelNo + 1);
        gameManager.NextBtn = next.GameObject;
        HidePanel(panel);
        AnalyticsPoints.Add(panel, "level_win", EventLogPoints.OnEnable);
        gameManager.winPanel = panel;
    }

    private static void BuildRetryPanel(GameManager gameManager, Transform uiRoot)
    {
        var content = PopupPanel(uiRoot, "RetryPanel", out var panel);
        UiKit.Card(content, "Card", new Vector2(1060, 900), Vector2.Zero, UiKit.Paper);
        UiKit.Label(content, "Title", "No free cell left", new Vector2(1000, 130), new Vector2(0, 310), 88);
        UiKit.Label(content, "Reason", "The board is full, so the next stack", new Vector2(1000, 70), new Vector2(0, 190), 48, UiKit.Muted);
        UiKit.Label(content, "Reason2", "has nowhere to go.", new Vector2(1000, 70), new Vector2(0, 130), 48, UiKit.Muted);
        // Once per level, a rewarded ad clears room and play goes on.
        var revive = UiKit.TextButton(content, "ReviveButton", "Watch an ad: clear 3 stacks", new Vector2(820, 160), new Vector2(0, -40),
            UiKit.Accent, () => AudioManager.Instance?.Play("Click"));
        var status = UiKit.Label(content, "ReviveStatus", "", new Vector2(1000, 60), new Vector2(0, -150), 40, UiKit.Muted);
        AdPlacements.Rewarded(revive, autoHide: false, gameManager.Revive, text => status.Text = text);
        gameManager.reviveButton = revive.GameObject;
        UiKit.TextButton(content, "RetryButton", "Retry", new Vector2(400, 150), new Vector2(220, -280), UiKit.Calm, gameManager.Reload);
        UiKit.TextButton(content, "HomeButton", "Home", new Vector2(360, 150), new Vector2(-220, -280), UiKit.Calm, gameManager.Home);
        HidePanel(panel);
        AnalyticsPoints.Add(panel, "level_lost", EventLogPoints.OnEnable);
        gameManager.retryPanel = panel;
    }

    /// <summary>
    /// A panel that grows to <see cref="GameManager.PanelShownScale"/> when shown. Its shade reaches far past the
    /// screen so that, scaled down, it still covers the board; its content is widened back so the card ends evenly
    /// scaled (by the shown scale's Y) instead of squashed.
    /// </summary>
    private static Transform PopupPanel(Transform uiRoot, string name, out GameObject panel)
    {
        panel = UiKit.Panel(uiRoot, name);
        UiFactory.Image(panel.Transform, "Shade", UiKit.Shade).Rect.Stretch(-PopupShadeOverscan);
        var content = UiFactory.Rect(panel.Transform, "Content").Transform;
        var shown = GameManager.PanelShownScale;
        content.LocalScale = new Vector3(shown.Y / shown.X, 1f, 1f);
        return content;
    }

    private static void HidePanel(GameObject panel)
    {
        panel.Transform.LocalScale = GameManager.PanelHiddenScale;
        panel.SetActive(false);
    }
}
