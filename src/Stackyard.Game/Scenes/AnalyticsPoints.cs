using Stackyard.Engine;
using VelmorScripts;

/// <summary>
/// The scenes' analytics events: a <see cref="FirebaseEvent"/> on the object whose moment it reports, or a
/// <see cref="FirebaseAnalyticsEvent"/> on a button whose clicks it reports.
/// </summary>
public static class AnalyticsPoints
{
    public static FirebaseEvent Add(GameObject target, string eventName, EventLogPoints moment)
    {
        var point = target.AddComponent<FirebaseEvent>();
        point.firebaseEventMsg = eventName;
        point.EventLogPoint = moment;
        return point;
    }

    /// <summary>An event on every click of <paramref name="button"/>.</summary>
    public static FirebaseAnalyticsEvent OnClick(Button button, string eventName)
    {
        var point = button.GameObject.AddComponent<FirebaseAnalyticsEvent>();
        point.firebaseEventMsg = eventName;
        return point;
    }
}
