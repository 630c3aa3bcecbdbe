using System.Globalization;
using System.Numerics;
using Stackyard.Engine;
using VelmorAdScripts;
using VelmorScripts;

/// <summary>
/// Where the game's ads sit, as scene data: the banners of the menu and the level and the panels that make room for
/// them, the interstitials before the level and between levels, the rewarded buttons and the bonus chest that
/// counts rewarded ads. The game's own code never asks for an ad; these triggers do.
/// </summary>
public static class AdPlacements
{
    /// <summary>Both networks, the first one first.</summary>
    public static readonly AdNetworks[] Networks = [AdNetworks.Admob, AdNetworks.Unity];

    /// <summary>How far, in reference pixels, a panel moves out of the banner's way until the banner's own height is known.</summary>
    public const float BannerRoom = 120f;

    /// <summary>
    /// The farthest the menu's bottom buttons move up: the sound button then still clears the play button. For a
    /// taller banner they shrink toward their top edge.
    /// </summary>
    public const float MenuBottomButtonsMaxRoom = 90f;

    public const float WatchAdReward = 100f;
    public const float BonusChestReward = 500f;
    public const int BonusChestAds = 3;
    public const string BonusChestAssetName = "SO_Reward_BonusChest";

    public const string RewardedAdFinishedText = "Ad watched: +100";
    public const string RewardedAdSkippedText = "Closed early: no reward";
    public const string RewardedAdFailedText = "No ad right now. Try again later.";
    public const string BonusChestOpenedText = "Bonus chest opened: +500";

    /// <summary>A banner shown as the scene's object <paramref name="name"/> is enabled, at <paramref name="position"/>.</summary>
    public static BannerAdHandler Banner(GameWorld world, string name, BannerPositions position)
    {
        var banner = world.CreateObject(name).AddComponent<BannerAdHandler>();
        banner.IncludedAdNetworks = [.. Networks];
        banner.ActionType = ActionTypes.OnEnable;
        banner.BannerAction = BannerActions.Show;
        banner.BannerType = BannerTypes.Adaptive;
        banner.BannerPosition = position;
        return banner;
    }

    /// <summary>
    /// Moves <paramref name="panel"/> down (for a top banner) or up (bottom) out of the banner's way, as far as the
    /// banner is tall, and back. Held to <paramref name="maxRoom"/>, it shrinks toward its pivot for a taller banner.
    /// </summary>
    public static AffectedByBanner MakeRoomForBanner(GameObject panel, float maxRoom = float.MaxValue)
    {
        var rect = panel.RequireComponent<UiRect>();
        var home = rect.AnchoredPosition;
        var homeScale = panel.Transform.LocalScale;
        var animator = panel.AddComponent<AnimationStatePlayer>();
        // The room is made while an ad pauses the game, too.
        animator.Clock = Clock.Real;
        animator.AddState(new AnimationState(AffectedByBanner.TopBannerShow, home - new Vector2(0, BannerRoom), homeScale));
        animator.AddState(new AnimationState(AffectedByBanner.TopBannerHide, home, homeScale));
        animator.AddState(new AnimationState(AffectedByBanner.BottomBannerShow, home + new Vector2(0, BannerRoom), homeScale));
        animator.AddState(new AnimationState(AffectedByBanner.BottomBannerHide, home, homeScale));
        var room = panel.AddComponent<BannerRoomStates>();
        room.Animator = animator;
        room.MaxRoom = maxRoom;
        var affected = panel.AddComponent<AffectedByBanner>();
        affected.myAnimator = animator;
        return affected;
    }

    /// <summary>
    /// An interstitial on a tap of <paramref name="button"/>, then scene <paramref name="sceneId"/>: after the ad, or
    /// after a short wait when none comes.
    /// </summary>
    public static InterstitialAdHandler InterstitialThenScene(Button button, int sceneId, Func<int> levelEntered)
    {
        var trigger = InterstitialOnTap(button, levelEntered);
        trigger.LoadSceneAfterAdDisplay = true;
        trigger.TargetSceneId = sceneId;
        return trigger;
    }

