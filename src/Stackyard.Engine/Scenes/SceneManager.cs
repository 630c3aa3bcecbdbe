namespace Stackyard.Engine;

/// <summary>
/// Scenes by build index. A load takes effect at the start of the next frame: every object not kept across loads
/// is removed, then the new scene is built. A background load reads its scene over <see cref="BackgroundLoadSeconds"/>
/// real seconds before it may activate.
/// </summary>
public sealed class SceneManager
{
    private readonly GameWorld _world;
    private readonly List<ISceneBuilder> _builders = [];
    private int? _pendingIndex;
    private SceneLoadOperation? _background;
    private double _backgroundStartedAt;

    internal SceneManager(GameWorld world) => _world = world;

    public SceneInfo ActiveScene { get; private set; } = new(-1, "");

    public int SceneCount => _builders.Count;

    /// <summary>Real seconds a background load takes to read its scene (progress 0 to 0.9).</summary>
    public double BackgroundLoadSeconds { get; set; } = 0.5;

    /// <summary>Raised after a scene has been built and its objects woken.</summary>
    public event Action<SceneInfo>? SceneLoaded;

    public void Register(ISceneBuilder builder) => _builders.Add(builder);

    public void LoadScene(int buildIndex)
    {
        CheckIndex(buildIndex);
        _pendingIndex = buildIndex;
    }

    public void ReloadActiveScene() => LoadScene(ActiveScene.BuildIndex);

    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        CheckIndex(buildIndex);
        _background = new SceneLoadOperation(buildIndex);
        _backgroundStartedAt = _world.Time.RealTime;
        return _background;
    }

    /// <summary>Marks a root object (and so its children) to survive scene loads.</summary>
    public void KeepAcrossLoads(GameObject gameObject)
    {
        var root = gameObject.Transform.Root.GameObject;
        root.IsPersistent = true;
    }

    /// <summary>The scene-load step of the frame.</summary>
    internal void RunPendingLoad()
    {
        if (_background is { } operation)
        {
            var read = (_world.Time.RealTime - _backgroundStartedAt) / Math.Max(1e-6, BackgroundLoadSeconds);
            operation.Progress = (float)Math.Min(0.9, read * 0.9);
            if (read >= 1 && operation.AllowSceneActivation)
            {
                _background = null;
                _pendingIndex = null;
                Activate(operation.BuildIndex);
                operation.Progress = 1f;
                operation.IsDone = true;
                return;
            }
        }
        if (_pendingIndex is { } index)
        {
            _pendingIndex = null;
            Activate(index);
        }
    }

    private void Activate(int buildIndex)
    {
        _world.Lifecycle.RemoveSceneObjects();
        var builder = _builders[buildIndex];
        ActiveScene = new SceneInfo(buildIndex, builder.Name);
        using (_world.Lifecycle.BeginBatch())
        {
            builder.Build(_world);
        }
        SceneLoaded?.Invoke(ActiveScene);
    }

    private void CheckIndex(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _builders.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"There are {_builders.Count} scenes.");
        }
    }
}
