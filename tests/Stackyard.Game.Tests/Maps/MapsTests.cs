/*
 * Exercises the maps panel, where progress unlocks one item at a time, a held button builds it,
 * and save files carry the result across restarts. The constructor loads a default scene into a
 * fresh world, and tests that need other saved progress create a second world, write its records,
 * and only then load the scene. Control usually goes from MyNext, which picks the item and opens
 * the panel, to the build button and the frames that fade the item in. Assertions read the
 * manager's fields, the scene objects and the files on disk.
 */
using Stackyard.Engine;
using Stackyard.Game.Tests.Shared;

namespace Stackyard.Game.Tests.Maps;

public sealed class MapsTests : IDisposable
{
    private readonly TestWorld _test;
    private readonly MapsFixtureScene _scene;

    public MapsTests()
    {
        _test = GameTestWorld.Create();
        _scene = new MapsFixtureScene();
        LoadScene(_test, _scene);
    }

    /// <summary>
    /// Looked up through the scene on each use because a reload runs Build again and replaces the
    /// manager; a cached reference would point at the old one.
    /// </summary>
    private GameManager Manager => _scene.Manager!;

    public void Dispose() => _test.Dispose();

    [Fact]
    public void First_run_has_every_item_locked_and_hidden_and_every_item_has_its_own_materials()
    {
        Assert.Equal(MapsPanelBuilder.ItemCount, Manager.Map1.Length);
        Assert.All(Manager.Map1, item => Assert.False(item.ActiveSelf));
        Assert.All(Manager.so_Maps, record => Assert.False(record.DB.IsUnlocked));
        var materials = Manager.Map1.SelectMany(item => item.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            .Select(renderer => renderer.Material).ToList();
        // Any material shared by two renderers would shrink the distinct count, and colouring one
        // part would then colour another.
        Assert.Equal(materials.Count, materials.Distinct().Count());
        Assert.All(Manager.Map1, item => Assert.InRange(item.Transform.ChildCount, 3, 6));
    }

    /// <summary>
    /// Pairs such as 6 and 7, 34 and 35, or 40 and 41 sit on either side of a page boundary. Pages
    /// are not all the same size: items 35 to 40 make a page of six.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(6, 0)]
    [InlineData(7, 1)]
    [InlineData(13, 1)]
    [InlineData(20, 2)]
    [InlineData(27, 3)]
    [InlineData(34, 4)]
    [InlineData(35, 5)]
    [InlineData(40, 5)]
    [InlineData(41, 6)]
    [InlineData(46, 6)]
    public void MyNext_unlocks_the_first_locked_item_and_shows_only_its_page(int unlockedBefore, int page)
    {
        using var test = GameTestWorld.Create();
        var scene = new MapsFixtureScene();
        // The records have to be on disk before the scene loads, because the manager takes its
        // unlocked state from them at start.
        SaveUnlocked(test.World, unlockedBefore);
        LoadScene(test, scene);
        var manager = scene.Manager!;
        // Shows a different page first, so the page check below can pass only if MyNext itself
        // switches pages.
        manager.MapSelection(page == 0 ? 1 : 0);

        manager.MyNext();

        // Records 0 to unlockedBefore - 1 were saved as unlocked, so the count is also the index
        // of the first locked item.
        Assert.Same(manager.Map1[unlockedBefore], manager.OneThing);
        Assert.True(manager.Map1[unlockedBefore].ActiveSelf);
        Assert.True(test.World.Storage.SaveFiles.Load(MapsPanelBuilder.RecordName(unlockedBefore), new So_Maps.Data()).IsUnlocked);
        // Compares the whole row of seven pages, which catches a second page left visible as well
        // as a wrong one.
        Assert.Equal(Enumerable.Range(0, 7).Select(p => p == page), manager.Maps.Select(p => p.ActiveSelf));
        Assert.False(manager.MainCamera!.Enabled);
        Assert.True(manager.MapsPanel!.ActiveSelf);
        Assert.False(manager.winPanel!.ActiveSelf);
    }

    [Fact]
    public void The_maps_camera_is_the_main_camera_while_the_panel_shows()
    {
        Assert.Same(_scene.BoardCamera, _test.World.MainCamera);
        Manager.MyNext();
        var main = _test.World.MainCamera;
        Assert.NotNull(main);
        Assert.NotSame(_scene.BoardCamera, main);
        var seen = main.WorldToScreenPoint(Manager.Map1[0].Transform.Position);
        Assert.InRange(seen.X, 0, _test.World.Device.ScreenWidth);
        Assert.InRange(seen.Y, 0, _test.World.Device.ScreenHeight);
        // Screen X and Y can look valid for a point behind the camera, so the depth must be
        // positive too.
        Assert.True(seen.Z > 0);
    }

    [Fact]
    public void A_second_MyNext_in_the_same_scene_unlocks_nothing_more()
    {
        Manager.MyNext();
        Manager.MyNext();

        Assert.Same(Manager.Map1[0], Manager.OneThing);
        Assert.False(Manager.so_Maps[1].DB.IsUnlocked);
        Assert.False(Manager.Map1[1].ActiveSelf);
        // The save folder is checked as well as memory, since a stray record would unlock the item
        // at the next start.
        Assert.False(_test.World.Storage.SaveFiles.Exists(MapsPanelBuilder.RecordName(1)));
    }

    [Fact]
    public void With_every_item_unlocked_MyNext_only_opens_the_panel()
    {
        using var test = GameTestWorld.Create();
        var scene = new MapsFixtureScene();
        SaveUnlocked(test.World, MapsPanelBuilder.ItemCount);
        LoadScene(test, scene);
        // Page 3 is chosen beforehand; with nothing left to unlock, MyNext must leave that choice
        // alone.
        scene.Manager!.MapSelection(3);

        scene.Manager.MyNext();

        Assert.Null(scene.Manager.OneThing);
        Assert.True(scene.Manager.MapsPanel!.ActiveSelf);
        Assert.Equal(Enumerable.Range(0, 7).Select(p => p == 3), scene.Manager.Maps.Select(p => p.ActiveSelf));
    }

    [Fact]
    public void MapData_relocks_every_item_and_rewrites_every_save_file_at_scene_start()
    {
        using var test = GameTestWorld.Create();
        // Only ten records exist before the load, so the loop below also proves that files are
        // written for items that had none.
        SaveUnlocked(test.World, 10);
        LoadScene(test, new MapsFixtureScene(mapData: true));

        for (var k = 0; k < MapsPanelBuilder.ItemCount; k++)
        {
            var path = test.World.Storage.SaveFiles.PathOf(MapsPanelBuilder.RecordName(k));
            Assert.Equal("{\"IsUnlocked\":false}", File.ReadAllText(path));
        }
        Assert.Equal("Unlocked", test.World.Storage.Settings.GetString("MapsUnlocked"));
    }

    [Fact]
    public void Unlocked_items_are_shown_white_after_a_restart_on_the_same_data_folder()
    {
        Manager.MyNext();
        // One scene unlocks at most one item, so the scene is reloaded to unlock a second. Storage
        // belongs to the world and survives the reload.
        _test.World.Scenes.ReloadActiveScene();
        _test.Step();
        _scene.Manager!.MyNext();
        // Record names count from one, so MapItem_02 is the item at index 1.
        Assert.Equal("{\"IsUnlocked\":true}", File.ReadAllText(_test.World.Storage.SaveFiles.PathOf("MapItem_02")));

        // Shares the first world's data folder but nothing in memory, so whatever is unlocked here
        // was read from disk.
        using var restarted = GameTestWorld.Create(dataFolder: _test.DataFolder);
        var scene = new MapsFixtureScene();
        LoadScene(restarted, scene);
        var manager = scene.Manager!;

        Assert.Equal([true, true, false], manager.Map1.Take(3).Select(item => item.ActiveSelf));
        foreach (var item in manager.Map1.Take(2))
        {
            Assert.Equal(Color.White, item.GetComponent<MeshRenderer>()!.Material.Color);
            Assert.All(item.Transform.Children, child => Assert.Equal(Color.White, child.GameObject.GetComponent<MeshRenderer>()!.Material.Color));
        }
        // The item list ends up holding the children of the last unlocked item, here index 1.
        Assert.Equal(manager.Map1[1].Transform.ChildCount, manager.itemList.Length);
        manager.MyNext();
        Assert.Same(manager.Map1[2], manager.OneThing);
    }

    [Fact]
    public void A_garbage_map_save_file_reads_as_locked_with_one_warning()
    {
        using var test = GameTestWorld.Create();
        // The JSON breaks off in the middle of its value, as a half-written file would.
        File.WriteAllText(test.World.Storage.SaveFiles.PathOf("MapItem_01"), "{\"IsUnlocked\": tru");
        var scene = new MapsFixtureScene();
        LoadScene(test, scene);

        Assert.False(scene.Manager!.so_Maps[0].DB.IsUnlocked);
        Assert.False(scene.Manager.Map1[0].ActiveSelf);
        Assert.Equal(1, test.Log.CountLevel(LogLevel.Warning));
        // The unreadable record must not block progress: the item counts as locked and is the next
        // to be unlocked.
        scene.Manager.MyNext();
        Assert.Same(scene.Manager.Map1[0], scene.Manager.OneThing);
    }

    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(6, 1, 0)]
    [InlineData(0, -1, 6)]
    [InlineData(3, -1, 2)]
    public void Page_buttons_step_through_the_pages_and_wrap(int start, int direction, int expected)
    {
        // Sets only the index, so the visible page after the click shows that the button handler
        // refreshes the pages.
        Manager.MapIndex = start;
        if (direction > 0)
        {
            Manager.PositiveMapIndex();
        }
        else
        {
            Manager.NegativeMapIndex();
        }

        Assert.Equal(expected, Manager.MapIndex);
        Assert.Equal(Enumerable.Range(0, 7).Select(p => p == expected), Manager.Maps.Select(p => p.ActiveSelf));
    }

