namespace VelmorScripts;

/// <summary>When a <see cref="FirebaseEvent"/> logs its event.</summary>
public enum EventLogPoints
{
    OnEnable = 0,
    Start = 1,
    OnDisable = 2,
    Click = 3,
}
