using Stackyard.Engine;
using Stackyard.Sdk.Firebase;
using VelmorAdScripts;

namespace VelmorScripts;

/// <summary>
/// The one way the game reports events: "vev_" and the given text. Events logged before the service bootstrap has
/// the services up are held and sent once they are; if they never come up, the held events are reported as not
/// sent, so none is lost silently. A run that ends while the services are still being checked (a fast run against
/// a slow service) hands what it holds to the services, which send it or keep it in their file as they stop.
/// </summary>
public sealed class FirebaseAnalyticsHandler : Component
{
    public const string EventPrefix = "vev_";

    /// <summary>Events held while the services are not up yet; past this the newest are dropped, with one warning.</summary>
    public const int MaxHeldEvents = 200;

    private static readonly RunScoped<EventGate> _gate = new(() => new EventGate());

    /// <summary>Nothing to start: the bootstrap only looks the handler up, and events wait for the services themselves.</summary>
    public void Initialize()
    {
    }

    public void FncInitialize()
    {
    }

    public static void LogEvent(string msg)
    {
        var world = GameContext.World;
        var name = EventPrefix + msg;
        if (name.Length > Analytics.MaxEventNameLength)
        {
            // Every build says so, whatever state the services are in: held or sent, the service would refuse it.
            if (world.Device.IsDevelopmentBuild)
            {
                world.Log.Error("Firebase Event Message {" + name + "} exceeds the limit of 40 characters");
            }
            else
            {
                world.Log.Warning("Analytics event " + name + " is longer than " + Analytics.MaxEventNameLength + " characters; the service refuses it.");
            }
        }
        var gate = _gate.Value;
        switch (gate.State)
        {
            case ServicesState.Up when GameContext.RemoteServices is { } services:
                // The services report and refuse a name they cannot take (too long, control characters) themselves.
                services.Analytics.LogEvent(name);
                break;
            case ServicesState.Down:
                if (!gate.WarnedDown)
                {
                    gate.WarnedDown = true;
                    world.Log.Warning($"Analytics events are not sent in this run: the remote services are unavailable ({gate.Reason}).");
                }
                break;
            default:
                if (gate.Held.Count < MaxHeldEvents)
                {
                    gate.Held.Add(name);
                }
                else if (!gate.WarnedFull)
                {
                    gate.WarnedFull = true;
                    world.Log.Warning($"More than {MaxHeldEvents} analytics events came before the remote services were up; later ones are not sent.");
                }
                break;
        }
    }

    /// <summary>The services are up: the held events go out in the order they were logged.</summary>
    internal static void ServicesAvailable(RemoteServices services)
    {
        var gate = _gate.Value;
        gate.State = ServicesState.Up;
        foreach (var name in gate.Held)
        {
            services.Analytics.LogEvent(name);
        }
        gate.Held.Clear();
    }

    /// <summary>The services will not come up in this run: the held events are reported, and so is the first later one.</summary>
    internal static void ServicesUnavailable(string reason)
    {
        var gate = _gate.Value;
        gate.State = ServicesState.Down;
        gate.Reason = reason;
        if (gate.Held.Count > 0)
        {
            GameContext.World.Log.Warning($"{gate.Held.Count} analytics events were not sent: the remote services are unavailable ({reason}).");
            gate.Held.Clear();
        }
    }

    protected override void OnApplicationQuit()
    {
        var gate = _gate.Value;
        if (gate.State != ServicesState.Waiting || gate.Held.Count == 0 || GameContext.RemoteServices is not { } services)
        {
            return;
        }
        World.Log.Info($"The run ends before the remote services' check has answered; {gate.Held.Count} analytics events go to them as they stop.");
        ServicesAvailable(services);
    }

    private enum ServicesState
    {
        Waiting,
        Up,
        Down,
    }

    private sealed class EventGate
    {
        public readonly List<string> Held = [];
        public ServicesState State;
        public string Reason = "";
        public bool WarnedDown;
        public bool WarnedFull;
    }
}
