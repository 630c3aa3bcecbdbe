using System.Globalization;
using Stackyard.Engine;

/// <summary>
/// Plays a run of levels from the start of the game, only through pointer events: it presses the main menu's play
/// button, lets a <see cref="GreedyBot"/> play each level, and after a win goes on as a player does (opens the maps
/// panel, holds the build button until the item is built, presses next level), after a loss presses the retry
/// panel's button. Call <see cref="BeforeFrame"/> before each world frame, from the splash on.
/// </summary>
public sealed class BotSession
{
    /// <summary>Frames one level may take (ten minutes at 60 frames a second) before it counts as unfinished.</summary>
    public const int DefaultFrameCap = 60 * 60 * 10;

    /// <summary>Game seconds the session waits for a menu, a level or a button before it gives up.</summary>
    public const double StallSeconds = 60;

    /// <summary>Pause after a level ends, so the end panel has finished growing before its button is pressed.</summary>
    public const double PanelSettleSeconds = 1;

    /// <summary>
    /// Real seconds after a press with no new level and nothing answering it before the bot presses the button
    /// again, as a player would.
    /// </summary>
    public const double PressAgainSeconds = 5;

    public const string MenuPlayButton = "PlayButton";
    public const string WinMapsButton = "MapsButton";
    public const string BuildButton = "BuildButton";
    public const string MapsNextButton = "MyNextBtn";
    public const string LossRetryButton = "RetryButton";

    private readonly GameWorld _world;
    private readonly int _levels;
    private readonly int _seed;
    private readonly int _frameCap;
    private readonly List<BotLevelResult> _results = [];
    private readonly BotAdPlayer _ads;
    private Phase _phase = Phase.Menu;
    private Phase _afterClick;
    private double _phaseStarted;
    private GameManager? _level;
    private GreedyBot? _bot;
    private int _levelFrames;
    private double _levelStarted;
    private string? _pressed;
    private double _pressedAt;

    public BotSession(GameWorld world, int levels, int seed, int frameCap = DefaultFrameCap)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentOutOfRangeException.ThrowIfLessThan(levels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(frameCap, 1);
        _world = world;
        _levels = levels;
        _seed = seed;
        _frameCap = frameCap;
        _phaseStarted = world.Time.RealTime;
        _ads = new BotAdPlayer(world, seed);
    }

    private enum Phase
    {
        Menu,
        Releasing,
        WaitingForLevel,
        Playing,
        Settling,
        Building,
        LeavingMaps,
        Done,
    }

    /// <summary>Raised once per level as the bot starts playing it, with the level's number.</summary>
    public event Action<int>? LevelStarted;

    /// <summary>Raised once per level, as soon as it ends.</summary>
    public event Action<BotLevelResult>? LevelEnded;

    public IReadOnlyList<BotLevelResult> Results => _results;

    /// <summary>True once every level has been played, a level hit the frame cap, or the game stalled.</summary>
    public bool Finished => _phase == Phase.Done;

    /// <summary>Why the session ended early, or null.</summary>
    public string? Stalled { get; private set; }

    /// <summary>Whether every level asked for was played to a win or a loss.</summary>
    public bool PlayedEveryLevel => _results.Count == _levels && _results.TrueForAll(static r => r.Outcome != BotOutcome.Playing);

    /// <summary>
    /// The run is cut off (the window closed, a signal, the frame limit): a level already won whose panel had not
    /// shown yet is kept by the game on close, so it counts as won.
    /// </summary>
    public void CutOff()
    {
        if (_phase != Phase.Playing || _level is not { win: true } level)
        {
            return;
        }
        var result = new BotLevelResult(level.levelNo, BotOutcome.Won, _bot!.Drops, _world.Time.ScaledTime - _levelStarted, BoardFill.Of(_world));
        _results.Add(result);
        Enter(Phase.Done);
        LevelEnded?.Invoke(result);
    }

    /// <summary>Full-screen ads the bot saw (and closed) during the run.</summary>
    public int AdsSeen => _ads.AdsSeen;

    public void BeforeFrame()
    {
        var now = _world.Time.RealTime;
        if (_phase != Phase.Done && _ads.BeforeFrame())
        {
            // Time spent on a form or an ad is no stall of the game.
            _phaseStarted = Math.Max(_phaseStarted, now - StallSeconds / 2);
            return;
        }
        switch (_phase)
        {
            case Phase.Menu:
                if (_world.Scenes.ActiveScene.BuildIndex == StackyardGame.MainMenuSceneIndex && TryClick(MenuPlayButton, Phase.WaitingForLevel))
                {
                    return;
                }
                CheckStall(now, "the main menu's play button never appeared");
                return;
            case Phase.Releasing:
                _world.Input.SetPointerHeld(false);
                Enter(_afterClick);
                return;
            case Phase.WaitingForLevel:
                if (_world.FindObjectOfType<GameManager>() is { } level && level != _level)
                {
                    StartLevel(level);
                    return;
                }
                // An ad of another request that opened as the button was released took the press: the button is
                // still there and nothing answers it. A press that is being answered (its ad, its carry-on, the
                // scene change it waits for) is waited out, as a player does.
                if (_pressed is not null && now - _pressedAt > PressAgainSeconds && !IsPressBeingAnswered(_pressed)
                    && TryClick(_pressed, Phase.WaitingForLevel))
                {
                    return;
                }
                CheckStall(now, "no new level opened");
                return;
            case Phase.Playing:
                Play();
                return;
            case Phase.Settling:
                if (now - _phaseStarted < PanelSettleSeconds)
                {
                    return;
                }
                var won = _results[^1].Outcome == BotOutcome.Won;
                var button = won ? WinMapsButton : LossRetryButton;
                if (!TryClick(button, won ? Phase.Building : Phase.WaitingForLevel))
                {
                    CheckStall(now, $"the end panel's \"{button}\" button never appeared");
                }
                return;
            case Phase.Building:
                Build(now);
                return;
            case Phase.LeavingMaps:
                if (!TryClick(MapsNextButton, Phase.WaitingForLevel))
                {
                    CheckStall(now, $"the maps panel's \"{MapsNextButton}\" button never appeared");
                }
                return;
        }
    }

