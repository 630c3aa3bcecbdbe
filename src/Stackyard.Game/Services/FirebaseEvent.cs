/*
 * Sends one analytics event at the moment EventLogPoint selects. OnEnable, Start and OnDisable
 * each compare the setting and log directly; for Click, Start hooks LogEvent to the button on the
 * same object, and OnDestroy unhooks it.
 */
using Stackyard.Engine;

namespace VelmorScripts;

/// <summary>Logs its configured event when its object is enabled, starts, is disabled, or its button is clicked.</summary>
public sealed class FirebaseEvent : Component
{
    /// <summary>The event name without its prefix (scene data).</summary>
    public string firebaseEventMsg = "";

    /// <summary>
    /// Click is read only in Start, so choosing it later adds no listener.
    /// </summary>
    public EventLogPoints EventLogPoint = EventLogPoints.Start;

    private Button? myButton;
    private Action? _onClick;

    public void LogEvent()
    {
        // The handler adds the prefix, so "open" goes out as "vev_open"; the log line below shows
        // the bare text, even if the event was held or dropped.
        FirebaseAnalyticsHandler.LogEvent(firebaseEventMsg);
        World.Log.Info("Msg: " + firebaseEventMsg);
    }

    protected override void OnEnable()
    {
        if (EventLogPoint == EventLogPoints.OnEnable)
        {
            LogEvent();
        }
    }

    protected override void Start()
    {
        switch (EventLogPoint)
        {
            case EventLogPoints.Start:
                LogEvent();
                break;
            case EventLogPoints.Click:
                myButton = GetComponent<Button>();
                if (myButton is null)
                {
                    World.Log.Warning($"FirebaseEvent on {GameObject.Name} logs on a click, but its object has no button.");
                    return;
                }
                // Kept so that OnDestroy removes the same delegate that was added.
                _onClick = LogEvent;
                myButton.OnClick.AddListener(_onClick);
                break;
        }
    }

    protected override void OnDisable()
    {
        if (EventLogPoint == EventLogPoints.OnDisable)
        {
            LogEvent();
        }
    }

    protected override void OnDestroy()
    {
        if (myButton is not null && _onClick is not null)
        {
            myButton.OnClick.RemoveListener(_onClick);
        }
    }
}
