using System.Numerics;
using Stackyard.Engine;

/// <summary>
/// Plays the level scene through real pointer events: it presses a tray holder, drags it over the free cell where
/// its top colour meets the longest matching runs, and releases there. Call <see cref="BeforeFrame"/> before each
/// frame; it pushes that frame's input and reads the outcome from the panels.
/// </summary>
public sealed class GreedyBot(GameWorld world, int seed)
{
    private const int DragFrames = 6;

    private readonly Random _random = new(seed);
    private readonly BoxCollider?[] _neighbours = new BoxCollider?[16];
    private readonly List<(TileController Controller, TilesHolder Holder)> _candidates = [];
    private readonly List<TileController> _controllers = [];
    private readonly List<GameObject> _cells = [];
    // The free cells' placed neighbours for the tray holders' shape: cell i's are entries start[i] to start[i + 1].
    private readonly List<int> _cellNeighbourStart = [];
    private readonly List<(int Color, int Run)> _cellNeighbourTops = [];
    private (Vector3 BoxSize, LayerMask Mask) _neighbourShape;
    private GameManager? _gameManager;
    private TilesHolderChecker? _checker;
    private Phase _phase = Phase.Idle;
    private int _frames;
    private TileController? _controller;
    private Vector3 _targetCell;
    private Vector2 _from;

    private enum Phase
    {
        Idle,
        Pressed,
        Dragging,
        Releasing,
        Clicking,
    }

    public BotOutcome Outcome { get; private set; }

    /// <summary>Drops made in this level.</summary>
    public int Drops { get; private set; }

    public void BeforeFrame()
    {
        var input = world.Input;
        var gameManager = Find(ref _gameManager);
        if (gameManager is null || Outcome != BotOutcome.Playing)
        {
            return;
        }
        if (gameManager.winPanel is { ActiveSelf: true })
        {
            Outcome = BotOutcome.Won;
            return;
        }
        if (gameManager.retryPanel is { ActiveSelf: true })
        {
            Outcome = BotOutcome.Lost;
            return;
        }
        switch (_phase)
        {
            case Phase.Clicking:
                input.SetPointerHeld(false);
                _phase = Phase.Idle;
                return;
            case Phase.Pressed:
                _phase = Phase.Dragging;
                _frames = 0;
                return;
            case Phase.Dragging:
                Drag(input);
                return;
            case Phase.Releasing:
                input.SetPointerHeld(false);
                _controller = null;
                _phase = Phase.Idle;
                return;
        }
        if (gameManager.startPanel is { ActiveSelf: true } startPanel)
        {
            Click(input, startPanel.Transform, "PlayButton");
            return;
        }
        ChooseAndPress(input);
    }

    private void Click(InputState input, Transform panel, string buttonName)
    {
        foreach (var child in panel.Children)
        {
            if (child.GameObject.Name == buttonName)
            {
                input.MovePointer(world.Ui.ScreenRectOf(child.GameObject).Center);
                input.SetPointerHeld(true);
                _phase = Phase.Clicking;
                return;
            }
        }
    }

    private void ChooseAndPress(InputState input)
    {
        var checker = Find(ref _checker);
        if (checker is null || checker.IsChainRunning || world.MainCamera is not { } camera)
        {
            return;
        }
        _candidates.Clear();
        world.FindObjectsOfType(_controllers);
        foreach (var controller in _controllers)
        {
            var holder = controller.GameObject.GetComponent<TilesHolder>();
            // A controller that has not started yet does not know its tray slot.
            if (holder is not null && !holder.Enabled && holder.tiles.Count > 0 && controller.initialPos != Vector3.Zero)
            {
                _candidates.Add((controller, holder));
            }
        }
        if (_candidates.Count == 0)
        {
            return;
        }
        world.FindGameObjectsWithTag(TilesHolder.GroundTileTag, _cells);
        FindCellNeighbours(_candidates[0].Holder);
        var best = double.MinValue;
        TileController? chosen = null;
        foreach (var (controller, holder) in _candidates)
        {
            for (var c = 0; c < _cells.Count; c++)
            {
                var cell = _cells[c];
                var score = Score(holder, c, cell.Transform.Position) + _random.NextDouble() * 0.5;
                if (score > best)
                {
                    best = score;
                    chosen = controller;
                    _targetCell = cell.Transform.Position;
                }
            }
        }
        if (chosen is null)
        {
            return;
        }
        _controller = chosen;
        _from = Flat(camera.WorldToScreenPoint(chosen.Transform.Position + new Vector3(0, 0.3f, 0)));
        input.MovePointer(_from);
        input.SetPointerHeld(true);
        _phase = Phase.Pressed;
    }

