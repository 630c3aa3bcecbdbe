using System.Collections;
using System.Globalization;
using System.Numerics;
using Stackyard.Engine;

/// <summary>
/// Runs one level (one load of the level scene): reads the stored level, sizes and fills the progress slider, tints
/// the background, shows the start, game, win and retry panels, and moves on by storing the next level and
/// reloading. The maps panel that follows a win is the maps aspect of this class, the rewarded revive of a loss its
/// revive aspect.
/// </summary>
public sealed partial class GameManager : Component
{
    public const string LevelKey = "Level";

    /// <summary>Stored levels above this are treated as damaged; nobody plays that far.</summary>
    public const int HighestLevel = 100000;

    /// <summary>The scale the win and retry panels grow to when they appear.</summary>
    public static readonly Vector3 PanelShownScale = new(0.9f, 0.8f, 1f);

    /// <summary>The scale the win and retry panels wait at, hidden, to grow from.</summary>
    public static readonly Vector3 PanelHiddenScale = new(0.3f, 0.3f, 1f);

    public GameObject? retryPanel;
    public GameObject? winPanel;
    public GameObject? startPanel;
    public GameObject? gamePanel;
    public GameObject? NextBtn;
    public UiText? levelText;
    public UiText? sliderValueText;
    public UiText? maxValueText;
    public Material? selectedGroundMat;
    public Material? groundMat;
    public Slider? slider;
    public int levelNo;
    public Color[] bgColors = [];
    public Material? bgMat;
    public float incrementAmount;
    public float sliderIncreaseTime;
    public TaskHandle? smoothIncreaseCoroutine;
    public bool win;

    private FrameRoutinePool<SliderRise>? _sliderRises;
    private int _shownSliderValue = -1;
    private bool _nextLevelStored;

    private Slider LevelSlider => slider ?? throw new InvalidOperationException("The level needs a slider.");

    public void IncreaseLevelSlider()
    {
        if (smoothIncreaseCoroutine is { } running)
        {
            StopTask(running);
        }
        var target = Math.Min(LevelSlider.Value + incrementAmount, LevelSlider.MaxValue);
        smoothIncreaseCoroutine = StartTask(SmoothIncreaseSlider(target));
    }

    /// <summary>Moves the slider to <paramref name="targetValue"/> over <see cref="sliderIncreaseTime"/>, when started on this manager; at the top, wins.</summary>
    public IEnumerator SmoothIncreaseSlider(float targetValue)
    {
        _sliderRises ??= World.PerWorld.Get<FrameRoutinePool<SliderRise>>();
        return _sliderRises.Rent().To(this, targetValue);
    }

    public void Win()
    {
        if (win)
        {
            return;
        }
        win = true;
        Invoke(nameof(InvokeWinGame), 1f);
    }

    public void InvokeWinGame()
    {
        gamePanel?.SetActive(false);
        World.Log.Info("Win");
        AudioManager.Instance?.Play("Win");
        ShowPanel(winPanel);
    }

    public void Retry()
    {
        if (!win)
        {
            Invoke(nameof(InvokeRetryGame), 1f);
        }
    }

    /// <summary>
    /// Shows the loss only if it still holds: a check made while the board was resolving may have been overtaken by
    /// a freed cell or by a win.
    /// </summary>
    public void InvokeRetryGame()
    {
        if (win || World.FindWithTag(TilesHolder.GroundTileTag) is not null)
        {
            return;
        }
        World.Log.Info("Retry");
        AudioManager.Instance?.Play("Retry");
        gamePanel?.SetActive(false);
        ShowPanel(retryPanel);
    }

    public void StartGame()
    {
        AudioManager.Instance?.Play("Click");
        startPanel?.SetActive(false);
        gamePanel?.SetActive(true);
    }

    public void Reload()
    {
        AudioManager.Instance?.Play("Click");
        World.Scenes.ReloadActiveScene();
    }

    public void Next()
    {
        AudioManager.Instance?.Play("Click");
        StoreNextLevel();
        World.Scenes.ReloadActiveScene();
    }

    public void SoundToggle()
    {
        AudioManager.Instance?.Play("Click");
        AudioManager.Instance?.SoundToggle();
    }

    /// <summary>Back to the first scene; the player's progress stays stored.</summary>
    public void Home() => World.Scenes.LoadScene(0);

    public void OpenScene(int index)
    {
        AudioManager.Instance?.Play("Click");
        World.Scenes.LoadScene(index);
    }

    public void QuitGame() => World.Device.Quit();

