using Stackyard.Engine;

namespace Stackyard.Desktop.Hosting;

/// <summary>
/// Tells the world when the game goes to the background and comes back: the window minimised or restored, or a
/// simulated trip (F8 in a development build) that pauses now and resumes about a second of real time later.
/// </summary>
internal sealed class ApplicationPauseFeed(GameWorld world)
{
    public const double SimulatedTripSeconds = 1.0;

    private double? _tripEndsAt;

    /// <summary>Called once per window frame, before the world's frame, with the real clock's seconds.</summary>
    public void Feed(bool minimised, bool tripRequested, double realNow)
    {
        if (tripRequested && _tripEndsAt is null && !world.IsApplicationPaused)
        {
            _tripEndsAt = realNow + SimulatedTripSeconds;
            world.Log.Info("Simulated trip to the background (F8)");
        }
        if (_tripEndsAt is { } endsAt && realNow >= endsAt)
        {
            _tripEndsAt = null;
        }
        world.SetApplicationPaused(minimised || _tripEndsAt is not null);
    }
}
