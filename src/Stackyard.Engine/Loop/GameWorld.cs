using System.Collections;
using System.Numerics;

namespace Stackyard.Engine;

/// <summary>
/// One engine instance: the scene graph and every facility the game uses. A host (the window, a test, a bot)
/// pushes input and calls <see cref="Tick"/> once per frame.
/// </summary>
public sealed class GameWorld
{
    private readonly CancellationTokenSource _lifetime = new();
    private bool _quitNotified;

    private readonly ComponentIndex _componentIndex = new();
    private readonly TagIndex _tagIndex = new();

    public GameWorld(WorldOptions options)
    {
        Options = options;
        Log = new Log(showsExceptions: options.IsDevelopmentBuild);
        MainThread = new MainThreadQueue(Log, options.IsDevelopmentBuild || options.CheckThreadAccess);
        if (options.LogToConsole)
        {
            Log.AddSink(new ConsoleLogSink());
        }
        var dataFolder = DataStorage.ResolveDataFolder(options);
        if (options.LogToFile)
        {
            Log.AddSink(new FileLogSink(Path.Combine(dataFolder, FileLogSink.FileName), options.WallClock));
        }
        Time = new FrameTime();
        WallClock = options.WallClock;
        Random = new GameRandom(options.RandomSeed);
        Lifecycle = new Lifecycle(this);
        TaskIntake = new TaskIntake();
        HostedTasks = new TaskRunner(Time, Log, MainThread, TaskIntake, options.HoldClockForTasks);
        Scheduler = new TaskRunner(Time, Log, MainThread, TaskIntake, options.HoldClockForTasks);
        DelayedCalls = new DelayedCalls(Time, Log);
        Scenes = new SceneManager(this);
        Assets = new AssetStore();
        Device = new DeviceServices(this, options);
        // Without the log on the terminal (a bot run), a save that fails is still said there.
        Storage = new DataStorage(dataFolder, Log, options.WallClock, isDevelopmentBuild: options.IsDevelopmentBuild,
            terminal: options.LogToConsole ? null : Console.Error);
        Physics = new PhysicsWorld(this);
        Input = new InputState();
        Pointer = new PointerRouter(this);
        Ui = new UiSystem(this);
        Tweens = new TweenRunner(Time, MainThread, Log);
        Audio = new AudioSystem(MainThread);
        Rendering = new RenderSettings();
    }

    public WorldOptions Options { get; }

    public Log Log { get; }

    /// <summary>The main thread's identity and the job queue any thread may hand work to.</summary>
    public MainThreadQueue MainThread { get; }

    /// <summary>State kept for this world only; see <see cref="PerWorldState"/>.</summary>
    public PerWorldState PerWorld { get; } = new();

    /// <summary>Cancelled when the world ends, so work still outstanding then never calls back into it.</summary>
    public CancellationToken LifetimeToken => _lifetime.Token;

    /// <summary>True once <see cref="End"/> has run.</summary>
    public bool HasEnded => _lifetime.IsCancellationRequested;

    /// <summary>Whether the application is in the background (see <see cref="SetApplicationPaused"/>).</summary>
    public bool IsApplicationPaused { get; private set; }

    public FrameTime Time { get; }

    /// <summary>Wall-clock date and time; tests pass a fake.</summary>
    public TimeProvider WallClock { get; }

    public GameRandom Random { get; }

    public Lifecycle Lifecycle { get; }

    /// <summary>Frame tasks hosted by components (see <see cref="Component.StartTask"/>).</summary>
    public TaskRunner HostedTasks { get; }

    /// <summary>The frame-task scheduler, not tied to any component.</summary>
    public TaskRunner Scheduler { get; }

    /// <summary>When the frame tasks waiting for .NET tasks resume (recorded and replayed with a run).</summary>
    public TaskIntake TaskIntake { get; }

    public DelayedCalls DelayedCalls { get; }

    public SceneManager Scenes { get; }

    public AssetStore Assets { get; }

    public DeviceServices Device { get; }

    public DataStorage Storage { get; }

    public PhysicsWorld Physics { get; }

    public InputState Input { get; }

    public PointerRouter Pointer { get; }

    public UiSystem Ui { get; }

    public TweenRunner Tweens { get; }

    public AudioSystem Audio { get; }

    public RenderSettings Rendering { get; }

    /// <summary>What the host's state snapshot contains beyond its own frame counters.</summary>
    public StateReporters StateReporters { get; } = new();

    public IFrameRenderer? Renderer { get; set; }

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public Camera? MainCamera => Camera.FindMain(this);

