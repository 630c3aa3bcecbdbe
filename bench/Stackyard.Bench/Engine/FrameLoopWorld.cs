/*
 * Builds the steady load that the frame-loop measurements tick: objects that move every frame and
 * tasks that stay waiting. The constructor also runs the first 120 frames, so callers receive a
 * world with its start-up work behind it.
 */
using System.Collections;
using Stackyard.Engine;

/// <summary>A headless world with 2,000 updating components and 500 frame tasks waiting on the scaled clock.</summary>
public sealed class FrameLoopWorld
{
    public const int Components = 2000;
    public const int WaitingTasks = 500;

    public FrameLoopWorld()
    {
        World = new GameWorld(new WorldOptions { DataFolder = Path.Combine(Path.GetTempPath(), "stackyard-bench"), RandomSeed = 1 });
        using (World.Lifecycle.BeginBatch())
        {
            for (var i = 0; i < Components; i++)
            {
                World.CreateObject($"spinner{i}").AddComponent<Spinner>();
            }
        }
        // All tasks share this wait of 1e9 game seconds, more than 31 years, so none completes and
        // the load stays constant during a measurement.
        var wait = Wait.ForSeconds(1e9);
        for (var i = 0; i < WaitingTasks; i++)
        {
            World.RunTask(Waiting(wait));
        }
        for (var i = 0; i < 120; i++)
        {
            World.Tick(1.0 / 60);
        }
    }

    public GameWorld World { get; }

    private static IEnumerator Waiting(Wait wait)
    {
        yield return wait;
    }

    private sealed class Spinner : Component
    {
        protected override void Update()
        {
            // Changes the transform every frame, so each component costs a position write as well
            // as the update call.
            var position = Transform.LocalPosition;
            position.Y += World.Time.DeltaTime;
            Transform.LocalPosition = position;
        }
    }
}
