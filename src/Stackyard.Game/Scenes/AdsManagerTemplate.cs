/*
 * Builds the template for the object that runs the ads: its callback puts the manager on the root,
 * copies the pacing numbers from AdPacing into it, then hangs the loading panel under the same
 * root and hands the manager its parts. The manager has to exist before the panel, because the
 * close button is bound to one of its methods.
 */
using System.Numerics;
using Stackyard.Engine;
using VelmorAdScripts;

/// <summary>
/// The ads manager as shipped: both networks in start order, and its loading panel (a shade over the game with
/// a caption and a close button that appears after a few seconds).
/// </summary>
public static class AdsManagerTemplate
{
    public const string Name = "AdsManager";

    public static Template Create() => new(Name, root =>
    {
        var manager = root.AddComponent<AdsManager>();
        manager.IncludedAdNetworks = [AdNetworks.Admob, AdNetworks.Unity];
        manager._fullpageAdCooldownDelay = AdPacing.CooldownSeconds;
        manager._fullpageAdGapAfterAppOpenAd = AdPacing.GapAfterAppOpenSeconds;
        manager.Ui = BuildLoadingPanel(root, manager);
        if (root.World.Device.IsDevelopmentBuild)
        {
            AdInspectorPanel.Build(root, manager);
        }
    });

    private static AdsManager.ClsUi BuildLoadingPanel(GameObject root, AdsManager manager)
    {
        var panel = root.World.CreateObject("AdLoadingCanvas", root.Transform);
        var canvas = panel.AddComponent<Canvas>();
        // Layer 100 puts the panel over the scene-loading canvas (90) and under the ad inspector
        // (500).
        canvas.SortOrder = GameCanvasLayers.AdLoadingPanel;
        UiKit.Panel(panel.Transform, "Shade", UiKit.Shade);
        UiKit.Card(panel.Transform, "Card", new Vector2(760, 360), Vector2.Zero, UiKit.Paper);
        UiKit.Label(panel.Transform, "Caption", "Loading ad...", new Vector2(700, 90), new Vector2(0, 60), 60);
        var close = UiKit.TextButton(panel.Transform, "BtnClose", "Close", new Vector2(300, 100), new Vector2(0, -80), UiKit.Accent,
            manager.HideLoadingUi);
        // The group sits on the button alone, so the manager gets a handle on it apart from the
        // shade, card and caption.
        var closeGroup = close.GameObject.AddComponent<CanvasGroup>();
        // Only the canvas starts disabled, not its object; the manager receives this same canvas
        // as Loading below.
        canvas.Enabled = false;
        return new AdsManager.ClsUi
        {
            Canvases = new AdsManager.ClsUi.ClsCanvases
            {
                Loading = canvas,
                CanShowBtnClose = true,
                BtnCloseAdLoadingPnl = closeGroup,
            },
        };
    }
}
