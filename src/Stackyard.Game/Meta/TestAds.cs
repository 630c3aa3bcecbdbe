using System.Globalization;
using Stackyard.Engine;
using VelmorAdScripts;

/// <summary>The reward panel: the outcome of a rewarded ad and the total granted this run (not stored).</summary>
public sealed class TestAds : Component
{
    public CanvasGroup? cgRewardedAdResult;
    public UiText? txtRewardedAdResult;
    public UiText? txtTotalCash;

    /// <summary>Granted this run; a new world starts at 0.</summary>
    public static float totalCash
    {
        get => GameContext.World.PerWorld.Get<RunTotal>().Cash;
        set => GameContext.World.PerWorld.Get<RunTotal>().Cash = value;
    }

    public void RewardedAdWasSuccessful(string _msg)
    {
        if (txtRewardedAdResult is not null)
        {
            txtRewardedAdResult.Text = _msg;
        }
    }

    public void AddRewardAmount(float _val)
    {
        CountReward(_val);
        StaticMethods.ShowCanvasGroup(cgRewardedAdResult, true);
    }

    /// <summary>Adds a reward granted elsewhere (a daily claim) to the total without opening the panel over it.</summary>
    public void CountReward(float amount)
    {
        totalCash += amount;
        if (txtTotalCash is not null)
        {
            txtTotalCash.Text = totalCash.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void ReloadScene() => World.Scenes.ReloadActiveScene();

    public void QuitApplication() => World.Device.Quit();

    public void ShowCanvasGroup(CanvasGroup? cg) => StaticMethods.ShowCanvasGroup(cg, true);

    public void HideCanvasGroup(CanvasGroup? cg) => StaticMethods.ShowCanvasGroup(cg, false);

    private sealed class RunTotal
    {
        public float Cash;
    }
}
