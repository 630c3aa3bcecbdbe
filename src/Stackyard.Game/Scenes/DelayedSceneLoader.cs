using Stackyard.Engine;

/// <summary>Opens another scene a fixed number of scaled seconds after its own scene started.</summary>
public sealed class DelayedSceneLoader : Component
{
    public int sceneIndex = 1;
    public float delay = 2f;

    public void LoadNow() => World.Scenes.LoadScene(sceneIndex);

    protected override void Start() => Invoke(nameof(LoadNow), delay);
}
