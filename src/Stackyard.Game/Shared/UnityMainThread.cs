using Stackyard.Engine;

namespace VelmorAdScripts;

/// <summary>
/// Hands work from other threads to the main thread. A thin face of the world's <see cref="MainThreadQueue"/>:
/// the world drains it once per frame, in posting order, and a job posted by a job runs in the next frame.
/// </summary>
public sealed class UnityMainThread : Component
{
    /// <summary>The live instance of the installed world (a later one replaces an earlier); a new world starts without one.</summary>
    public static UnityMainThread? wkr => WorldInstance<UnityMainThread>.Installed.Value;

    private MainThreadQueue jobs => World.MainThread;

    /// <summary>Queues a job for the next frame; callable from any thread. A missing job is ignored.</summary>
    public void AddJob(Action? newJob)
    {
        if (newJob is not null)
        {
            jobs.Post(newJob);
        }
    }

    protected override void Awake()
    {
        WorldInstance<UnityMainThread>.Of(World).Value = this;
        World.Scenes.KeepAcrossLoads(GameObject);
    }
}
