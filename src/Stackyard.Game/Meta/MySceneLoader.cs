using System.Collections;
using Stackyard.Engine;

/// <summary>
/// Holds a splash scene for <see cref="SceneLoadDelay"/> scaled seconds, then loads <see cref="TargetSceneId"/>.
/// It forces the time scale to 1 every frame, so a pause left by an ad cannot hold the splash for ever. While
/// <see cref="HoldWhile"/> says so (the player is answering a question on the splash), the delay stands still.
/// </summary>
public sealed class MySceneLoader : Component
{
    public bool AutoLoadNextScene = true;
    public bool UpdateTimeScale = true;
    public int TargetSceneId = 1;
    public float SceneLoadDelay = 3f;

    /// <summary>Scene data: while it returns true the delay does not run; none holds nothing.</summary>
    public Func<bool>? HoldWhile;

    /// <summary>Whether the delay stands still now.</summary>
    public bool IsHeld => HoldWhile?.Invoke() == true;

    protected override void Start()
    {
        World.Time.TimeScale = 1;
        if (AutoLoadNextScene)
        {
            World.Time.TimeScale = 1;
            StartTask(DelaySceneLoad());
            World.Time.TimeScale = 1;
        }
    }

    protected override void Update()
    {
        if (UpdateTimeScale)
        {
            World.Time.TimeScale = 1;
        }
    }

    private IEnumerator DelaySceneLoad()
    {
        if (HoldWhile is null)
        {
            yield return Wait.ForSeconds(SceneLoadDelay);
        }
        else
        {
            for (var elapsed = 0f; elapsed < SceneLoadDelay; elapsed += IsHeld ? 0 : World.Time.DeltaTime)
            {
                yield return Wait.NextFrame;
            }
        }
        World.Time.TimeScale = 1;
        World.Scenes.LoadScene(TargetSceneId);
        World.Time.TimeScale = 1;
    }
}
