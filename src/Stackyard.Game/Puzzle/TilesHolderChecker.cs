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
        var transfers = MatchAndTransfer([_tilesHolder], allHoldersPass: false);
        while (transfers.MoveNext())
        {
            yield return transfers.Current;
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
        var transfers = MatchAndTransfer(tilesHolders ?? [], allHoldersPass: true);
        while (transfers.MoveNext())
        {
            yield return transfers.Current;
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

    /// <summary>
    /// The match, wait and transfer loop of both passes: for each receiver, every neighbour whose top matches gives
    /// its run, one a wait apart. A transfer in the way holds the pass, and the match is tested again after it. The
    /// one-holder pass gives a neighbour that is empty for the moment one frame to be filled; the all-holders pass
    /// pauses a frame at a receiver that is gone or empty. Each pass has its own wait condition, so passes that
    /// overlap never wait on each other's transfers.
    /// </summary>
    private IEnumerator MatchAndTransfer(TilesHolder[] receivers, bool allHoldersPass)
    {
        TilesHolder? receiver = null;
        TilesHolder? giver = null;
        Wait? transferAllowed = null;
        foreach (var holder in receivers)
        {
            if (allHoldersPass && !holder.Exists)
            {
                yield return null;
            }
            if (allHoldersPass && holder.tiles.Count == 0)
            {
                yield return null;
            }
            receiver = holder;
            foreach (var collider in holder.colliders)
            {
                var neighbour = collider.Exists ? collider.GameObject.GetComponent<TilesHolder>() : null;
                if (neighbour is null)
                {
                    continue;
                }
                if (!allHoldersPass && neighbour.tiles.Count == 0)
                {
                    yield return null;
                    if (neighbour.tiles.Count == 0)
                    {
                        continue;
                    }
                }
                if (!TopsMatch(holder, neighbour))
                {
                    continue;
                }
                giver = neighbour;
                while (!neighbour.CanGiveTo(holder))
                {
                    yield return transferAllowed ??= Wait.Until(() => giver!.CanGiveTo(receiver!));
                }
                if (TopsMatch(holder, neighbour))
                {
                    matchedTilesCount++;
                    neighbour.ThrowTiles(holder);
                    yield return SpeedWait;
                }
            }
        }
    }

    private void AddTileControllers()
    {
        IsChainRunning = false;
        World.FindObjectOfType<TilesHolderSpawner>()?.AddTileControllers();
    }
}