    /// <summary>The scene's single component of this type, looked up again only once the one found has gone.</summary>
    private T? Find<T>(ref T? cached) where T : Component
    {
        if (cached is null || !cached.Exists)
        {
            cached = world.FindObjectOfType<T>();
        }
        return cached;
    }

    /// <summary>
    /// The top colour and top run of each placed neighbour of every free cell, as a holder shaped like
    /// <paramref name="holder"/> would meet them there: one query a cell for all the tray's holders, which share
    /// their shape.
    /// </summary>
    private void FindCellNeighbours(TilesHolder holder)
    {
        _neighbourShape = (holder.boxSize, holder.layerMask);
        _cellNeighbourStart.Clear();
        _cellNeighbourTops.Clear();
        foreach (var cell in _cells)
        {
            _cellNeighbourStart.Add(_cellNeighbourTops.Count);
            var count = world.Physics.OverlapBox(cell.Transform.Position + new Vector3(0, TilesHolder.TileStep, 0), holder.boxSize * 0.5f, _neighbours, holder.layerMask);
            for (var i = 0; i < count; i++)
            {
                if (_neighbours[i]!.GameObject.GetComponent<TilesHolder>() is { tiles.Count: > 0 } neighbour)
                {
                    _cellNeighbourTops.Add((neighbour.tiles[^1].colorId, TopRun(neighbour)));
                }
            }
        }
        _cellNeighbourStart.Add(_cellNeighbourTops.Count);
    }

    /// <summary>Matching tiles gained, minus a little for each neighbour of another colour that the drop would crowd.</summary>
    private double Score(TilesHolder holder, int cellIndex, Vector3 cell)
    {
        var color = holder.tiles[^1].colorId;
        var score = 0.0;
        if (_neighbourShape == (holder.boxSize, holder.layerMask))
        {
            for (var i = _cellNeighbourStart[cellIndex]; i < _cellNeighbourStart[cellIndex + 1]; i++)
            {
                var (top, run) = _cellNeighbourTops[i];
                score += top == color ? 10 + run : -1;
            }
            return score;
        }
        var count = world.Physics.OverlapBox(cell + new Vector3(0, TilesHolder.TileStep, 0), holder.boxSize * 0.5f, _neighbours, holder.layerMask);
        for (var i = 0; i < count; i++)
        {
            var neighbour = _neighbours[i]!.GameObject.GetComponent<TilesHolder>();
            if (neighbour is null || neighbour.tiles.Count == 0)
            {
                continue;
            }
            score += neighbour.tiles[^1].colorId == color ? 10 + TopRun(neighbour) : -1;
        }
        return score;
    }

    private static int TopRun(TilesHolder holder)
    {
        var run = 0;
        var color = holder.tiles[^1].colorId;
        for (var i = holder.tiles.Count - 1; i >= 0 && holder.tiles[i].colorId == color; i--)
        {
            run++;
        }
        return run;
    }

    private void Drag(InputState input)
    {
        var camera = world.MainCamera;
        if (camera is null || _controller is null || !_controller.Exists)
        {
            input.SetPointerHeld(false);
            _phase = Phase.Idle;
            return;
        }
        _frames++;
        var target = PointerFor(camera, _controller, _targetCell);
        var t = Math.Min(1f, _frames / (float)DragFrames);
        input.MovePointer(Vector2.Lerp(_from, target, t));
        if (_frames >= DragFrames + 1)
        {
            _phase = Phase.Releasing;
            Drops++;
        }
    }

    /// <summary>The pixel over the target cell at the dragged holder's level, where a player's pointer would go.</summary>
    public static Vector2 PointerFor(Camera camera, TileController controller, Vector3 cell)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(controller);
        var level = controller.initialPos.Y;
        return Flat(camera.WorldToScreenPoint(cell with { Y = level }));
    }

    public static Vector2 Flat(Vector3 screen) => new(screen.X, screen.Y);
}
