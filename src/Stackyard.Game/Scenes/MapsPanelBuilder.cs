using System.Numerics;
using Stackyard.Engine;

/// <summary>
/// The maps panel of the level scene. The UI goes under the level's canvas; the map pages are a small world of
/// their own far from the board, seen by their own camera tagged "MainCamera", which is active exactly while the
/// panel shows (the board camera is switched off then, so it becomes the main camera).
/// </summary>
public static class MapsPanelBuilder
{
    public const int PageCount = 7;
    public const int ItemCount = 47;
    public const string PanelName = "MapsPanel";

    private static readonly Color PageButtonColor = new(1, 1, 1, 0.9f);

    /// <summary>Far enough from the board that neither camera sees the other's objects.</summary>
    private static readonly Vector3 s_viewOrigin = new(1000, 0, 0);

    private static readonly Color[] s_pageGround =
    [
        new(0.45f, 0.75f, 0.35f), new(0.9f, 0.8f, 0.55f), new(0.55f, 0.7f, 0.4f), new(0.85f, 0.9f, 0.95f),
        new(0.7f, 0.55f, 0.4f), new(0.4f, 0.65f, 0.55f), new(0.75f, 0.6f, 0.75f),
    ];

    private static readonly Color[] s_accents =
    [
        new(0.9f, 0.25f, 0.2f), new(0.2f, 0.45f, 0.9f), new(0.95f, 0.7f, 0.15f), new(0.6f, 0.3f, 0.8f),
        new(0.2f, 0.7f, 0.45f), new(0.95f, 0.45f, 0.65f),
    ];

    private static readonly Color s_silhouette = new(0.2f, 0.24f, 0.32f);

    /// <summary>Where the items of a page stand: the centre, then a ring around it.</summary>
    private static readonly Vector3[] s_slots = RingSlots();

    public static void Build(GameWorld world, GameManager gameManager, Transform uiRoot, Camera boardCamera)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(gameManager);
        ArgumentNullException.ThrowIfNull(uiRoot);

        var view = BuildView(world, out var pages, out var items);
        var panel = UiFactory.Rect(uiRoot, PanelName).GameObject;
        panel.AddComponent<MapsViewSwitch>().View = view;

        var titleBand = UiFactory.Image(panel.Transform, "TitleBand", new Color(0.1f, 0.15f, 0.25f, 0.75f));
        titleBand.Rect.Anchored(UiAnchor.StretchTop, new Vector2(0, 200));
        // The level's banner stays at the top while the panel shows; the title moves down out of its way.
        AdPlacements.MakeRoomForBanner(titleBand.GameObject);
        UiFactory.Text(titleBand.Transform, "Title", "MY TOWN", 90f, Color.White).Rect.Anchored(UiAnchor.StretchTop, new Vector2(0, 130));
        var pageCaption = UiFactory.Text(titleBand.Transform, "PageCaption", "", 50f, new Color(1f, 0.92f, 0.8f));
        pageCaption.Rect.Anchored(UiAnchor.StretchBottom, new Vector2(0, 70), new Vector2(0, 20));
        var caption = panel.AddComponent<MapPageCaption>();
        caption.Caption = pageCaption;
        caption.Pages = pages;

        UiKit.TextButton(panel.Transform, "PreviousPage", "<", new Vector2(130, 130), new Vector2(-450, 150), PageButtonColor, gameManager.NegativeMapIndex);
        UiKit.TextButton(panel.Transform, "NextPage", ">", new Vector2(130, 130), new Vector2(450, 150), PageButtonColor, gameManager.PositiveMapIndex);

        var build = UiKit.TextButton(panel.Transform, "BuildButton", "HOLD TO BUILD", new Vector2(640, 150), new Vector2(0, -760), UiKit.Accent, gameManager.Build);
        build.OnPress.AddListener(gameManager.BuildButtonDown);
        build.OnRelease.AddListener(gameManager.BuildButtonUp);

        var loadingBar = UiKit.Bar(panel.Transform, "LoadingBar", new Vector2(700, 60), new Vector2(0, -590));
        loadingBar.MaxValue = 1;

        var myNext = UiKit.TextButton(panel.Transform, "MyNextBtn", "NEXT LEVEL", new Vector2(640, 150), new Vector2(0, -590), new Color(0.3f, 0.8f, 0.4f),
            () => AudioManager.Instance?.Play("Click"));
        // The other way on to the next level, so the same interstitial stands between levels.
        AdPlacements.InterstitialThen(myNext, gameManager.Next, () => gameManager.levelNo + 1);
        myNext.GameObject.SetActive(false);
        panel.SetActive(false);

