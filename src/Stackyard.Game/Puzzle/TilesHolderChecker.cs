using System.Collections;
using Stackyard.Engine;

/// <summary>
/// Resolves the board after a drop as a chain of frame tasks: a one-holder pass around the dropped holder, then
/// all-holders passes (fewest tiles first) while anything moves or clears. The pass that finds nothing to do hands
/// the drag back to the tray and runs the board-full check. Passes are reusable routines from the world's pool, so a
/// chain allocates nothing once the pool has grown to the passes that overlap.
/// </summary>
public sealed class TilesHolderChecker : Component
{
    // Sorting with the comparer itself would make a delegate of its Compare on every sort.
    private static readonly Comparison<TilesHolder> ByTileCount = TilesHolderComparer.Instance.Compare;

    public int matchedTilesCount;
    public List<TilesHolder>? tilesHolders;
    public bool runCheckAllTilesHol;
    public float speed;
    public bool tilesMatched;

    // Refilled by every all-holders pass's start; each pass walks its own copy.
    private readonly List<TilesHolder> _snapshot = [];
    private readonly List<TilesHolder> _found = [];
    private FrameRoutinePool<CheckPass>? _passes;
    private Wait? _speedWait;
    private float _speedWaitSeconds = float.NaN;

    /// <summary>True from a drop's one-holder pass until its chain hands the drag back to the tray.</summary>
    public bool IsChainRunning { get; private set; }

