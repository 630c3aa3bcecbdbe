using System.Collections;
using System.Numerics;
using Stackyard.Engine;

/// <summary>
/// One stack of tiles, bottom first. Dealt in its creation step, then disabled; enabled exactly while it stands on a
/// ground cell, when it keeps its neighbours up to date, gives its top run to a receiver and clears runs of ten.
/// </summary>
public sealed class TilesHolder : Component
{
    public const float TileStep = 0.25f;
    public const int RunToClear = 10;
    public const string GroundTileTag = "GroundTile";

    /// <summary>Tiles a stack holds before its lists have to grow; taller stacks are rare.</summary>
    public const int StackCapacity = 32;

    private static readonly Wait ThrowStep = Wait.ForSeconds(0.05);

    public int maxTiles = 2;
    public List<Tile> tiles = [];
    public List<Template> tilesPrefabs = [];
    public Transform? spawnPoint;
    public float yIncVal;
    public int totalTilesCount;
    public int firstColorTilesCount;
    public int secondColorTilesCount;
    public Vector3 boxSize = Vector3.One;
    public LayerMask layerMask;
    public List<BoxCollider> colliders = [];
    public Transform? groundTile;
    public bool isTilesMatched;
    public int matchedCount;

    // The raw result of the last neighbour query and what it was asked with.
    private readonly BoxCollider?[] _query = new BoxCollider?[32];
    private readonly BoxCollider?[] _lastQuery = new BoxCollider?[32];
    private int _queryCount = -1;
    private long _queriedChanges = -1;
    private Vector3 _queriedCenter;
    private Vector3 _queriedBoxSize;
    // Transfers running from and onto this holder.
    private int _giving;
    private int _receiving;
    private GameManager? _gameManager;
    private PlacedHolders? _placedHolders;
    private FrameRoutinePool<TileTransfer>? _transfers;

    /// <summary>
    /// Raised after tiles joined or left <see cref="tiles"/> (dealt, received, given, cleared), so what shows the stack
    /// redraws then rather than reading it every frame. Whoever changes the list calls <see cref="NotifyStackChanged"/>.
    /// </summary>
    public event Action? StackChanged;

    private GameManager GameManager => _gameManager ??= World.FindObjectOfType<GameManager>()
        ?? throw new InvalidOperationException("The scene has no GameManager.");

    public void SpawnTiles(int tilesToSpawn)
    {
        if (tilesToSpawn == 0)
        {
            return;
        }
        var template = tilesPrefabs[World.Random.Range(0, tilesPrefabs.Count)];
        for (var i = 0; i < tilesToSpawn; i++)
        {
            var tile = Instantiate(template, SpawnPoint.Position, Quaternion.Identity, Transform);
            tiles.Add(tile.RequireComponent<Tile>());
            IncreaseYSpawnPointYPos();
        }
        NotifyStackChanged();
    }

    public void NotifyStackChanged() => StackChanged?.Invoke();

    public void IncreaseYSpawnPointYPos()
    {
        yIncVal += TileStep;
        PlaceSpawnPoint();
    }

    public void DecreaseYSpawnPointYPos()
    {
        yIncVal -= TileStep;
        PlaceSpawnPoint();
    }

    public int GetListSize() => tiles.Count;

    public BoxCollider[] FilterOutSelfColliders(BoxCollider[] found)
    {
        var count = 0;
        foreach (var collider in found)
        {
            if (collider.Transform != Transform)
            {
                count++;
            }
        }
        var result = new BoxCollider[count];
        var next = 0;
        foreach (var collider in found)
        {
            if (collider.Transform != Transform)
            {
                result[next++] = collider;
            }
        }
        return result;
    }

    public void ThrowTiles(TilesHolder matchedTileHolder) => StartTask(CoroutineThrowTiles(matchedTileHolder));

