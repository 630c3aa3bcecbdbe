using System.Globalization;
using System.Numerics;
using Stackyard.Engine;

/// <summary>Deals one holder per tray slot, and deals again once every holder of the last deal has been placed.</summary>
public sealed class TilesHolderSpawner : Component
{
    public List<Transform> spawnPoints = [];
    public Template? tilesHolderPrefab;
    public int spawTilesHolCount;

    private readonly List<TilesHolder> _holders = [];

    public void SpawnTileHolders()
    {
        var template = tilesHolderPrefab ?? throw new InvalidOperationException("The spawner needs a holder template.");
        foreach (var slot in spawnPoints)
        {
            var holder = World.Instantiate(template, slot.Position, Quaternion.Identity);
            holder.Name = "Name " + World.Time.TimeScale.ToString(CultureInfo.InvariantCulture)
                + World.Random.Range(0, 100).ToString(CultureInfo.InvariantCulture);
            spawTilesHolCount += 1;
        }
        GetComponent<AudioSource>()?.Play();
    }

    /// <summary>Makes every holder that is not on the board draggable (holders emptied by a transfer are inactive and get none).</summary>
    public void AddTileControllers()
    {
        World.FindObjectsOfType(_holders);
        foreach (var holder in _holders)
        {
            if (!holder.Enabled && holder.GameObject.GetComponent<TileController>() is null)
            {
                holder.GameObject.AddComponent<TileController>();
            }
        }
    }

    /// <summary>Makes room for this many holders in play, so that handing the drag back grows no list.</summary>
    public void ReserveForHolders(int holders) => _holders.EnsureCapacity(holders);

    public void DecreaseTileHolderCount()
    {
        spawTilesHolCount -= 1;
        if (spawTilesHolCount == 0)
        {
            SpawnTileHolders();
        }
    }

    protected override void Start()
    {
        SpawnTileHolders();
        Invoke(nameof(AddTileControllers), 0.3f);
    }
}
