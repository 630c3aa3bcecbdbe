using Stackyard.Engine;

namespace VelmorAdScripts;

/// <summary>Hands work from other threads to the main thread, which runs it in the next frame.</summary>
public sealed class UnityMainThread : Component
{
    public static UnityMainThread? wkr;

    private readonly Queue<Action?> jobs = new();
    private readonly Lock _jobsLock = new();

    /// <summary>Queues a job; callable from any thread.</summary>
    public void AddJob(Action? newJob)
    {
        lock (_jobsLock)
        {
            jobs.Enqueue(newJob);
        }
    }

    protected override void Awake()
    {
        wkr = this;
        World.Scenes.KeepAcrossLoads(GameObject);
    }

    protected override void Update()
    {
        // The lock covers only the queue, so a job may queue more work; a job that throws ends this frame's drain.
        while (true)
        {
            Action? job;
            lock (_jobsLock)
            {
                if (!jobs.TryDequeue(out job))
                {
                    return;
                }
            }
            job?.Invoke();
        }
    }
}