    [Fact]
    public void Holding_the_build_button_fills_the_bar_at_half_a_unit_per_second_and_reveals_MyNextBtn_when_full()
    {
        Manager.MyNext();
        _test.Step();
        var button = _test.World.Ui.FindButton("BuildButton")!;
        var centre = _test.World.Ui.ScreenRectOf(button.GameObject).Center;

        _test.PointerDown(centre);
        Assert.True(Manager.isBuildRun);
        // The run is one frame short of a second to allow for the frame taken by the pointer
        // calls. One second held at 0.5 per second gives 0.5.
        _test.Run(1.0 - TestWorld.FrameSeconds);
        _test.PointerUp();
        Assert.False(Manager.isBuildRun);
        Assert.Equal(0.5f, Manager.loadingBar!.Value, 3);
        // A second without the pointer down must neither fill nor drain the bar.
        _test.Run(1.0);
        Assert.Equal(0.5f, Manager.loadingBar.Value, 3);
        Assert.False(Manager.MyNextBtn!.ActiveSelf);

        _test.PointerDown(centre);
        // From 0.5, another 0.9 s adds 0.45 and reaches about 0.95, so the bar is still showing.
        // The next 0.2 s would pass 1, and the value must stop at exactly 1.
        _test.Run(0.9);
        Assert.True(Manager.loadingBar.GameObject.ActiveSelf);
        _test.Run(0.2);

        Assert.Equal(1f, Manager.loadingBar.Value);
        Assert.False(Manager.loadingBar.GameObject.ActiveSelf);
        Assert.True(Manager.MyNextBtn.ActiveSelf);
        Assert.Equal(Color.White, Manager.OneThing!.GetComponent<MeshRenderer>()!.Material.Color);
        // Built: the button goes with the bar, so nothing offers to build what is already built.
        Assert.Null(_test.World.Ui.FindButton("BuildButton"));
    }

