using Stackyard.Engine;

namespace VelmorScripts;

/// <summary>Logs its configured event on every click of the button on its own object: the button-only event component.</summary>
public sealed class FirebaseAnalyticsEvent : Component
{
    /// <summary>The event name without its prefix (scene data).</summary>
    public string firebaseEventMsg = "";

    private Button? myButton;
    private Action? _onClick;

    public void LogEvent()
    {
        FirebaseAnalyticsHandler.LogEvent(firebaseEventMsg);
        World.Log.Info("Msg: " + firebaseEventMsg);
    }

    protected override void Start()
    {
        myButton = GetComponent<Button>();
        if (myButton is null)
        {
            World.Log.Warning($"FirebaseAnalyticsEvent on {GameObject.Name} has no button on its object, so it logs nothing.");
            return;
        }
        _onClick = LogEvent;
        myButton.OnClick.AddListener(_onClick);
    }

    protected override void OnDestroy()
    {
        if (myButton is not null && _onClick is not null)
        {
            myButton.OnClick.RemoveListener(_onClick);
        }
    }
}
