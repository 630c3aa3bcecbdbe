/*
 * Polls the device's network state every frame and switches the panel to match. No separate flag
 * is stored: the panel's own active state remembers whether the loss was already reported. Awake
 * keeps one live instance registered per world.
 */
using Stackyard.Engine;
using VelmorAdScripts;

/// <summary>Shows the no-internet panel whenever the device has no network; one log line and one sound per loss.</summary>
public sealed class InternetManager : Component
{
    /// <summary>The live instance of the installed world.</summary>
    public static InternetManager? Instance => WorldInstance<InternetManager>.Installed.Value;

    public GameObject? noInternetPanel;

    public void CheckInternetConnection()
    {
        if (noInternetPanel is null)
        {
            return;
        }
        if (World.Device.NetworkReachable)
        {
            if (noInternetPanel.ActiveSelf)
            {
                noInternetPanel.SetActive(false);
            }
        }
        else if (!noInternetPanel.ActiveSelf)
        {
            World.Log.Info("No internet connection.");
            // Ends the report: with the panel active, later offline frames skip this branch, so
            // 100 frames offline still log once.
            noInternetPanel.SetActive(true);
            AudioManager.Instance?.Play("WifiError");
        }
    }

    protected override void Awake()
    {
        var registered = WorldInstance<InternetManager>.Of(World);
        // An instance already destroyed or awaiting destruction does not count, so the newcomer
        // takes its place.
        if (registered.Value is { Exists: true } instance && !instance.GameObject.IsDestroyPending)
        {
            Destroy(GameObject);
        }
        else
        {
            registered.Value = this;
        }
        World.Scenes.KeepAcrossLoads(GameObject);
    }

    protected override void Update() => CheckInternetConnection();
}
