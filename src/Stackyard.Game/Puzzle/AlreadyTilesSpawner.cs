using System.Collections;
using System.Numerics;
using Stackyard.Engine;

/// <summary>
/// Places one randomly chosen layout of pre-filled holders on the board at level start, one holder every 0.1 s.
/// Placed holders start no check chain; a later chain reaches them.
/// </summary>
public sealed class AlreadyTilesSpawner : Component
{
    private const float HolderHeight = 0.25f;

    private static readonly Wait PlaceStep = Wait.ForSeconds(0.1);

    /// <summary>The alternative starting layouts; at least one.</summary>
    public List<SpawnPointGroup> spawnPointGroups = [];

    public Template? tileHolderPrefab;

    protected override void Start()
    {
        if (spawnPointGroups.Count == 0)
        {
            World.Log.Warning("AlreadyTilesSpawner has no layout; the board starts empty.");
            return;
        }
        var layout = spawnPointGroups[World.Random.Range(0, spawnPointGroups.Count)];
        StartTask(CorotineSpawnTiles(layout));
    }

    public IEnumerator CorotineSpawnTiles(SpawnPointGroup spawnPointGroup)
    {
        ArgumentNullException.ThrowIfNull(spawnPointGroup);
        var template = tileHolderPrefab ?? throw new InvalidOperationException("AlreadyTilesSpawner has no tileHolderPrefab.");
        foreach (var cell in spawnPointGroup.spawnPoints.ToArray())
        {
            var holder = Instantiate(template, cell.Position + new Vector3(0, HolderHeight, 0), Quaternion.Identity);
            yield return PlaceStep;
            // The tray hands a drag controller to every unplaced holder 0.3 s after start, this one included.
            var controller = holder.GetComponent<TileController>();
            if (controller is not null)
            {
                Destroy(controller);
            }
            var tilesHolder = holder.RequireComponent<TilesHolder>();
            tilesHolder.Enabled = true;
            tilesHolder.groundTile = cell;
            holder.Layer = TileController.PlacedLayer;
            cell.GameObject.Tag = GameObject.UntaggedTag;
        }
    }

    /// <summary>One starting layout: the cells that get a holder, in placing order.</summary>
    public sealed class SpawnPointGroup
    {
        public List<Transform> spawnPoints = [];
    }
}