    /// <summary>
    /// Runs one frame, in this order: clocks advance; the jobs posted to <see cref="MainThread"/> before this point
    /// run, in posting order (one posted meanwhile waits for the next frame); the scene load asked for last frame
    /// happens; trigger enter and leave; start steps; pointer press, drag and release (UI first); delayed named calls;
    /// per-frame updates; tweens; frame tasks (component hosts, then the scheduler); audio; removal of destroyed
    /// objects; drawing; end-of-frame tasks (component hosts, then the scheduler). Input for the frame is pushed before
    /// the call. Only the world's main thread may call it (see <see cref="MoveToCurrentThread"/>).
    /// </summary>
    public void Tick(double realDelta)
    {
        MainThread.CheckAccess("GameWorld.Tick");
        Time.Advance(realDelta);
        MainThread.Drain();
        Scenes.RunPendingLoad();
        Physics.RunTriggerEvents();
        Lifecycle.RunStarts();
        Pointer.Dispatch();
        DelayedCalls.Run();
        Lifecycle.RunUpdates();
        Tweens.Run();
        HostedTasks.RunFrame();
        Scheduler.RunFrame();
        Audio.Advance(Time.RealDeltaTime);
        Lifecycle.RunDestruction(Time.ScaledTime);
        Device.AdvanceEffects(Time.RealDeltaTime);
        Renderer?.Draw(this);
        HostedTasks.RunEndOfFrame();
        Scheduler.RunEndOfFrame();
        Input.EndFrame();
    }

    /// <summary>
    /// Builds now the scene asked for before the first frame, for a host that builds the world on a worker while its
    /// window opens, so the first frame need not. The scene's creation steps and enables run, and its loaded
    /// callbacks are raised, inside this call, on frame 0 of the clock; everything else waits for the first frame as
    /// usual: there the main-thread queue is drained first, then the start steps run and the frame goes on. Only
    /// before the first frame; a background load is left to the frames.
    /// </summary>
    public void BuildPendingScene()
    {
        MainThread.CheckAccess("GameWorld.BuildPendingScene");
        if (Time.FrameCount > 0)
        {
            throw new InvalidOperationException("A scene can only be built ahead of the frames before the first frame.");
        }
        Scenes.ActivatePending();
    }

    /// <summary>
    /// Makes the calling thread the world's main thread, for a host that builds the world on a worker while its
    /// window opens and runs the frames on the window's thread. Only before the first frame, and only once the
    /// building thread is done with the world (the host waits for it), since nothing guards the world itself.
    /// </summary>
    public void MoveToCurrentThread()
    {
        if (Time.FrameCount > 0)
        {
            throw new InvalidOperationException("The world's main thread can only be handed over before its first frame.");
        }
        MainThread.MoveToCurrentThread();
    }

