using Stackyard.Engine;

/// <summary>
/// The maps panel: every won level unlocks the next map item, which the player builds by holding a button while
/// the loading bar fills and the item fades from black to white.
/// </summary>
public partial class GameManager
{
    private const string MapsUnlockedKey = "MapsUnlocked";
    private const string MapsUnlockedValue = "Unlocked";

    /// <summary>First item index of each of pages 0 to 6; pages 5 and 6 hold six items, the others seven.</summary>
    private static readonly int[] s_pageFirstItem = [0, 7, 14, 21, 28, 35, 41, 47];

    /// <summary>Unlock record of map item k at index k; at least as long as <see cref="Map1"/>.</summary>
    public So_Maps[] so_Maps = [];

    /// <summary>The map items in unlock order.</summary>
    public GameObject[] Map1 = [];

    /// <summary>The pages of the maps panel; at least seven.</summary>
    public GameObject[] Maps = [];

    public int MapIndex;

    public GameObject? MapsPanel;

    /// <summary>The board camera, switched off while the maps panel shows.</summary>
    public Camera? MainCamera;

    /// <summary>When set, every start of the scene relocks all map items.</summary>
    public bool MapData;

    /// <summary>Children of the item being built.</summary>
    public GameObject[] CharacterList = [];

    /// <summary>Children of the last unlocked item shown at scene start.</summary>
    public GameObject[] itemList = [];

    public float t;

    /// <summary>Loading-bar fill per second.</summary>
    public float LoadTime = 0.5f;

    public Slider? loadingBar;

    public bool isBuildRun;

    /// <summary>The item unlocked in this scene, or null.</summary>
    public GameObject? OneThing;

    public byte colorstart;

    public byte colorend = 255;

    /// <summary>Revealed once the loading bar is full.</summary>
    public GameObject? MyNextBtn;

    /// <summary>The hold-to-build button, hidden with the bar once the item is built, so it cannot be pressed for nothing.</summary>
    public GameObject? BuildBtn;

    private Color _loggedColor;
    private string _loggedColorText = "";

    protected override void Start()
    {
        if (MapData)
        {
            var settings = World.Storage.Settings;
            settings.SetString(MapsUnlockedKey, MapsUnlockedValue);
            if (settings.GetString(MapsUnlockedKey) == MapsUnlockedValue)
            {
                for (var k = 0; k < Map1.Length; k++)
                {
                    so_Maps[k].DB.IsUnlocked = false;
                    so_Maps[k].SaveData();
                }
            }
        }
        for (var k = 0; k < Map1.Length; k++)
        {
            so_Maps[k].LoadData();
            if (!so_Maps[k].DB.IsUnlocked)
            {
                continue;
            }
            var item = Map1[k];
            item.SetActive(true);
            SetFirstMaterialColor(item, Color.White);
            if (item.Transform.ChildCount > 0)
            {
                itemList = new GameObject[item.Transform.ChildCount];
                CopyChildren(item, itemList);
                foreach (var child in itemList)
                {
                    SetFirstMaterialColor(child, Color.White);
                }
            }
        }
        t = 0;
    }

    /// <summary>Opens the maps panel and unlocks the next map item, at most once per scene.</summary>
    public void MyNext()
    {
        if (MainCamera is not null)
        {
            MainCamera.Enabled = false;
        }
        winPanel?.SetActive(false);
        World.Time.TimeScale = 1;
        MapsPanel?.SetActive(true);
        var next = UnlockWonMapItem();
        if (next >= 0)
        {
            ShowPageOf(next);
        }
    }

    /// <summary>Unlocks and shows the next map item, once per scene; its index, or -1 when none was unlocked now.</summary>
    private int UnlockWonMapItem()
    {
        if (OneThing is not null)
        {
            return -1;
        }
        var next = FirstLockedItem();
        if (next < 0)
        {
            return -1;
        }
        Map1[next].SetActive(true);
        so_Maps[next].DB.IsUnlocked = true;
        UnlockMapThings(so_Maps[next]);
        OneThing = Map1[next];
        return next;
    }

    /// <summary>First item index of page <paramref name="page"/> (0 to 7, 7 giving the end of page 6).</summary>
    public static int FirstMapItemOfPage(int page) => s_pageFirstItem[page];

    public void UnlockMapThings(So_Maps soMaps)
    {
        ArgumentNullException.ThrowIfNull(soMaps);
        soMaps.DB.IsUnlocked = true;
        soMaps.SaveData();
    }