    /// <summary>One line over the whole run.</summary>
    public string Summary()
    {
        int won = 0, lost = 0, unfinished = 0;
        foreach (var result in _results)
        {
            switch (result.Outcome)
            {
                case BotOutcome.Won:
                    won++;
                    break;
                case BotOutcome.Lost:
                    lost++;
                    break;
                default:
                    unfinished++;
                    break;
            }
        }
        var summary = string.Create(CultureInfo.InvariantCulture,
            $"Bot played {_results.Count} of {_levels} levels: {won} won, {lost} lost, {unfinished} unfinished; ads seen {AdsSeen}");
        if (_results.Count > 0)
        {
            summary += string.Create(CultureInfo.InvariantCulture, $"; last level played {_results[^1].Level}");
        }
        return Stalled is null ? summary + "." : $"{summary}; stopped: {Stalled}.";
    }

    private void StartLevel(GameManager level)
    {
        _level = level;
        _bot = new GreedyBot(_world, _seed + _results.Count);
        _levelFrames = 0;
        _levelStarted = _world.Time.ScaledTime;
        Enter(Phase.Playing);
        LevelStarted?.Invoke(level.levelNo);
        Play();
    }

    private void Play()
    {
        var bot = _bot!;
        bot.BeforeFrame();
        _levelFrames++;
        if (bot.Outcome == BotOutcome.Playing && _levelFrames <= _frameCap)
        {
            return;
        }
        var result = new BotLevelResult(_level!.levelNo, bot.Outcome, bot.Drops, _world.Time.ScaledTime - _levelStarted, BoardFill.Of(_world));
        _results.Add(result);
        // A cut-off level leaves the board mid-drag; the run stops rather than play on from an unknown state.
        _world.Input.SetPointerHeld(false);
        Enter(result.Outcome == BotOutcome.Playing || _results.Count == _levels ? Phase.Done : Phase.Settling);
        LevelEnded?.Invoke(result);
    }

    /// <summary>Holds the build button down until the item is built and the next-level button shows, then lets go.</summary>
    private void Build(double now)
    {
        if (_world.Ui.FindButton(MapsNextButton) is not null)
        {
            _world.Input.SetPointerHeld(false);
            Enter(Phase.LeavingMaps);
            return;
        }
        if (_world.Ui.FindButton(BuildButton) is { } build)
        {
            // A press an ad took leaves the pointer held but the button never pressed: let go, and press again.
            var pressAgain = _world.Input.PointerHeld && !build.IsPressed;
            _world.Input.MovePointer(_world.Ui.ScreenRectOf(build.GameObject).Center);
            _world.Input.SetPointerHeld(!pressAgain);
        }
        else if (TryClick(WinMapsButton, Phase.Building))
        {
            // An ad that opened as the win panel's button was released took the press; the panel is still there.
            return;
        }
        CheckStall(now, $"the maps panel's \"{BuildButton}\" never finished");
    }

    /// <summary>Whether the ads manager is still busy with a request, or the button is dimmed while it is.</summary>
    private bool IsPressBeingAnswered(string buttonName) =>
        VelmorAdScripts.AdsManager.Live?.IsFullscreenRequestBusy == true || _world.Ui.FindButton(buttonName) is { Interactable: false };

    /// <summary>Presses the active button of this name; the release follows on the next frame.</summary>
    private bool TryClick(string buttonName, Phase then)
    {
        if (_world.Ui.FindButton(buttonName) is not { } button)
        {
            return false;
        }
        _world.Input.MovePointer(_world.Ui.ScreenRectOf(button.GameObject).Center);
        _world.Input.SetPointerHeld(true);
        _pressed = buttonName;
        _pressedAt = _world.Time.RealTime;
        _afterClick = then;
        Enter(Phase.Releasing);
        return true;
    }

    private void CheckStall(double now, string reason)
    {
        if (now - _phaseStarted > StallSeconds)
        {
            Stalled = reason;
            Enter(Phase.Done);
        }
    }

    private void Enter(Phase phase)
    {
        _phase = phase;
        _phaseStarted = _world.Time.RealTime;
    }
}