    /// <summary>
    /// Whether a transfer from this holder onto <paramref name="receiver"/> may start now: never while this holder
    /// is itself receiving or the receiver is giving. Otherwise two holders with the same top colour would pass the
    /// same tiles back and forth for ever, and the check chain would never come to rest.
    /// </summary>
    public bool CanGiveTo(TilesHolder receiver)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        return _receiving == 0 && receiver._giving == 0;
    }

    /// <summary>
    /// Moves this giver's top run of the receiver's top colour across, one tile every 0.05 s, when started on this
    /// holder. Each step takes the giver's top tile as it is then: another transfer or a clear may have changed the
    /// stack during the wait. The routine comes from the world's pool of transfers and goes back when it ends.
    /// </summary>
    public IEnumerator CoroutineThrowTiles(TilesHolder matchedTileHolder)
    {
        ArgumentNullException.ThrowIfNull(matchedTileHolder);
        _transfers ??= World.PerWorld.Get<FrameRoutinePool<TileTransfer>>();
        return _transfers.Rent().Between(this, matchedTileHolder);
    }

    /// <summary>Clears the top run when it has reached ten tiles of one colour, and raises the level slider by its length.</summary>
    public void CheckLimitReached()
    {
        if (tiles.Count < RunToClear)
        {
            World.Log.Info("Not Much Tiles");
            return;
        }
        var color = tiles[^1].colorId;
        matchedCount = 0;
        var index = tiles.Count - 1;
        while (index >= 0 && tiles[index].colorId == color)
        {
            matchedCount++;
            index--;
        }
        var wholeStack = index < 0;
        if (matchedCount < RunToClear)
        {
            World.Log.Info("NotSameColor");
            return;
        }
        var gameManager = GameManager;
        gameManager.incrementAmount = matchedCount;
        isTilesMatched = true;
        World.FindObjectOfType<ClearEffects>()?.Play(this, matchedCount);
        for (var k = 0; k < matchedCount; k++)
        {
            var top = tiles[^1];
            top.PlayDestroyAnim();
            tiles.RemoveAt(tiles.Count - 1);
            DecreaseYSpawnPointYPos();
        }
        NotifyStackChanged();
        World.Device.Vibrate(50, -1, false);
        gameManager.IncreaseLevelSlider();
        World.Log.Info("SameColor");
        if (wholeStack)
        {
            Destroy(GameObject, 1f);
            FreeGroundTile();
        }
    }

    protected override void Awake()
    {
        // Room for a tall stack up front: tiles arrive mid-chain, when growing a list would allocate.
        tiles.EnsureCapacity(StackCapacity);
        Transform.EnsureChildCapacity(StackCapacity + Transform.ChildCount);
        totalTilesCount = World.Random.Range(2, maxTiles + 1);
        firstColorTilesCount = World.Random.Range(0, totalTilesCount);
        SpawnTiles(firstColorTilesCount);
        secondColorTilesCount = totalTilesCount - firstColorTilesCount;
        SpawnTiles(secondColorTilesCount);
        Enabled = false;
    }

    /// <summary>
    /// The neighbour query: every collider on <see cref="layerMask"/> in the box of <see cref="boxSize"/> around this
    /// holder, in the physics world's order, less this holder's own. It runs again only once the physics world's
    /// change count for the mask near the box has moved or this holder has moved, and refills the list only when the result differs.
    /// </summary>
    public void FindNeighbours()
    {
        var physics = World.Physics;
        var center = Transform.Position;
        var halfSize = boxSize * 0.5f;
        var changes = physics.LayerChanges(layerMask, center, halfSize);
        if (changes == _queriedChanges && center == _queriedCenter && boxSize == _queriedBoxSize)
        {
            return;
        }
        _queriedChanges = changes;
        _queriedCenter = center;
        _queriedBoxSize = boxSize;
        var count = physics.OverlapBox(center, halfSize, _query, layerMask);
        if (count == _queryCount && SameAsLastQuery(count))
        {
            return;
        }
        _queryCount = count;
        // As FilterOutSelfColliders would, refilled in place: a check pass copies the list when it takes it.
        colliders.Clear();
        for (var i = 0; i < count; i++)
        {
            var found = _query[i]!;
            _lastQuery[i] = found;
            if (found.Transform != Transform)
            {
                colliders.Add(found);
            }
        }
    }

    // While placed (enabled) the holder's neighbours are kept by the scene's PlacedHolders, in the update step.
    protected override void OnEnable()
    {
        if (_placedHolders is null || !_placedHolders.Exists)
        {
            _placedHolders = PlacedHolders.For(World);
        }
        _placedHolders.Add(this);
    }

    protected override void OnDisable() => _placedHolders?.Remove(this);

    private Transform SpawnPoint => spawnPoint ?? throw new InvalidOperationException("A holder needs a spawn point.");

    /// <summary>One step of a transfer onto <paramref name="receiver"/>: moves the top tile if it still matches; false once the transfer is over.</summary>
    private bool ThrowTopTile(TilesHolder receiver)
    {
        var i = tiles.Count - 1;
        var receiverTiles = receiver.tiles;
        if (i < 0 || receiverTiles.Count == 0 || tiles[i].colorId != receiverTiles[^1].colorId)
        {
            return false;
        }
        var tile = tiles[i];
        tile.GotoTarget(receiver);
        tile.Transform.SetParent(receiver.Transform, keepWorldPosition: true);
        tiles.RemoveAt(i);
        DecreaseYSpawnPointYPos();
        NotifyStackChanged();
        if (tiles.Count > 0)
        {
            return true;
        }
        FreeGroundTile();
        GameObject.SetActive(false);
        Destroy(GameObject, 1f);
        Enabled = false;
        return false;
    }

    private bool SameAsLastQuery(int count)
    {
        for (var i = 0; i < count; i++)
        {
            if (_query[i] != _lastQuery[i])
            {
                return false;
            }
        }
        return true;
    }

    private void PlaceSpawnPoint()
    {
        var point = SpawnPoint;
        point.LocalPosition = point.LocalPosition with { Y = yIncVal };
    }

    /// <summary>
    /// Takes the whole stack off the board without scoring it (a revive making room): its tiles shrink away, its cell
    /// is free at once, and the holder goes a second later, as after a clear of the whole stack.
    /// </summary>
    public void ClearAway()
    {
        for (var i = tiles.Count - 1; i >= 0; i--)
        {
            tiles[i].PlayDestroyAnim();
            DecreaseYSpawnPointYPos();
        }
        tiles.Clear();
        NotifyStackChanged();
        FreeGroundTile();
        Destroy(GameObject, 1f);
    }

    /// <summary>Gives the cell under this holder back to the board.</summary>
    private void FreeGroundTile()
    {
        if (groundTile is null)
        {
            return;
        }
        groundTile.GameObject.Tag = GroundTileTag;
        if (groundTile.GameObject.GetComponent<MeshRenderer>() is { } renderer && GameManager.groundMat is { } plain)
        {
            renderer.Material = plain;
        }
    }

    /// <summary>A transfer from a giver onto a receiver; both count it as running from its start to its end, however it ends.</summary>
    private sealed class TileTransfer : FrameRoutine
    {
        private TilesHolder? _giver;
        private TilesHolder? _receiver;

        public TileTransfer Between(TilesHolder giver, TilesHolder receiver)
        {
            _giver = giver;
            _receiver = receiver;
            return this;
        }

        protected override void OnStarted()
        {
            _giver!._giving++;
            _receiver!._receiving++;
        }

        // With its last tile the giver deactivates itself, which ends this task and clears these fields inside the
        // step; the rest of that step runs on the giver, so it is unaffected.
        protected override bool Step() => _giver!.ThrowTopTile(_receiver!) && WaitFor(ThrowStep);

        protected override void OnEnded()
        {
            _giver!._giving--;
            _receiver!._receiving--;
            _giver = null;
            _receiver = null;
        }
    }
}
