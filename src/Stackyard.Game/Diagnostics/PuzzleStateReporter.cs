using System.Numerics;
using Stackyard.Engine;

/// <summary>
/// Adds the puzzle's state to the host's snapshot: the scene and level, the tray and the board, the slider, the end
/// panels, and where on screen a pointer must go to press the play buttons, take a tray holder or reach a free cell;
/// every cell by name with the point to aim a drag at and whether its free-cell marker shows, the free area the board
/// is framed in and whether the view is turned for a landscape window, the cell highlighted under a held stack, and
/// the last drop.
/// Positions are window pixels from the top left; the lists are reused from one snapshot to the next.
/// </summary>
public sealed class PuzzleStateReporter : IStateReporter
{
    private const string PlayButtonName = "PlayButton";
    private const string CellPrefix = "Cell ";


    private readonly List<ScreenPoint> _trayHolders = [];
    private readonly List<ScreenPoint> _placedHolders = [];
    private readonly List<ScreenPoint> _freeCells = [];
    private readonly List<CellReport> _cells = [];
    private readonly GameWorld _world;
    private int _levelOpens;

    public PuzzleStateReporter(GameWorld world)
    {
        _world = world;
        world.Scenes.SceneLoaded += scene => _levelOpens += scene.BuildIndex == StackyardGame.LevelSceneIndex ? 1 : 0;
    }

    public void Report(IDictionary<string, object?> state)
    {
        var sceneIndex = _world.Scenes.ActiveScene.BuildIndex;
        state["sceneIndex"] = sceneIndex;
        state["levelOpens"] = _levelOpens;
        if (sceneIndex == StackyardGame.MainMenuSceneIndex)
        {
            ReportButton(state, "menuPlayButton", _world.Ui.FindButton(PlayButtonName));
        }
        if (sceneIndex != StackyardGame.LevelSceneIndex || _world.FindObjectOfType<GameManager>() is not { } gameManager)
        {
            return;
        }
        state["level"] = gameManager.levelNo;
        if (gameManager.slider is { } slider)
        {
            state["sliderValue"] = slider.Value;
            state["sliderMax"] = slider.MaxValue;
        }
        state["screenWidth"] = _world.Device.ScreenWidth;
        state["screenHeight"] = _world.Device.ScreenHeight;
        state["winPanelShown"] = IsShown(gameManager.winPanel);
        state["retryPanelShown"] = IsShown(gameManager.retryPanel);
        state["startPanelShown"] = IsShown(gameManager.startPanel);
        state["mapsPanelShown"] = IsShown(gameManager.MapsPanel);
        state["buildProgress"] = gameManager.loadingBar?.Value ?? 0f;
        state["particles"] = _world.FindObjectOfType<ParticleLayer>()?.Count ?? 0;

        if (IsShown(gameManager.startPanel))
        {
            ReportButton(state, "startPlayButton", _world.Ui.FindButton(PlayButtonName));
        }
        ReportBoard(state);
    }

    private void ReportBoard(IDictionary<string, object?> state)
    {
        _trayHolders.Clear();
        _placedHolders.Clear();
        _freeCells.Clear();
        _cells.Clear();
        var camera = _world.MainCamera;
        var markers = _world.FindObjectOfType<FreeCellMarkers>();
        var objects = _world.Lifecycle.Objects;
        string? highlighted = null;
        var held = false;
        var draggable = 0;
        HolderLook? lastDrop = null;
        for (var i = 0; i < objects.Count; i++)
        {
            var gameObject = objects[i];
            if (!gameObject.Exists)
            {
                continue;
            }
            // A holder emptied by a transfer is inactive until it goes a second later; its drop still counts.
            if (gameObject.GetComponent<HolderLook>() is { LandedOn: not null } look && look.LandedAtFrame > (lastDrop?.LandedAtFrame ?? -1))
            {
                lastDrop = look;
            }
            if (!gameObject.ActiveInHierarchy)
            {
                continue;
            }
            if (gameObject.GetComponent<TileController>() is { } controller)
            {
                // A dropped holder keeps its controller for a moment; only tray holders can be taken.
                if (gameObject.GetComponent<TilesHolder>() is { Enabled: false })
                {
                    draggable++;
                }
                if (controller.isMouseDown)
                {
                    held = true;
                    highlighted = controller.targetPos?.GameObject.Name;
                }
            }
            if (gameObject.Name.StartsWith(CellPrefix, StringComparison.Ordinal) && gameObject.GetComponent<BoxCollider>() is { IsTrigger: true })
            {
                // Aimed at the level a held stack reads the pointer on: the height of a holder standing on the cell.
                var aim = gameObject.Transform.Position + new Vector3(0, TilesHolder.TileStep, 0);
                var free = gameObject.Tag == TilesHolder.GroundTileTag;
                _cells.Add(new CellReport(gameObject.Name, ToScreen(camera, aim), free, markers?.IsMarked(gameObject.Transform) == true));
            }
            if (gameObject.Tag == TilesHolder.GroundTileTag)
            {
                _freeCells.Add(ToScreen(camera, gameObject.Transform.Position));
            }
            else if (gameObject.GetComponent<TilesHolder>() is { } holder)
            {
                // Aim at the middle of the stack, inside the holder's collider whatever its height.
                var middle = holder.Transform.Position + new Vector3(0, TilesHolder.TileStep * holder.tiles.Count / 2, 0);
                (holder.Enabled ? _placedHolders : _trayHolders).Add(ToScreen(camera, middle));
            }
        }
        state["trayHolders"] = _trayHolders.Count;
        state["placedHolders"] = _placedHolders.Count;
        state["freeCells"] = _freeCells.Count;
        state["trayHolderPositions"] = _trayHolders;
        state["placedHolderPositions"] = _placedHolders;
        state["freeCellPositions"] = _freeCells;
        state["cells"] = _cells;
        if (camera?.GetComponent<BoardFraming>() is { } framing)
        {
            var area = framing.FreeArea;
            state["boardArea"] = new ScreenBox((int)MathF.Round(area.X), (int)MathF.Round(_world.Device.ScreenHeight - area.Max.Y),
                (int)MathF.Round(area.Width), (int)MathF.Round(area.Height));
            state["boardTurned"] = framing.IsTurned;
        }
        state["holding"] = held;
        state["highlightedCell"] = highlighted;
        state["draggableHolders"] = draggable;
        state["chainRunning"] = _world.FindObjectOfType<TilesHolderChecker>()?.IsChainRunning ?? false;
        state["lastDropCell"] = lastDrop?.LandedOn?.GameObject.Name;
        state["lastDropFrame"] = lastDrop?.LandedAtFrame ?? -1;
    }

    private ScreenPoint ToScreen(Camera? camera, Vector3 position)
    {
        if (camera is null)
        {
            return default;
        }
        var screen = camera.WorldToScreenPoint(position);
        return ScreenPoint.FromEngine(_world, new Vector2(screen.X, screen.Y));
    }

    private void ReportButton(IDictionary<string, object?> state, string key, Button? button)
    {
        if (!button.IsAlive())
        {
            return;
        }
        state[key] = ScreenPoint.CenterOf(_world, button.GameObject);
    }

    private static bool IsShown(GameObject? panel) => panel.IsAlive() && panel.ActiveInHierarchy;
}