    /// <summary>Shows page <paramref name="_index"/> and hides every other page.</summary>
    public void MapSelection(int _index)
    {
        for (var page = 0; page < Maps.Length; page++)
        {
            Maps[page].SetActive(page == _index);
        }
    }

    public void PositiveMapIndex()
    {
        MapIndex = MapIndex >= Maps.Length - 1 ? 0 : MapIndex + 1;
        MapSelection(MapIndex);
    }

    public void NegativeMapIndex()
    {
        MapIndex = MapIndex <= 0 ? Maps.Length - 1 : MapIndex - 1;
        MapSelection(MapIndex);
    }

    public void BuildButtonDown() => isBuildRun = true;

    public void BuildButtonUp() => isBuildRun = false;

    /// <summary>Bound to the build button's click; building happens while it is held.</summary>
    public void Build()
    {
    }

    /// <summary>The build animation; runs first in every frame's update.</summary>
    private void UpdateMaps()
    {
        if (OneThing is not null)
        {
            LogBuildColor(OneThing);
        }
        if (loadingBar is null)
        {
            return;
        }
        var step = World.Time.DeltaTime;
        if (isBuildRun && loadingBar.Value < 1f)
        {
            loadingBar.Value = MoveTowards(loadingBar.Value, 1f, LoadTime * step);
            if (OneThing is not null)
            {
                BuildStep(OneThing, step);
            }
        }
        if (loadingBar.Value == 1f && MyNextBtn is not null && !MyNextBtn.ActiveSelf)
        {
            loadingBar.GameObject.SetActive(false);
            BuildBtn?.SetActive(false);
            MyNextBtn.SetActive(true);
        }
    }

    /// <summary>One frame of the fade: the item, then each child, each advancing the progress once more.</summary>
    private void BuildStep(GameObject item, float step)
    {
        t += step;
        SetFirstMaterialColor(item, GreyAt(t));
        var childCount = item.Transform.ChildCount;
        if (childCount == 0)
        {
            return;
        }
        // The list is refilled every frame; it only needs a new array when the item's children change in number.
        if (CharacterList.Length != childCount)
        {
            CharacterList = new GameObject[childCount];
        }
        CopyChildren(item, CharacterList);
        foreach (var child in CharacterList)
        {
            t += step;
            SetFirstMaterialColor(child, GreyAt(t));
        }
    }

    private Color GreyAt(float progress)
    {
        var grey = (byte)(colorstart + (colorend - colorstart) * Math.Clamp(progress, 0f, 1f));
        return Color.FromBytes(grey, grey, grey, 255);
    }

    private int FirstLockedItem()
    {
        for (var i = 0; i < Map1.Length; i++)
        {
            if (!so_Maps[i].DB.IsUnlocked)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Shows the one of pages 0 to 6 that holds item <paramref name="item"/>; later items leave the pages alone.</summary>
    private void ShowPageOf(int item)
    {
        var shown = -1;
        for (var page = 0; page < s_pageFirstItem.Length - 1; page++)
        {
            if (item >= s_pageFirstItem[page] && item < s_pageFirstItem[page + 1])
            {
                shown = page;
            }
        }
        if (shown < 0)
        {
            return;
        }
        for (var page = 0; page < s_pageFirstItem.Length - 1; page++)
        {
            Maps[page].SetActive(page == shown);
        }
    }

    /// <summary>Logs the colour being built; the text is made again only when the colour changed.</summary>
    private void LogBuildColor(GameObject item)
    {
        var renderer = item.GetComponent<MeshRenderer>();
        if (renderer is null)
        {
            return;
        }
        // Logged when it changes, not every frame: an open maps panel would otherwise write 60 identical lines a
        // second into the player's log file.
        var color = renderer.Material.Color;
        if (_loggedColorText.Length != 0 && color == _loggedColor)
        {
            return;
        }
        _loggedColor = color;
        _loggedColorText = FormatColor(color);
        World.Log.Info(_loggedColorText);
    }

    private static string FormatColor(Color color) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"RGBA({color.R:0.000}, {color.G:0.000}, {color.B:0.000}, {color.A:0.000})");

    private static void SetFirstMaterialColor(GameObject target, Color color)
    {
        var renderer = target.GetComponent<MeshRenderer>();
        if (renderer is not null)
        {
            renderer.Material.Color = color;
        }
    }

    private static void CopyChildren(GameObject parent, GameObject[] into)
    {
        for (var i = 0; i < into.Length; i++)
        {
            into[i] = parent.Transform.GetChild(i).GameObject;
        }
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
}
