using Stackyard.Engine;
using Stackyard.Sdk.Ads.Mobile;

namespace VelmorAdScripts;

/// <summary>What happened to an ad, in the order a player meets it.</summary>
public enum AdActivityKind
{
    /// <summary>A load was sent to the network.</summary>
    Requested,
    /// <summary>The network answered the load with an ad.</summary>
    Filled,
    /// <summary>The network answered the load with no ad (or an error).</summary>
    NotFilled,
    /// <summary>The game asked for a full-screen ad of the format to be shown (its network not chosen yet).</summary>
    ShowAsked,
    /// <summary>The ad came on screen (a full-screen ad opened, a banner recorded its impression).</summary>
    Shown,
    /// <summary>A full-screen ad left the screen.</summary>
    Closed,
    /// <summary>The network reported the ad's value (a paid event).</summary>
    Paid,
    /// <summary>A button offering a rewarded ad came on screen.</summary>
    RewardOffered,
    /// <summary>The player watched a rewarded ad far enough to earn its reward.</summary>
    RewardEarned,
}

/// <summary>A network and one of its formats, as the ads manager names them ("AdMob interstitial").</summary>
public readonly record struct AdSource(string Network, string Format)
{
    public const string Admob = "AdMob";
    public const string Unity = "Unity Ads";

    /// <summary>For what the game asks of a format before a network is chosen.</summary>
    public const string AnyNetwork = "any";

    public const string Interstitial = "interstitial";
    public const string SplashInterstitial = "splash interstitial";
    public const string Rewarded = "rewarded";
    public const string AppOpen = "app-open";
    public const string Banner = "banner";

    /// <summary>Whether the format covers the whole screen while it shows.</summary>
    public bool IsFullScreen => Format != Banner;

    public override string ToString() => Network + " " + Format;
}

/// <summary>
/// One ad event as the ads manager met it, stamped on the main thread with the frame and the world's real time.
/// <see cref="ValueMicros"/> is the paid event's value in millionths of <see cref="Currency"/>; zero otherwise.
/// </summary>
public readonly record struct AdActivityEvent(long Frame, double RealTime, AdSource Source, AdActivityKind Kind, long ValueMicros, string Currency);

/// <summary>
/// The ads manager's structured events of one world, for the tools that measure a run (the bot's reports, replays).
/// Events are raised on the main thread only, in the order they happened.
/// </summary>
public sealed class AdActivity
{
    public event Action<AdActivityEvent>? Happened;

    public static AdActivity Of(GameWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.PerWorld.Get<AdActivity>();
    }

    internal void Note(GameWorld world, AdSource source, AdActivityKind kind, AdValue? value)
    {
        world.MainThread.CheckAccess(nameof(AdActivity) + "." + nameof(Note));
        Happened?.Invoke(new AdActivityEvent(world.Time.FrameCount, world.Time.RealTime, source, kind, value?.Value ?? 0, value?.CurrencyCode ?? ""));
    }
}
