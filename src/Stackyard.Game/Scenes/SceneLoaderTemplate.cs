/*
 * Packs the building of the loading screen into a template: the lambda fills the given root with a
 * canvas and its widgets, then adds a SceneLoader that holds references to them.
 */
using System.Numerics;
using Stackyard.Engine;
using VelmorAdScripts;

/// <summary>The framework's scene loader as shipped: a loading canvas with a bar, a slider and a progress text.</summary>
public static class SceneLoaderTemplate
{
    public static Template Create() => new(SceneLoader.TemplateName, root =>
    {
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = GameCanvasLayers.SceneLoadingPanel;
        UiKit.Panel(root.Transform, "Backdrop", UiKit.Shade);
        UiKit.Label(root.Transform, "Caption", "Loading...", new Vector2(800, 80), new Vector2(0, 80), 56, Color.White);
        var slider = UiKit.Bar(root.Transform, "Progress", new Vector2(700, 40), new Vector2(0, -20));
        var text = UiKit.Label(root.Transform, "ProgressText", "0", new Vector2(300, 60), new Vector2(0, -90), 40, Color.White);
        // Only the canvas is switched off; the root stays active, since it also carries the
        // loader.
        canvas.Enabled = false;
        var loader = root.AddComponent<SceneLoader>();
        loader.ShowUI = true;
        // The slider and its own fill image are both handed over.
        loader.Ui = new SceneLoader.ClsUI { CnvLoading = canvas, SdrProgressBar = slider, ImgBarFg = slider.Fill, TxtProgress = text };
    });
}
