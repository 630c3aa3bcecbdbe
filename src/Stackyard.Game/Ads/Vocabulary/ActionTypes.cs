namespace VelmorAdScripts;

/// <summary>The one moment at which a trigger component acts.</summary>
public enum ActionTypes
{
    None = 0,
    Click = 1,
    OnEnable = 2,
    OnDisable = 3,
    ViaScript = 4,
}
