using Stackyard.Engine;

namespace VelmorAdScripts;

/// <summary>
/// Base of a component the game wants one reachable instance of, optionally kept across scene loads. The first
/// registered instance stays the instance for the run; later ones are neither registered nor removed. The
/// registration belongs to the installed world, so a new world starts with none.
/// </summary>
public abstract class GenericSingleton<T> : Component where T : GenericSingleton<T>, new()
{
    public bool isAwakeCalled;
    public bool IsSingelton = true;
    public bool IsPersistant;

    public static T Instance
    {
        get
        {
            if (!_instance.IsAlive())
            {
                var world = GameContext.World;
                var found = world.FindObjectOfType<T>();
                if (found is null)
                {
                    var name = typeof(T).FullName ?? typeof(T).Name;
                    var holder = world.Find(name) ?? world.CreateObject(name);
                    found = holder.AddComponent<T>();
                }
                _instance = found;
                isInstanceCreated = true;
            }
            return _instance;
        }
    }

    /// <summary>Both halves of the creation step, without its guards.</summary>
    public void AwakeBody()
    {
        CreateInstance();
        CheckIfPersistant();
    }

    public void CreateInstance()
    {
        if (!isInstanceCreated && (!IsSingelton || !_instance.IsAlive()))
        {
            _instance = (T)this;
        }
        isInstanceCreated = true;
    }

    public void CheckIfPersistant()
    {
        if (World.Device.IsDevelopmentBuild)
        {
            World.Log.Info("GenericSingleton.CheckForImmortality():  " + Name);
        }
        if (IsPersistant)
        {
            World.Scenes.KeepAcrossLoads(GameObject);
        }
    }

    protected override void OnApplicationQuit() => _instance = null;

    protected override void Awake()
    {
        if (isAwakeCalled)
        {
            return;
        }
        AwakeBody();
        isAwakeCalled = true;
    }

    private static T? _instance
    {
        get => Registered.Instance;
        set => Registered.Instance = value;
    }

    private static bool isInstanceCreated
    {
        get => Registered.IsInstanceCreated;
        set => Registered.IsInstanceCreated = value;
    }

    private static Registration Registered => GameContext.World.PerWorld.Get<Registration>();

    private sealed class Registration
    {
        public T? Instance;
        public bool IsInstanceCreated;
    }
}
