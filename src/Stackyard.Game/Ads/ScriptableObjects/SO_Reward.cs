using Stackyard.Engine;
using VelmorAdScripts;

namespace VelmorScripts;

/// <summary>
/// One reward offered for watching ads: its texts and icon for the UI, and the count of ads watched toward it.
/// Reaching the required count pays the reward to the registered receiver and starts the count again. The count
/// lives for the run only.
/// </summary>
public sealed class SO_Reward(string name, int requiredAdsCount = 1, string adPlacementName = "", string description = "")
{
    private readonly string _adPlacementName = adPlacementName;
    private readonly string _description = description;
    private readonly int _requiredAdsCount = requiredAdsCount;
    private Action? FncToCallOnRewardReceive;

    public int CurrentAdsCount;
    public Sprite? RewardIcon;
    public string AdAvailableMsg = "";
    public string AdNotAvailableMsg = "";

    public string name { get; } = name;

    public string AdPlacementName => _adPlacementName;

    public string Description => _description;

    /// <summary>Ads to watch before the reward is due; 0 or less means every ad pays it.</summary>
    public int RequiredAdsCount => _requiredAdsCount;

    /// <summary>Raised whenever the count changes, so a caption can follow it.</summary>
    public event Action? CountChanged;

    public void RegisterToRewardReceiveCallbac(Action? callback)
    {
        FncToCallOnRewardReceive = callback;
        CurrentAdsCount = 0;
        CountChanged?.Invoke();
    }

    /// <summary>Counts one watched ad; at the required count the receiver is paid and the count starts again.</summary>
    public void ShowRewardAd()
    {
        Log("SO_Reward:  " + name + ".ShowRewardAd()");
        CurrentAdsCount++;
        if (CurrentAdsCount >= _requiredAdsCount)
        {
            Log("AdsCount:  " + CurrentAdsCount + " >= _requiredAdsCount:  " + _requiredAdsCount);
            CurrentAdsCount = 0;
            CountChanged?.Invoke();
            // Counted as paid, so paid it is: a reset without the receiver would take the player's ads for nothing.
            FncToCallOnRewardReceive?.Invoke();
            return;
        }
        Log("AdsCount:  " + CurrentAdsCount + " < requiredAdsCount:  " + _requiredAdsCount);
        CountChanged?.Invoke();
    }

    private static void Log(string message)
    {
        if (Temp.IsDebugBuild)
        {
            GameContext.World.Log.Info(message);
        }
    }
}
