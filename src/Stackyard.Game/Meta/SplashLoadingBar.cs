using Stackyard.Engine;

/// <summary>Fills the splash screen's bar over the scene loader's delay, on the same scaled clock it waits on, and stands still while it does.</summary>
public sealed class SplashLoadingBar : Component
{
    public MySceneLoader? loader;
    public Slider? bar;

    private float _elapsed;

    protected override void Update()
    {
        if (loader is null || bar is null)
        {
            return;
        }
        _elapsed += loader.IsHeld ? 0 : World.Time.DeltaTime;
        bar.Value = loader.SceneLoadDelay <= 0 ? 1 : Math.Clamp(_elapsed / loader.SceneLoadDelay, 0, 1);
    }
}
