using Stackyard.Engine;
using Stackyard.Sdk.Consent;
using Stackyard.Sdk.Simulation;
using VelmorAdScripts;

/// <summary>
/// A headless world on its own temporary data folder with the game installed and a level loaded: straight away, or
/// reached as a player reaches it (<see cref="Played"/>: splash, greeting ad, menu, the ad before the level, the
/// start panel), so the level's banner and every trigger of the scenes are in place.
/// </summary>
public sealed class LevelWorld : IDisposable
{
    private readonly AdsProfile _profile;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "stackyard-bench", Guid.NewGuid().ToString("N"));

    public LevelWorld(int seed, int level, BoardSize? board = null)
    {
        World = Create(seed);
        var size = board ?? BoardSize.Standard;
        StackyardGame.Install(World, AdSdkSuite.Install(World, new AdSdkOptions { Seed = World.Options.RandomSeed }),
            levelScene: new LevelScene(size.Columns, size.Rows));
        World.Storage.Settings.SetInt(GameManager.LevelKey, level);
        World.Scenes.LoadScene(StackyardGame.LevelSceneIndex);
        World.Tick(Frame);
    }

    private LevelWorld(int seed, int level, AdsProfile profile)
    {
        _profile = profile;
        World = Create(seed);
        Sdks = AdSdkSuite.Install(World, new AdSdkOptions
        {
            Profile = profile,
            Seed = seed,
            ForcedDebugGeography = DebugGeography.ConsentNotRequired,
            CloseCountdownSeconds = 1,
        });
        StackyardGame.Install(World, Sdks);
        World.Storage.Settings.SetInt(GameManager.LevelKey, level);
    }

    public const double Frame = 1.0 / 60;

    public GameWorld World { get; }

    /// <summary>The ad SDKs of a played world; null for one loaded straight away.</summary>
    public AdSdkSuite? Sdks { get; }

    /// <summary>Whether a banner is on screen now.</summary>
    public bool IsBannerShowing => Sdks?.Overlay.VisibleBanner is not null;

    /// <summary>
    /// The game from its splash into a started level, pressing what a player would and closing ads as they offer
    /// their close button; with ads on, until the level's banner is on screen and the top bar has made room for it.
    /// A few more seconds follow, so every timer of the way in has run out.
    /// </summary>
    public static LevelWorld Played(int seed, int level, AdsProfile profile)
    {
        var played = new LevelWorld(seed, level, profile);
        played.PlayIntoLevel(settleFrames: 600);
        return played;
    }

    /// <summary>
    /// From wherever a played world stands (the splash, or a level scene just loaded with its start panel) to the
    /// level started as a player starts it; then <paramref name="settleFrames"/> more frames.
    /// </summary>
    public void PlayIntoLevel(int settleFrames)
    {
        var sdks = Sdks ?? throw new InvalidOperationException("Only a played world is played into its level.");
        for (var frame = 0; frame < 60 * 120; frame++)
        {
            World.Tick(Frame);
            if (sdks.Overlay.ShowingAd is { IsClosed: false, CloseButton.GameObject.ActiveInHierarchy: true } ad)
            {
                ad.CloseButton!.OnClick.Invoke();
                continue;
            }
            if (sdks.Overlay.IsShowingAd)
            {
                continue;
            }
            var manager = World.FindObjectOfType<GameManager>();
            if (manager is null)
            {
                if (World.Scenes.ActiveScene.BuildIndex == StackyardGame.MainMenuSceneIndex && frame % 120 == 0)
                {
                    World.Ui.FindButton("PlayButton")?.OnClick.Invoke();
                }
                continue;
            }
            if (manager.gamePanel is { ActiveInHierarchy: false })
            {
                World.Ui.FindButton("PlayButton")?.OnClick.Invoke();
                continue;
            }
            if (_profile == AdsProfile.Off || IsBannerShowing && World.Find("TopBar")?.GetComponent<AnimationStatePlayer>() is { IsPlaying: false })
            {
                for (var i = 0; i < settleFrames; i++)
                {
                    World.Tick(Frame);
                }
                return;
            }
        }
        throw new InvalidOperationException("The game did not reach a started level.");
    }

    public void Dispose()
    {
        // An IOException leaves the folder behind instead of failing the run; other exceptions
        // still reach the caller.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private GameWorld Create(int seed)
    {
        Directory.CreateDirectory(_folder);
        var world = new GameWorld(new WorldOptions { DataFolder = _folder, RandomSeed = seed });
        GameContext.World = world;
        return world;
    }
}
