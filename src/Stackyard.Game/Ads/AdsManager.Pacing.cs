using Stackyard.Engine;

namespace VelmorAdScripts;

/// <summary>
/// Spacing of the full-page ads that triggers pace (Play and Next): the framework's cool-down, started when one of
/// their ads closes, and a gap after an app-open ad, so a player does not meet two ads seconds apart. Both lengths
/// are scene data on the manager; remote configuration overrides them without a release.
/// </summary>
public sealed partial class AdsManager
{
    /// <summary>Seconds after an app-open ad closes during which a paced trigger brings no ad.</summary>
    public float _fullpageAdGapAfterAppOpenAd;

    private double _lastAppOpenAdClosedAt = double.NegativeInfinity;
    private int _cooldownRun;

    /// <summary>The cool-down's length in force: remote configuration's when it set one, else the scene data's.</summary>
    public float FullpageAdCooldownSeconds => _soFirebase?.DB.FullpageAdCooldownSeconds ?? _fullpageAdCooldownDelay;

    /// <summary>The gap after an app-open ad in force: remote configuration's when it set one, else the scene data's.</summary>
    public float FullpageAdGapAfterAppOpenSeconds => _soFirebase?.DB.FullpageAdGapAfterAppOpenSeconds ?? _fullpageAdGapAfterAppOpenAd;

    /// <summary>Why a paced full-page ad of <paramref name="soAdType"/> may not come now ("capped: ..."), or null.</summary>
    public string? FullpageAdPacingRefusal(SO_AdType? soAdType)
    {
        if (!HasFullpageAdCooldownCompleted(soAdType))
        {
            return soAdType?.IsFullpageAd == true ? "capped: cool-down after the last ad" : "capped: not a full-page format";
        }
        var left = FullpageAdGapAfterAppOpenSeconds - (World.Time.RealTime - _lastAppOpenAdClosedAt);
        return left > 0 ? "capped: " + Math.Ceiling(left).ToString(System.Globalization.CultureInfo.InvariantCulture) + " s left after the app-open ad" : null;
    }

    public void StartFullpageAdCooldownTime()
    {
        _isFullpageAdCooldownComplete = false;
        // A cool-down started again restarts its length; the earlier one's end must not end it early.
        var run = ++_cooldownRun;
        StaticMethods.DelayMethod_Sched(() =>
        {
            if (run != _cooldownRun)
            {
                return;
            }
            _isFullpageAdCooldownComplete = true;
            DebugLog("_fullpageAdCooldownDelay completed. Now _isFullpageAdCooldownComplete is set to true.");
        }, FullpageAdCooldownSeconds);
    }

    /// <summary>Called when an app-open ad closes: the gap after it starts now.</summary>
    private void NoteAppOpenAdClosed() => _lastAppOpenAdClosedAt = World.Time.RealTime;
}
