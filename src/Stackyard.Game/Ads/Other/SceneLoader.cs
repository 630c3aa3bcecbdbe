/*
 * Changes scenes for the ad framework and drives the loading canvas. FncLoadScene checks a
 * request, then either loads directly or starts LoadYourAsyncScene, a task that updates the
 * progress each frame and lets the scene activate once allowed; the restart, next and previous
 * methods go straight to LoadNow. Both routes record the target in _sceneBeingEntered and
 * OnSceneLoaded clears it, so a repeated request for that scene is dropped in between. Start can
 * begin the next scene by itself, after an optional delay.
 */
using System.Collections;
using System.Globalization;
using Stackyard.Engine;

namespace VelmorAdScripts;

/// <summary>
/// The framework's way of changing scene: at once, or in the background with a progress display. It refuses a
/// second load of the scene already being entered, and honours a load that must not activate yet.
/// </summary>
public sealed class SceneLoader : Component
{
    public const int SplashSceneIndex = 0;
    public const int MainMenuSceneIndex = 1;
    public const string TemplateName = "SceneLoader_Ads";

    private static readonly RunScoped<SceneLoader?> instance = new(() => null);

    public bool AutoLoadNextScene;
    public bool SyncLoad;
    /// <summary>
    /// The initial permission, which Start copies into the lower-case field below; that one is the
    /// live flag the background load reads each frame.
    /// </summary>
    private bool AllowSceneActivationAfterLoad = true;
    private bool allowSceneActivationAfterLoad = true;
    public int TargetSceneId = MainMenuSceneIndex;
    public float SceneLoadDelay;
    public bool ShowUI;
    public ClsUI Ui = new();
    private float progress;

    /// <summary>The scene a load started by this loader is entering, until it is active.</summary>
    private int? _sceneBeingEntered;
    /// <summary>
    /// Set for each background load, held or not, and cleared when a scene has loaded.
    /// </summary>
    private SceneLoadOperation? _heldLoad;

    public static SceneLoader? Instance
    {
        get
        {
            // A loader that is gone is looked up again, first in the world and then from the
            // template. Without either the result is null, and the next access tries again.
            if (!instance.Value.IsAlive())
            {
                var world = GameContext.World;
                var found = world.FindObjectOfType<SceneLoader>();
                if (found is null && world.Assets.Load<Template>(TemplateName) is { } template)
                {
                    found = world.Instantiate(template).GetComponentInChildren<SceneLoader>();
                }
                instance.Value = found;
            }
            return instance.Value;
        }
    }

    /// <summary>A background load waiting for its activation (see <see cref="FncActivateLoadedScene"/>).</summary>
    public bool HasLoadAwaitingActivation => _heldLoad is { IsDone: false };

    public float Progress => progress;

    /// <summary>
    /// With isSyncLoad true the load runs in the background and shows progress; with false it
    /// happens at once, unless activateScene is false. Refused requests return before any state
    /// changes.
    /// </summary>
    public void FncLoadScene(int id, bool isSyncLoad, bool activateScene)
    {
        if (_sceneBeingEntered == id)
        {
            StaticMethods.DebugLog("SceneLoader: scene " + id + " is already being loaded.");
            return;
        }
        if (id < 0 || id >= World.Scenes.SceneCount)
        {
            StaticMethods.DebugLogError("SceneLoader: there is no scene " + id + ".");
            return;
        }
        allowSceneActivationAfterLoad = activateScene;
        _sceneBeingEntered = id;
        if (isSyncLoad || !activateScene)
        {
            // A load that may not activate yet has to happen in the background, where activation can wait.
            StartTask(LoadYourAsyncScene(id, activateScene, showProgress: isSyncLoad));
            return;
        }
        SetCanvas(false);
        World.Scenes.LoadScene(id);
    }

    /// <summary>Lets a background load started with activation held switch to its scene.</summary>
    public void FncActivateLoadedScene()
    {
        // The flag is set as well as the operation, because the task may not have created its
        // operation yet; its loop then picks the flag up.
        allowSceneActivationAfterLoad = true;
        if (_heldLoad is not null)
        {
            _heldLoad.AllowSceneActivation = true;
        }
    }

    public void UiLoadScene(EnumSceneLoadingMethods loadMethod, int sceneId)
    {
        var active = World.Scenes.ActiveScene.BuildIndex;
        int? target = loadMethod switch
        {
            EnumSceneLoadingMethods.FncLoadScene => sceneId,
            EnumSceneLoadingMethods.FncRestartScene => active,
            EnumSceneLoadingMethods.FncLoadNextScene => NextSceneOf(active),
            EnumSceneLoadingMethods.FncLoadPrevScene => PrevSceneOf(active),
            _ => null,
        };
        // None and unknown values end here, before the canvas is switched on.
        if (target is not { } scene)
        {
            return;
        }
        SetCanvas(true);
        FncLoadScene(scene, true, true);
    }