    /// <summary>An interstitial on a tap of <paramref name="button"/>, then <paramref name="carryOn"/> once it closes or none comes.</summary>
    public static InterstitialAdHandler InterstitialThen(Button button, Action carryOn, Func<int> levelEntered)
    {
        var trigger = InterstitialOnTap(button, levelEntered);
        trigger.InterstitialRewardAdCloseCallback.AddListener(carryOn);
        return trigger;
    }

    /// <summary>
    /// A rewarded ad on a tap of <paramref name="button"/>: <paramref name="finished"/> grants the reward, and the
    /// other outcomes say why there is none on <paramref name="status"/>.
    /// </summary>
    public static RewardedAdHandler Rewarded(Button button, bool autoHide, Action finished, Action<string> status)
    {
        var trigger = button.GameObject.AddComponent<RewardedAdHandler>();
        trigger.IncludedAdNetworks = [.. Networks];
        trigger._autoHideRewardedAdIfNotLoaded = autoHide;
        // A player who asked for an ad hears within a few seconds that none could be found.
        trigger.AdReloadDelay = 2;
        trigger.Attempts = 2;
        trigger.RewardAdCallbackResultFinished.AddListener(finished);
        trigger.RewardAdCallbackResultSkipped.AddListener(() => status(RewardedAdSkippedText));
        trigger.RewardAdCallbackResultFailed.AddListener(() => status(RewardedAdFailedText));
        ShowWaitOn(button, trigger);
        return trigger;
    }

    /// <summary>
    /// The run's bonus chest: every third rewarded ad watched to the end opens it. It is made once per run, with a
    /// receiver that pays whichever reward panel is in the scene then, so its count survives scene changes.
    /// </summary>
    public static SO_Reward BonusChest(GameWorld world)
    {
        if (world.Assets.Load<SO_Reward>(BonusChestAssetName) is { } existing)
        {
            return existing;
        }
        var chest = new SO_Reward(BonusChestAssetName, BonusChestAds, "BonusChest", "Watch three ads to open the bonus chest")
        {
            AdAvailableMsg = "Watch an ad toward the bonus chest",
            AdNotAvailableMsg = "No ad right now",
        };
        chest.RegisterToRewardReceiveCallbac(() =>
        {
            if (world.FindObjectOfType<TestAds>() is { } panel)
            {
                panel.RewardedAdWasSuccessful(BonusChestOpenedText);
                panel.AddRewardAmount(BonusChestReward);
            }
            else
            {
                TestAds.totalCash += BonusChestReward;
            }
        });
        world.Assets.Add(BonusChestAssetName, chest);
        return chest;
    }

    /// <summary>The button's caption says "Loading ad..." while its trigger waits for the ad.</summary>
    private static void ShowWaitOn(Button button, AdTrigger trigger)
    {
        var caption = button.GameObject.AddComponent<AdWaitCaption>();
        caption.Trigger = trigger;
        caption.Caption = button.GetComponentInChildren<UiText>();
    }

    /// <summary>The chest's count as the player sees it.</summary>
    public static string BonusChestCaption(SO_Reward chest) =>
        string.Create(CultureInfo.InvariantCulture, $"Bonus chest: {chest.CurrentAdsCount} / {chest.RequiredAdsCount} ads");

    /// <summary>
    /// An interstitial on a tap, paced (<see cref="AdPacing"/>): none on the way into one of the opening levels
    /// (<paramref name="levelEntered"/> names the level the tap leads to), none within the cool-down or the gap.
    /// </summary>
    private static InterstitialAdHandler InterstitialOnTap(Button button, Func<int> levelEntered)
    {
        var trigger = button.GameObject.AddComponent<InterstitialAdHandler>();
        trigger.IncludedAdNetworks = [.. Networks];
        trigger.UseFullpageAdCooldown = true;
        trigger.HoldAdBack = () => AdPacing.OpeningLevelRefusal(levelEntered());
        ShowWaitOn(button, trigger);
        trigger.AdReloadDelay = 1;
        trigger.Attempts = 2;
        return trigger;
    }
}