        gameManager.so_Maps = UnlockRecords(world);
        gameManager.Map1 = items;
        gameManager.Maps = pages;
        gameManager.MapsPanel = panel;
        gameManager.MainCamera = boardCamera;
        gameManager.loadingBar = loadingBar;
        gameManager.MyNextBtn = myNext.GameObject;
        gameManager.BuildBtn = build.GameObject;
    }

    /// <summary>The save identifier (and asset name) of map item <paramref name="index"/>, counted from 0.</summary>
    public static string RecordName(int index) => $"MapItem_{index + 1:00}";

    /// <summary>The unlock records, made once per run and kept in the asset store under their names.</summary>
    private static So_Maps[] UnlockRecords(GameWorld world)
    {
        var records = new So_Maps[ItemCount];
        for (var k = 0; k < ItemCount; k++)
        {
            var name = RecordName(k);
            var record = world.Assets.Load<So_Maps>(name);
            if (record is null)
            {
                record = new So_Maps(name, world);
                world.Assets.Add(name, record);
            }
            records[k] = record;
        }
        return records;
    }

    private static GameObject BuildView(GameWorld world, out GameObject[] pages, out GameObject[] items)
    {
        var view = world.CreateObject("MapsView");
        view.Transform.Position = s_viewOrigin;

        var cameraObject = world.CreateObject("MapsCamera", view.Transform);
        cameraObject.Tag = Camera.MainCameraTag;
        // Far enough back that the whole island shows on a narrow portrait screen.
        cameraObject.Transform.LocalPosition = new Vector3(0, 19.5f, 20.5f);
        cameraObject.Transform.LocalRotation = Euler.FromDegrees(-42f, 0, 0);
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = new Color(0.55f, 0.78f, 0.95f);

        var sea = world.CreateObject("Sea", view.Transform);
        sea.Transform.LocalPosition = new Vector3(0, -0.3f, 0);
        sea.Transform.LocalScale = new Vector3(120, 1, 120);
        AddRenderer(sea, MeshKind.Plane, new Material("MapsSea", new Color(0.25f, 0.55f, 0.85f)));

        pages = new GameObject[PageCount];
        items = new GameObject[ItemCount];
        for (var page = 0; page < PageCount; page++)
        {
            pages[page] = BuildPage(world, view.Transform, page, items);
        }
        view.SetActive(false);
        return view;
    }

    private static GameObject BuildPage(GameWorld world, Transform view, int page, GameObject[] items)
    {
        var pageObject = world.CreateObject($"Map{page + 1}", view);
        var island = world.CreateObject("Island", pageObject.Transform);
        island.Transform.LocalPosition = new Vector3(0, -0.2f, 0);
        island.Transform.LocalScale = new Vector3(12.5f, 0.4f, 12.5f);
        AddRenderer(island, MeshKind.HexPrism, new Material($"Map{page + 1}/Island", s_pageGround[page]));

        var preview = pageObject.AddComponent<MapPreview>();
        var first = GameManager.FirstMapItemOfPage(page);
        var count = GameManager.FirstMapItemOfPage(page + 1) - first;
        // Six-item pages leave the centre free.
        var firstSlot = count == s_slots.Length ? 0 : 1;
        for (var i = 0; i < count; i++)
        {
            var index = first + i;
            var kind = (index * 5 + page) % MapItemShapes.KindCount;
            var yaw = (index * 47 % 8 - 4) * 10f;
            var item = MapItemShapes.Create(world, RecordName(index), pageObject.Transform, s_slots[firstSlot + i], yaw, kind, s_accents[index % s_accents.Length]);
            item.AddComponent<MapItemAccents>();
            item.SetActive(false);
            items[index] = item;
            preview.Add(item, Silhouette(world, pageObject.Transform, s_slots[firstSlot + i], yaw, kind, index));
        }
        pageObject.SetActive(page == 0);
        return pageObject;
    }

    /// <summary>A dark copy of an item, standing in its place while it is locked.</summary>
    private static GameObject Silhouette(GameWorld world, Transform page, Vector3 slot, float yaw, int kind, int index)
    {
        var silhouette = MapItemShapes.Create(world, RecordName(index) + " preview", page, slot, yaw, kind, s_silhouette);
        foreach (var renderer in silhouette.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            renderer.Material.Color = s_silhouette;
        }
        return silhouette;
    }

    private static Vector3[] RingSlots()
    {
        var slots = new Vector3[7];
        for (var i = 1; i < slots.Length; i++)
        {
            var angle = (i - 1) * MathF.PI / 3f + MathF.PI / 6f;
            slots[i] = new Vector3(MathF.Cos(angle) * 3.4f, 0, MathF.Sin(angle) * 3.4f);
        }
        return slots;
    }

    private static void AddRenderer(GameObject target, MeshKind mesh, Material material)
    {
        var renderer = target.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
    }

    /// <summary>Shows the map world, and so its camera, exactly while the panel is shown.</summary>
    private sealed class MapsViewSwitch : Component
    {
        public GameObject? View { get; set; }

        protected override void OnEnable() => View?.SetActive(true);

        protected override void OnDisable() => View?.SetActive(false);
    }
}
