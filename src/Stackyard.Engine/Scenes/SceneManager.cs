namespace Stackyard.Engine;

/// <summary>
/// Scenes by build index. A load takes effect at the start of the next frame: every object not kept across loads
/// is removed, then the new scene is built. A background load reads its scene over <see cref="BackgroundLoadSeconds"/>
/// real seconds before it may activate. The latest request wins: a newer load supersedes a background load still
/// pending, which then reports done and never activates. An index outside the build is refused with an error and
/// changes nothing.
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

    /// <summary>
    /// Raised after a scene has been built and its objects woken. A handler that throws is logged with its
    /// component and the others still run.
    /// </summary>
    public event Action<SceneInfo>? SceneLoaded;

    public void Register(ISceneBuilder builder) => _builders.Add(builder);

    public void LoadScene(int buildIndex)
    {
        _world.MainThread.CheckAccess("SceneManager.LoadScene");
        if (!Accepts(buildIndex, nameof(LoadScene)))
        {
            return;
        }
        Supersede();
        _pendingIndex = buildIndex;
    }

    public void ReloadActiveScene() => LoadScene(ActiveScene.BuildIndex);

    /// <summary>Starts a background load; a refused index gives an operation that is done at once and never activates.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        _world.MainThread.CheckAccess("SceneManager.LoadSceneAsync");
        var operation = new SceneLoadOperation(buildIndex);
        if (!Accepts(buildIndex, nameof(LoadSceneAsync)))
        {
            operation.IsDone = true;
            return operation;
        }
        Supersede();
        _background = operation;
        _backgroundStartedAt = _world.Time.RealTime;
        return operation;
    }

    /// <summary>
    /// Marks a root object (and so its children) to survive scene loads. Asked for a child, it warns and keeps
    /// nothing: keeping the child's root would carry its siblings along unasked.
    /// </summary>
    public void KeepAcrossLoads(GameObject gameObject)
    {
        _world.MainThread.CheckAccess("SceneManager.KeepAcrossLoads");
        if (gameObject.Transform.Parent is not null)
        {
            _world.Log.Warning($"KeepAcrossLoads: \"{gameObject.Name}\" is not a root object; only root objects are kept across scene loads.");
            return;
        }
        gameObject.IsPersistent = true;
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
        ActivatePending();
    }

    /// <summary>Builds the scene a plain load asked for, if any.</summary>
    internal void ActivatePending()
    {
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
        RaiseSceneLoaded();
    }

    private void RaiseSceneLoaded()
    {
        if (SceneLoaded is not { } handlers)
        {
            return;
        }
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<SceneInfo>)handler)(ActiveScene);
            }
            catch (Exception e)
            {
                _world.Log.Failures.Error($"Scene-loaded callback of {CallbackOwner.Describe(handler)} failed: {FailureReporter.Cause(e)}", e);
            }
        }
    }

    /// <summary>A background load still pending is dropped: it reports done and never activates.</summary>
    private void Supersede()
    {
        if (_background is not { } stale)
        {
            return;
        }
        _background = null;
        stale.IsDone = true;
    }

    private bool Accepts(int buildIndex, string call)
    {
        if (buildIndex >= 0 && buildIndex < _builders.Count)
        {
            return true;
        }
        _world.Log.Error(_builders.Count == 0
            ? $"{call}({buildIndex}) refused: no scenes are registered."
            : $"{call}({buildIndex}) refused: the build has scenes 0 to {_builders.Count - 1}.");
        return false;
    }
}