    /// <summary>Accents are the item's grandchildren: its windows, doors and fruit.</summary>
    private static List<Material> Accents(GameObject item) =>
        [.. Enumerable.Range(0, item.Transform.ChildCount).Select(item.Transform.GetChild)
            .SelectMany(part => Enumerable.Range(0, part.ChildCount).Select(part.GetChild))
            .Select(accent => accent.GameObject.GetComponent<MeshRenderer>()!.Material)];

    [Fact]
    public void An_unbuilt_item_shows_no_coloured_details_until_the_build_turns_it_white()
    {
        // Not every item need have accents, so the default world is searched for one that does. A
        // second world then saves all the items before it as unlocked, which makes MyNext choose
        // that same index.
        var item = Manager.Map1.First(i => Accents(i).Count > 0);
        var index = Array.IndexOf(Manager.Map1, item);
        using var test = GameTestWorld.Create();
        var scene = new MapsFixtureScene();
        SaveUnlocked(test.World, index);
        LoadScene(test, scene);
        var manager = scene.Manager!;
        manager.MyNext();
        test.Step();
        var built = manager.OneThing!;
        Assert.All(Accents(built), accent => Assert.Equal(Color.Black, accent.Color));

        manager.BuildButtonDown();
        // A full bar takes 2 s at 0.5 per second; the extra 0.1 s makes sure the build has
        // finished.
        test.Run(2.1);

        Assert.All(Accents(built), accent => Assert.NotEqual(Color.Black, accent.Color));
        // Differing from black could still mean nearly black, so at least one accent must be
        // clearly bright.
        Assert.Contains(Accents(built), accent => accent.Color.R + accent.Color.G + accent.Color.B > 0.6f);
    }

