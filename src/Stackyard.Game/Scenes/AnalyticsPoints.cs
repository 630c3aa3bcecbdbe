using Stackyard.Engine;
using VelmorScripts;

/// <summary>The scenes' analytics events: a <see cref="FirebaseEvent"/> on the object whose moment it reports.</summary>
public static class AnalyticsPoints
{
    public static FirebaseEvent Add(GameObject target, string eventName, EventLogPoints moment)
    {
        var point = target.AddComponent<FirebaseEvent>();
        point.firebaseEventMsg = eventName;
        point.EventLogPoint = moment;
        return point;
    }
}
