using System.Collections;
using Stackyard.Engine;

/// <summary>
/// Holds a splash scene for <see cref="SceneLoadDelay"/> scaled seconds, then loads <see cref="TargetSceneId"/>.
/// It forces the time scale to 1 every frame, so a pause left by an ad cannot hold the splash for ever.
/// </summary>
public sealed class MySceneLoader : Component
{
    public bool AutoLoadNextScene = true;
    public bool UpdateTimeScale = true;
    public int TargetSceneId = 1;
    public float SceneLoadDelay = 3f;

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
        yield return Wait.ForSeconds(SceneLoadDelay);
        World.Time.TimeScale = 1;
        World.Scenes.LoadScene(TargetSceneId);
        World.Time.TimeScale = 1;
    }
}