    /// <summary>
    /// A won level is kept when the game closes before Next is pressed: the next level and the map item the win
    /// unlocks are stored as Next and the maps panel would store them.
    /// </summary>
    protected override void OnApplicationQuit()
    {
        if (!win || _nextLevelStored)
        {
            return;
        }
        UnlockWonMapItem();
        StoreNextLevel();
        World.Log.Info("Win kept on close: level " + levelNo.ToString(CultureInfo.InvariantCulture) + " stored");
    }

    private void StoreNextLevel()
    {
        levelNo += 1;
        _nextLevelStored = true;
        World.Storage.Settings.SetInt(LevelKey, levelNo);
    }

    protected override void Awake()
    {
        World.Time.TargetFrameRate = 60;
        levelNo = ReadStoredLevel();
        if (bgMat is not null && bgColors.Length > 0)
        {
            bgMat.Color = bgColors[(levelNo - 1) / 5 % bgColors.Length];
        }
        var bar = LevelSlider;
        bar.MaxValue = 10 * levelNo + 90;
        if (maxValueText is not null)
        {
            maxValueText.Text = bar.MaxValue.ToString(CultureInfo.InvariantCulture);
        }
        if (levelText is not null)
        {
            levelText.Text = "Level " + levelNo.ToString(CultureInfo.InvariantCulture);
        }
        ShowSliderValue();
        World.Time.TimeScale = 1;
    }

    protected override void Update()
    {
        UpdateMaps();
        if (!World.Device.IsDevelopmentBuild)
        {
            return;
        }
        var input = World.Input;
        if (input.GetKeyDown(Key.T))
        {
            World.Time.TimeScale = 1;
        }
        if (input.GetKeyDown(Key.P))
        {
            World.Storage.Settings.DeleteAll();
            // The colour-blind setting went with the rest: tiles and badges must not go on showing it.
            ColorBlindShapes.Apply(World);
        }
        if (input.GetKeyDown(Key.R))
        {
            World.Scenes.ReloadActiveScene();
        }
        if (input.GetKeyDown(Key.L))
        {
            levelNo += 1;
            World.Storage.Settings.SetInt(LevelKey, levelNo);
        }
        if (input.GetKeyDown(Key.B))
        {
            CrowdedBoard.Fill(World, leaveFree: 2);
        }
        if (input.GetKeyDown(Key.W) && !win)
        {
            win = true;
            InvokeWinGame();
        }
    }

    /// <summary>The stored level, or 1 with one warning when the stored value cannot be a level.</summary>
    private int ReadStoredLevel()
    {
        var settings = World.Storage.Settings;
        if (!settings.HasKey(LevelKey))
        {
            return 1;
        }
        var stored = settings.GetInt(LevelKey, int.MinValue);
        if (stored is >= 1 and <= HighestLevel)
        {
            return stored;
        }
        var shown = stored == int.MinValue ? "a value that is not a whole number" : stored.ToString(CultureInfo.InvariantCulture);
        World.Log.Warning($"The stored level is {shown}; starting at level 1.");
        return 1;
    }

    private void ShowSliderValue()
    {
        var value = (int)LevelSlider.Value;
        if (value == _shownSliderValue || sliderValueText is null)
        {
            return;
        }
        _shownSliderValue = value;
        sliderValueText.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    private static void ShowPanel(GameObject? panel)
    {
        if (panel is null)
        {
            return;
        }
        panel.SetActive(true);
        panel.Transform.DoScale(PanelShownScale, 0.5f);
    }

    /// <summary>One rise of the level slider, a step a frame; a clear cuts the last one short and starts the next.</summary>
    private sealed class SliderRise : FrameRoutine
    {
        private GameManager? _manager;
        private Slider? _bar;
        private float _target;
        private float _start;
        private float _timer;

        private GameManager Manager => _manager!;

        public SliderRise To(GameManager manager, float targetValue)
        {
            _manager = manager;
            _target = targetValue;
            _bar = null;
            return this;
        }

        protected override bool Step()
        {
            if (_bar is null)
            {
                _bar = Manager.LevelSlider;
                _timer = 0f;
                _start = _bar.Value;
            }
            var manager = Manager;
            if (_timer < manager.sliderIncreaseTime)
            {
                _timer += manager.World.Time.DeltaTime;
                _bar.Value = _start + Math.Clamp(_timer / manager.sliderIncreaseTime, 0f, 1f) * (_target - _start);
                manager.ShowSliderValue();
                return WaitFor(null);
            }
            _bar.Value = _target;
            manager.ShowSliderValue();
            if (_bar.Value == _bar.MaxValue)
            {
                manager.Win();
            }
            manager.smoothIncreaseCoroutine = null;
            return false;
        }

        protected override void OnEnded()
        {
            _manager = null;
            _bar = null;
        }
    }
}
