using Stackyard.Engine;

/// <summary>Shows the no-internet panel whenever the device has no network; one log line and one sound per loss.</summary>
public sealed class InternetManager : Component
{
    public static InternetManager? Instance;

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
            noInternetPanel.SetActive(true);
            AudioManager.Instance?.Play("WifiError");
        }
    }

    protected override void Awake()
    {
        if (Instance is { } instance && instance.Exists && !instance.GameObject.IsDestroyPending && instance.World == World)
        {
            Destroy(GameObject);
        }
        else
        {
            Instance = this;
        }
        World.Scenes.KeepAcrossLoads(GameObject);
    }

    protected override void Update() => CheckInternetConnection();
}