    /// <summary>Creates an empty active object; inside a build batch its creation steps wait for the batch.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        MainThread.CheckAccess("GameWorld.CreateObject");
        return new GameObject(this, name, parent);
    }

    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        MainThread.CheckAccess("GameWorld.Instantiate");
        GameObject root;
        using (Lifecycle.BeginBatch())
        {
            root = CreateObject(template.Name, parent);
            template.Build(root);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        }
        return root;
    }

    public GameObject Instantiate(Template template, Transform? parent = null) =>
        Instantiate(template, parent?.Position ?? Vector3.Zero, parent?.Rotation ?? Quaternion.Identity, parent);

    /// <summary>Destroys the object and its children at the end of this frame.</summary>
    public void Destroy(GameObject? target)
    {
        MainThread.CheckAccess("GameWorld.Destroy");
        if (target.IsAlive())
        {
            Lifecycle.Destroy(target);
        }
    }

    /// <summary>Destroys the object after <paramref name="delay"/> scaled seconds.</summary>
    public void Destroy(GameObject? target, float delay)
    {
        MainThread.CheckAccess("GameWorld.Destroy");
        if (!target.IsAlive())
        {
            return;
        }
        if (delay <= 0)
        {
            Lifecycle.Destroy(target);
        }
        else
        {
            Lifecycle.Destroy(target, Time.ScaledTime + delay);
        }
    }

    public void Destroy(Component? target)
    {
        MainThread.CheckAccess("GameWorld.Destroy");
        if (target.IsAlive())
        {
            Lifecycle.Destroy(target);
        }
    }

    /// <summary>Runs a routine on the scheduler (optionally bound to an object).</summary>
    public TaskHandle RunTask(IEnumerator routine, GameObject? bound = null) => Scheduler.Run(routine, bound);

    /// <summary>The first live component of type <typeparamref name="T"/> on an active object (enabled or not), or null.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        if (typeof(T).IsSealed)
        {
            return _componentIndex.First<T>(includeInactive);
        }
        // Finds index the read-only views rather than enumerate them, which would box an enumerator on every call.
        var components = Lifecycle.AllComponents;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is T match && !component.IsRemoved && (includeInactive || component.GameObject.ActiveInHierarchy))
            {
                return match;
            }
        }
        return null;
    }

    /// <summary>Every live component of type <typeparamref name="T"/> on an active object (enabled or not), in creation order.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        FindObjectsOfType(results, includeInactive);
        return results;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) as <see cref="FindObjectsOfType{T}(bool)"/> would, allocating nothing.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (typeof(T).IsSealed)
        {
            _componentIndex.All(results, includeInactive);
            return;
        }
        var components = Lifecycle.AllComponents;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is T match && !component.IsRemoved && (includeInactive || component.GameObject.ActiveInHierarchy))
            {
                results.Add(match);
            }
        }
    }

    /// <summary>The first active object with this tag, or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        var objects = _tagIndex.Live(tag) ?? Lifecycle.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var gameObject = objects[i];
            if (!gameObject.IsRemoved && gameObject.Tag == tag && gameObject.ActiveInHierarchy)
            {
                return gameObject;
            }
        }
        return null;
    }

    /// <summary>Every live object with this tag, in creation order; inactive ones only when asked for.</summary>
    public List<GameObject> FindGameObjectsWithTag(string tag, bool includeInactive = false)
    {
        var results = new List<GameObject>();
        FindGameObjectsWithTag(tag, results, includeInactive);
        return results;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) as <see cref="FindGameObjectsWithTag(string, bool)"/> would, allocating nothing.</summary>
    public void FindGameObjectsWithTag(string tag, List<GameObject> results, bool includeInactive = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var objects = _tagIndex.Live(tag) ?? Lifecycle.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var gameObject = objects[i];
            if (!gameObject.IsRemoved && gameObject.Tag == tag && (includeInactive || gameObject.ActiveInHierarchy))
            {
                results.Add(gameObject);
            }
        }
    }

    /// <summary>The first active object of this name, or null.</summary>
    public GameObject? Find(string name)
    {
        var objects = Lifecycle.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var gameObject = objects[i];
            if (!gameObject.IsRemoved && gameObject.Name == name && gameObject.ActiveInHierarchy)
            {
                return gameObject;
            }
        }
        return null;
    }

    /// <summary>Tells every live component that the application gained or lost focus.</summary>
    public void NotifyFocus(bool hasFocus) => Lifecycle.ForEachLive(c => c.OnApplicationFocus(hasFocus));

    /// <summary>
    /// The application went to the background (<paramref name="paused"/> true) or came back: every live component
    /// hears it once per change, however often the host repeats itself.
    /// </summary>
    public void SetApplicationPaused(bool paused)
    {
        MainThread.CheckAccess("GameWorld.SetApplicationPaused");
        if (paused == IsApplicationPaused)
        {
            return;
        }
        IsApplicationPaused = paused;
        Log.Info(paused ? "Application paused" : "Application resumed");
        Lifecycle.ForEachLive(paused ? static c => c.OnApplicationPause(true) : static c => c.OnApplicationPause(false));
    }

    /// <summary>Runs the quit hooks (once) and flushes storage; the host then calls <see cref="End"/>.</summary>
    public void NotifyQuit()
    {
        MainThread.CheckAccess("GameWorld.NotifyQuit");
        if (_quitNotified)
        {
            return;
        }
        _quitNotified = true;
        Lifecycle.ForEachLive(static c => c.OnApplicationQuit());
        Storage.Settings.Save();
    }

    /// <summary>
    /// The host's last call: quit hooks if they have not run, then <see cref="LifetimeToken"/> is cancelled and jobs
    /// still queued or posted later are dropped. Calling it again does nothing.
    /// </summary>
    public void End()
    {
        if (HasEnded)
        {
            return;
        }
        NotifyQuit();
        MainThread.Close();
        _lifetime.Cancel();
        Log.Info("World ended");
    }

    /// <summary>The live components of exactly <paramref name="type"/>, in creation order.</summary>
    internal IReadOnlyList<Component> ComponentsOfType(Type type) => _componentIndex.Live(type);

    internal void Retag(GameObject gameObject, string oldTag, string newTag) => _tagIndex.Retag(gameObject, oldTag, newTag);

    internal void Register(GameObject gameObject) => Lifecycle.Register(gameObject);

    internal void RegisterComponent(Component component)
    {
        // Indexed first: the lifecycle may run the component's creation step, whose finds must see it.
        _componentIndex.Add(component);
        Lifecycle.RegisterComponent(component);
    }
}
