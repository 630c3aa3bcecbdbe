using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Stackyard.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The world calls the hooks in the order documented on
/// <see cref="GameWorld.Tick"/>; override only the ones you need.
/// </summary>
// Components' methods are found by name (delayed calls) and by whether they override a hook: kept for every
// component type in a trimmed, ahead-of-time compiled build.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Component
{
    private bool _enabled = true;
    private GameObject? _gameObject;

    // The throw sits in its own method so that this, read everywhere every frame, is inlined.
    public GameObject GameObject => _gameObject ?? NotAttached();

    public Transform Transform => GameObject.Transform;

    public GameWorld World => GameObject.World;

    public string Name => GameObject.Name;

    /// <summary>Whether the component takes part in updates; the object must also be active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            CheckMainThread("Component.Enabled");
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (!IsRemoved)
            {
                World.Lifecycle.EnabledChanged(this);
            }
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsRemoved && GameObject.ActiveInHierarchy;

    /// <summary>False once the component (or its object) has been removed.</summary>
    public bool Exists => !IsRemoved;

    internal bool IsRemoved { get; set; }

    internal bool IsDestroyPending { get; set; }

    internal bool Awakened { get; set; }

    internal bool Started { get; set; }

    internal bool EnableHookActive { get; set; }

    internal bool StartQueued { get; set; }

    internal int HostedTaskCount { get; set; }

    /// <summary>Place in the world's registration order: the order updates run in.</summary>
    internal long RegistrationOrder { get; set; }

    /// <summary>Whether the type overrides <see cref="Update"/>; only such components are visited each frame.</summary>
    internal bool HasUpdate { get; set; }

    internal bool InUpdateList { get; set; }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>
    /// Runs <paramref name="routine"/> on this component; its first step runs now, inside this call. On an object
    /// that is not active in the hierarchy nothing starts (a development build logs an error) and the handle is
    /// not running.
    /// </summary>
    public TaskHandle StartTask(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        World.MainThread.CheckAccess("Component.StartTask");
        if (IsRemoved || !GameObject.ActiveInHierarchy)
        {
            if (World.Device.IsDevelopmentBuild)
            {
                World.Log.Error($"StartTask on {GetType().Name} of \"{Name}\": the object is inactive, so the task does not start.");
            }
            (routine as FrameRoutine)?.Refused();
            return default;
        }
        return World.HostedTasks.Start(routine, host: this, bound: null);
    }

    public void StopTask(TaskHandle handle) => handle.Stop();

    public void StopAllTasks() => World.HostedTasks.StopHostedBy(this);

    /// <summary>Calls the named method of this component after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string methodName, float delay)
    {
        World.MainThread.CheckAccess("Component.Invoke");
        World.DelayedCalls.Schedule(this, methodName, delay);
    }

    public bool IsInvoking(string methodName) => World.DelayedCalls.IsPending(this, methodName);

    public void CancelInvoke() => World.DelayedCalls.Cancel(this);

    protected void Destroy(GameObject? target) => World.Destroy(target);

    protected void Destroy(GameObject? target, float delay) => World.Destroy(target, delay);

    protected void Destroy(Component? target) => World.Destroy(target);

    protected GameObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        World.Instantiate(template, position, rotation, parent);

    protected T? FindObjectOfType<T>() where T : class => World.FindObjectOfType<T>();

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnPointerDown()
    {
    }

    protected internal virtual void OnPointerDrag()
    {
    }

    protected internal virtual void OnPointerUp()
    {
    }

    protected internal virtual void OnTriggerEnter(BoxCollider other)
    {
    }

    protected internal virtual void OnTriggerExit(BoxCollider other)
    {
    }

    protected internal virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    /// <summary>True when the application goes to the background (the window minimised), false when it comes back.</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>Lets a world-changing setter refuse a caller off the main thread; a detached component has no world yet.</summary>
    private protected void CheckMainThread(string call) => _gameObject?.World.MainThread.CheckAccess(call);

    internal void Attach(GameObject gameObject) => _gameObject = gameObject;

    [DoesNotReturn]
    private static GameObject NotAttached() => throw new InvalidOperationException("Component is not attached.");
}
