using System.Collections;
using Stackyard.Engine;

/// <summary>
/// Resolves the board after a drop as a chain of frame tasks: a one-holder pass around the dropped holder, then
/// all-holders passes (fewest tiles first) while anything moves or clears. The pass that finds nothing to do hands
/// the drag back to the tray and runs the board-full check.
/// </summary>
public sealed class TilesHolderChecker : Component
{
    public int matchedTilesCount;
    public TilesHolder[]? tilesHolders;
    public bool runCheckAllTilesHol;
    public float speed;
    public bool tilesMatched;

    private Wait? _speedWait;
    private float _speedWaitSeconds = float.NaN;
    private Wait? _transferAllowed;
    private TilesHolder? _waitingGiver;
    private TilesHolder? _waitingReceiver;
    // Reused by the finds of every pass, so a pass allocates only its snapshot array.
    private readonly List<TilesHolder> _found = [];

    /// <summary>True from a drop's one-holder pass until its chain hands the drag back to the tray.</summary>
    public bool IsChainRunning { get; private set; }

    private Wait SpeedWait
    {
        get
        {
            if (_speedWait is null || _speedWaitSeconds != speed)
            {
                _speedWait = Wait.ForSeconds(speed);
                _speedWaitSeconds = speed;
            }
            return _speedWait;
        }
    }

    public void CheckAllTilesHolder()
    {
        FindFillTilesHolderArray();
        StartTask(CoroutineCheckAllTilesHolder());
    }

    public void FindFillTilesHolderArray()
    {
        World.FindObjectsOfType(_found);
        _found.RemoveAll(static holder => !holder.Enabled);
        _found.Sort(TilesHolderComparer.Instance);
        tilesHolders = [.. _found];
    }

    public void CheckOneTilesHolder(TilesHolder _tilesHolder)
    {
        IsChainRunning = true;
        StartTask(CoroutineCheckOneTilesHolder(_tilesHolder));
    }

    public IEnumerator CoroutineCheckOneTilesHolder(TilesHolder _tilesHolder)
    {
        foreach (var collider in _tilesHolder.colliders)
        {
            var neighbour = collider.GameObject.GetComponent<TilesHolder>();
            if (neighbour is null)
            {
                continue;
            }
            if (neighbour.tiles.Count == 0)
            {
                yield return null;
                if (neighbour.tiles.Count == 0)
                {
                    continue;
                }
            }
            if (!TopsMatch(_tilesHolder, neighbour))
            {
                continue;
            }
            while (!neighbour.CanGiveTo(_tilesHolder))
            {
                yield return WaitUntilAllowed(neighbour, _tilesHolder);
            }
            if (TopsMatch(_tilesHolder, neighbour))
            {
                matchedTilesCount++;
                neighbour.ThrowTiles(_tilesHolder);
                yield return SpeedWait;
            }
        }
        World.Log.Info("Finished processing all objects");
        if (matchedTilesCount >= 1)
        {
            matchedTilesCount = 0;
            runCheckAllTilesHol = true;
        }
        else
        {
            AddTileControllers();
            CheckEmptyGround();
        }
        yield return null;
    }

    public IEnumerator CoroutineCheckAllTilesHolder()
    {
        foreach (var holder in tilesHolders ?? [])
        {
            if (!holder.Exists)
            {
                yield return null;
            }
            if (holder.tiles.Count == 0)
            {
                yield return null;
            }
            foreach (var collider in holder.colliders)
            {
                var neighbour = collider.Exists ? collider.GameObject.GetComponent<TilesHolder>() : null;
                if (neighbour is null || !TopsMatch(holder, neighbour))
                {
                    continue;
                }
                while (!neighbour.CanGiveTo(holder))
                {
                    yield return WaitUntilAllowed(neighbour, holder);
                }
                if (TopsMatch(holder, neighbour))
                {
                    matchedTilesCount++;
                    neighbour.ThrowTiles(holder);
                    yield return SpeedWait;
                }
            }
        }
        World.Log.Info("Finished processing all objects");
        if (matchedTilesCount >= 1)
        {
            matchedTilesCount = 0;
            runCheckAllTilesHol = true;
            tilesHolders = null;
            CheckEmptyGround();
            yield return null;
            yield break;
        }
        World.FindObjectsOfType(_found);
        foreach (var holder in _found)
        {
            holder.CheckLimitReached();
            if (holder.isTilesMatched)
            {
                holder.isTilesMatched = false;
                tilesMatched = true;
            }
        }
        if (tilesMatched)
        {
            yield return SpeedWait;
            tilesMatched = false;
            runCheckAllTilesHol = true;
        }
        else
        {
            AddTileControllers();
        }
        tilesHolders = null;
        CheckEmptyGround();
        yield return null;
    }

    public void CheckEmptyGround()
    {
        if (World.FindWithTag(TilesHolder.GroundTileTag) is null)
        {
            World.FindObjectOfType<GameManager>()?.Retry();
        }
    }

    protected override void Update()
    {
        if (runCheckAllTilesHol)
        {
            runCheckAllTilesHol = false;
            CheckAllTilesHolder();
        }
    }

    private static bool TopsMatch(TilesHolder receiver, TilesHolder giver) =>
        receiver.tiles.Count > 0 && giver.tiles.Count > 0 && giver.tiles[^1].colorId == receiver.tiles[^1].colorId;

    /// <summary>Holds the pass until the transfers in the way have ended; the match is tested again after it.</summary>
    private Wait WaitUntilAllowed(TilesHolder giver, TilesHolder receiver)
    {
        _waitingGiver = giver;
        _waitingReceiver = receiver;
        return _transferAllowed ??= Wait.Until(() => _waitingGiver!.CanGiveTo(_waitingReceiver!));
    }

    private void AddTileControllers()
    {
        IsChainRunning = false;
        World.FindObjectOfType<TilesHolderSpawner>()?.AddTileControllers();
    }
}