    // The world's, not the scene's: the passes outlive a level, so the next level's chains start with them grown.
    private FrameRoutinePool<CheckPass> Passes => _passes ??= World.PerWorld.Get<FrameRoutinePool<CheckPass>>();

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
        World.FindObjectsOfType(_snapshot);
        _snapshot.RemoveAll(static holder => !holder.Enabled);
        _snapshot.Sort(ByTileCount);
        tilesHolders = _snapshot;
    }

    public void CheckOneTilesHolder(TilesHolder _tilesHolder)
    {
        IsChainRunning = true;
        StartTask(CoroutineCheckOneTilesHolder(_tilesHolder));
    }

    /// <summary>The one-holder pass around <paramref name="_tilesHolder"/>, to be started on this checker.</summary>
    public IEnumerator CoroutineCheckOneTilesHolder(TilesHolder _tilesHolder)
    {
        ArgumentNullException.ThrowIfNull(_tilesHolder);
        return Passes.Rent().ForOneHolder(this, _tilesHolder);
    }

    /// <summary>The all-holders pass over <see cref="tilesHolders"/> as they are when it starts, to be started on this checker.</summary>
    public IEnumerator CoroutineCheckAllTilesHolder() => Passes.Rent().ForAllHolders(this);

    /// <summary>Makes room for this many holders in play, so that no pass grows a list mid-chain.</summary>
    public void ReserveForHolders(int holders)
    {
        _snapshot.EnsureCapacity(holders);
        _found.EnsureCapacity(holders);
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

    private void AddTileControllers()
    {
        IsChainRunning = false;
        World.FindObjectOfType<TilesHolderSpawner>()?.AddTileControllers();
    }

    /// <summary>What the one-holder pass does once its walk is over.</summary>
    private void EndOneHolderPass()
    {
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
    }

    /// <summary>
    /// What the all-holders pass does once its walk is over, up to its wait after a clear: true when a run cleared,
    /// and <see cref="EndClearingPass"/> follows that wait.
    /// </summary>
    private bool EndAllHoldersPass()
    {
        World.Log.Info("Finished processing all objects");
        if (matchedTilesCount >= 1)
        {
            matchedTilesCount = 0;
            runCheckAllTilesHol = true;
            tilesHolders = null;
            CheckEmptyGround();
            return false;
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
            return true;
        }
        AddTileControllers();
        tilesHolders = null;
        CheckEmptyGround();
        return false;
    }

    private void EndClearingPass()
    {
        tilesMatched = false;
        runCheckAllTilesHol = true;
        tilesHolders = null;
        CheckEmptyGround();
    }

    /// <summary>
    /// One pass of the chain. The walk: for each receiver, every neighbour whose top matches gives its run, one wait
    /// apart. A transfer in the way holds the pass, and the match is tested again after it. The one-holder pass gives
    /// a neighbour that is empty for the moment one frame to be filled; the all-holders pass pauses a frame at a
    /// receiver that is gone and at one that is empty. Each pass takes a receiver's neighbour list when it reaches
    /// it, and has its own wait condition, so passes that overlap never wait on each other's transfers.
    /// </summary>
    private sealed class CheckPass : FrameRoutine
    {
        private readonly List<TilesHolder> _receivers = [];
        private readonly List<BoxCollider> _neighbours = [];
        private readonly Wait _transferAllowed;
        private TilesHolderChecker? _checker;
        private bool _allHolders;
        private Place _place;
        private int _receiver;
        private int _neighbour;
        private TilesHolder? _giver;

        public CheckPass() => _transferAllowed = Wait.Until(TransferAllowed);

        private enum Place
        {
            Start,
            NextReceiver,
            ReceiverTiles,
            TakeNeighbours,
            NextNeighbour,
            Match,
            Transfer,
            AfterClear,
            Done,
        }

        private TilesHolderChecker Checker => _checker!;

        private TilesHolder Receiver => _receivers[_receiver];

        private TilesHolder Giver => _giver!;

        public CheckPass ForOneHolder(TilesHolderChecker checker, TilesHolder holder)
        {
            Prepare(checker, allHolders: false);
            _receivers.Add(holder);
            return this;
        }

        public CheckPass ForAllHolders(TilesHolderChecker checker)
        {
            Prepare(checker, allHolders: true);
            return this;
        }

        protected override bool Step()
        {
            while (true)
            {
                switch (_place)
                {
                    case Place.Start:
                        // The all-holders pass fixes its order as it starts.
                        if (_allHolders && Checker.tilesHolders is { } snapshot)
                        {
                            _receivers.AddRange(snapshot);
                        }
                        _receiver = -1;
                        _place = Place.NextReceiver;
                        break;
                    case Place.NextReceiver:
                        if (++_receiver >= _receivers.Count)
                        {
                            return Finish();
                        }
                        _place = Place.ReceiverTiles;
                        if (_allHolders && !Receiver.Exists)
                        {
                            return WaitFor(null);
                        }
                        break;
                    case Place.ReceiverTiles:
                        _place = Place.TakeNeighbours;
                        if (_allHolders && Receiver.tiles.Count == 0)
                        {
                            return WaitFor(null);
                        }
                        break;
                    case Place.TakeNeighbours:
                        _neighbours.Clear();
                        _neighbours.AddRange(Receiver.colliders);
                        _neighbour = -1;
                        _place = Place.NextNeighbour;
                        break;
                    case Place.NextNeighbour:
                        if (++_neighbour >= _neighbours.Count)
                        {
                            _place = Place.NextReceiver;
                            break;
                        }
                        var collider = _neighbours[_neighbour];
                        _giver = collider.Exists ? collider.GameObject.GetComponent<TilesHolder>() : null;
                        if (_giver is null)
                        {
                            break;
                        }
                        _place = Place.Match;
                        if (!_allHolders && _giver.tiles.Count == 0)
                        {
                            return WaitFor(null);
                        }
                        break;
                    case Place.Match:
                        _place = TopsMatch(Receiver, Giver) ? Place.Transfer : Place.NextNeighbour;
                        break;
                    case Place.Transfer:
                        if (!Giver.CanGiveTo(Receiver))
                        {
                            return WaitFor(_transferAllowed);
                        }
                        _place = Place.NextNeighbour;
                        if (TopsMatch(Receiver, Giver))
                        {
                            Checker.matchedTilesCount++;
                            Giver.ThrowTiles(Receiver);
                            return WaitFor(Checker.SpeedWait);
                        }
                        break;
                    case Place.AfterClear:
                        Checker.EndClearingPass();
                        _place = Place.Done;
                        return WaitFor(null);
                    default:
                        return false;
                }
            }
        }

        protected override void OnEnded()
        {
            _checker = null;
            _giver = null;
            _receivers.Clear();
            _neighbours.Clear();
        }

        private void Prepare(TilesHolderChecker checker, bool allHolders)
        {
            _checker = checker;
            _allHolders = allHolders;
            _place = Place.Start;
            _giver = null;
            _receivers.Clear();
            _neighbours.Clear();
        }

        /// <summary>The walk is over: the pass's end, then one frame's wait before the task ends.</summary>
        private bool Finish()
        {
            if (!_allHolders)
            {
                Checker.EndOneHolderPass();
            }
            else if (Checker.EndAllHoldersPass())
            {
                _place = Place.AfterClear;
                return WaitFor(Checker.SpeedWait);
            }
            _place = Place.Done;
            return WaitFor(null);
        }

        private bool TransferAllowed() => Giver.CanGiveTo(Receiver);
    }
}