    public void FncRestartScene() => LoadNow(World.Scenes.ActiveScene.BuildIndex);

    public void FncLoadNextScene() => LoadNow(NextSceneOf(World.Scenes.ActiveScene.BuildIndex));

    public void FncLoadPrevScene() => LoadNow(PrevSceneOf(World.Scenes.ActiveScene.BuildIndex));

    /// <summary>From the splash scene only, the main menu at once.</summary>
    public void FncLoadMainMenuFromSplash(bool async)
    {
        if (World.Scenes.ActiveScene.BuildIndex == SplashSceneIndex)
        {
            FncLoadScene(MainMenuSceneIndex, false, true);
        }
    }

    protected override void Awake()
    {
        // The first live, active loader becomes the shared one; later ones still work but do not
        // replace it.
        if (!instance.Value.IsAlive() && GameObject.ActiveInHierarchy)
        {
            instance.Value = this;
        }
        World.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void Start()
    {
        if (!AutoLoadNextScene)
        {
            return;
        }
        allowSceneActivationAfterLoad = AllowSceneActivationAfterLoad;
        SetCanvas(true);
        // Past the last scene the next one is the main menu, as for the next-scene button.
        TargetSceneId = NextSceneOf(World.Scenes.ActiveScene.BuildIndex);
        if (SceneLoadDelay > 0)
        {
            StartTask(DelaySceneLoad());
        }
        else
        {
            FncLoadScene(TargetSceneId, SyncLoad, allowSceneActivationAfterLoad);
        }
    }

    /// <summary>
    /// Unsubscribes what Awake subscribed, so the event does not keep calling a destroyed loader.
    /// </summary>
    protected override void OnDestroy() => World.Scenes.SceneLoaded -= OnSceneLoaded;

    private IEnumerator DelaySceneLoad()
    {
        yield return Wait.ForSeconds(SceneLoadDelay);
        FncLoadScene(TargetSceneId, SyncLoad, allowSceneActivationAfterLoad);
    }

    private IEnumerator LoadYourAsyncScene(int sceneId, bool allowSceneActivation, bool showProgress)
    {
        var operation = World.Scenes.LoadSceneAsync(sceneId);
        operation.AllowSceneActivation = allowSceneActivation;
        _heldLoad = operation;
        while (!operation.IsDone)
        {
            yield return Wait.NextFrame;
            // Raw progress of 0.9 counts as complete: 0.45 gives 0.5, and 0.9 or more gives 1.
            progress = Math.Clamp(operation.Progress / 0.9f, 0f, 1f);
            if (showProgress && ShowUI)
            {
                ShowProgress();
            }
            if (allowSceneActivationAfterLoad)
            {
                operation.AllowSceneActivation = true;
            }
        }
        SetCanvas(false);
    }

    private void ShowProgress()
    {
        if (Ui.SdrProgressBar is { } slider)
        {
            slider.Value = progress;
        }
        if (Ui.ImgBarFg is { } bar)
        {
            bar.FillAmount = progress;
        }
        if (Ui.TxtProgress is { } text)
        {
            // Written as a fraction, such as 0.5, with a decimal point whatever the player's
            // culture.
            text.Text = progress.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// The id is derived from the active scene, so unlike in FncLoadScene it is not range-checked
    /// here; a repeat is dropped without a log line.
    /// </summary>
    private void LoadNow(int id)
    {
        if (_sceneBeingEntered == id)
        {
            return;
        }
        _sceneBeingEntered = id;
        World.Scenes.LoadScene(id);
    }

    /// <summary>
    /// With three scenes, 1 leads to 2, and 2 wraps to 1, the main menu, and not to the splash at
    /// 0.
    /// </summary>
    private int NextSceneOf(int active) => active + 1 < World.Scenes.SceneCount ? active + 1 : MainMenuSceneIndex;

    /// <summary>
    /// From 3 the result is 2; from 2, 1 or 0 it is 1, so stepping back does not reach the splash.
    /// </summary>
    private static int PrevSceneOf(int active) => active >= 3 ? active - 1 : MainMenuSceneIndex;

    private void SetCanvas(bool isOn)
    {
        if (ShowUI && Ui.CnvLoading is { } canvas)
        {
            canvas.Enabled = isOn;
        }
    }

    /// <summary>
    /// Clears the guard whichever scene was loaded, so the same id can be requested again.
    /// </summary>
    private void OnSceneLoaded(SceneInfo scene)
    {
        _sceneBeingEntered = null;
        _heldLoad = null;
    }

    /// <summary>The loading widgets; any may be missing, and the progress display skips it.</summary>
    public sealed class ClsUI
    {
        public Canvas? CnvLoading;
        public UiImage? ImgBarFg;
        public Slider? SdrProgressBar;
        public UiText? TxtProgress;
    }
}