    [Fact]
    public void Every_page_shows_its_number_and_a_silhouette_for_each_item_still_locked()
    {
        Manager.MyNext();
        _test.Step();
        var caption = _test.World.Find("PageCaption")!.RequireComponent<UiText>();
        Assert.Equal("Page 1 of 7", caption.Text);
        // Item 0 has just been unlocked and loses its silhouette, while its neighbour on the same
        // page keeps one.
        Assert.Null(_test.World.Find(MapsPanelBuilder.RecordName(0) + " preview"));
        Assert.NotNull(_test.World.Find(MapsPanelBuilder.RecordName(1) + " preview"));

        Manager.PositiveMapIndex();
        _test.Step();

        Assert.Equal("Page 2 of 7", caption.Text);
        // The first item of page index 2 is the exclusive end of page index 1, the one captioned
        // as page 2.
        for (var index = GameManager.FirstMapItemOfPage(1); index < GameManager.FirstMapItemOfPage(2); index++)
        {
            Assert.NotNull(_test.World.Find(MapsPanelBuilder.RecordName(index) + " preview"));
        }
    }

    [Fact]
    public void The_fade_advances_once_for_the_item_and_once_more_for_each_child_every_frame()
    {
        Manager.MyNext();
        var item = Manager.OneThing!;
        Assert.Equal(Color.Black, item.GetComponent<MeshRenderer>()!.Material.Color);
        Manager.BuildButtonDown();
        _test.Step();

        var step = _test.World.Time.DeltaTime;
        Assert.Equal(Grey(step), item.GetComponent<MeshRenderer>()!.Material.Color);
        for (var i = 0; i < item.Transform.ChildCount; i++)
        {
            // The item takes the first step of the shared fade value, then each child adds another
            // before taking its colour. Child 0 therefore shows two steps and child 2 shows four,
            // all within one frame.
            Assert.Equal(Grey(step * (i + 2)), item.Transform.GetChild(i).GameObject.GetComponent<MeshRenderer>()!.Material.Color);
        }
        Assert.Equal(item.Transform.ChildCount, Manager.CharacterList.Length);
    }

    /// <summary>
    /// Clamps to 0 to 1 and cuts off the fraction, so 0.5 gives 127.5 and then 127. Rounding
    /// instead would miss the exact colour comparison.
    /// </summary>
    private static Color Grey(float t)
    {
        var g = (byte)(255 * Math.Clamp(t, 0f, 1f));
        return Color.FromBytes(g, g, g);
    }

    /// <summary>
    /// Expects a world with no scene registered yet, so that index 0 is this scene. The step lets
    /// the start-up code run before anything is asserted.
    /// </summary>
    private static void LoadScene(TestWorld test, MapsFixtureScene scene)
    {
        test.World.Scenes.Register(scene);
        test.World.Scenes.LoadScene(0);
        test.Step();
    }

    /// <summary>
    /// Writes records 0 to count - 1; a count of zero writes nothing and leaves a first run.
    /// </summary>
    private static void SaveUnlocked(GameWorld world, int count)
    {
        for (var k = 0; k < count; k++)
        {
            world.Storage.SaveFiles.Save(MapsPanelBuilder.RecordName(k), new So_Maps.Data { IsUnlocked = true });
        }
    }
}
