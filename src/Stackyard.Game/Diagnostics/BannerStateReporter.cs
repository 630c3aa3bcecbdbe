using Stackyard.Engine;
using VelmorAdScripts;

/// <summary>
/// Adds the game's ad placements to the host's snapshot: the banner on screen and where it is drawn, the panels
/// that make room for it, the reward panel's buttons, result and total, and the win panel's next button.
/// Rectangles and points are window pixels from the top left.
/// </summary>
public sealed class BannerStateReporter(GameWorld world) : IStateReporter
{
    private static readonly string[] Buttons = ["RewardsButton", "WatchAdButton", "NextButton"];

    public void Report(IDictionary<string, object?> state)
    {
        var banner = GameContext.AdSdksOf(world)?.Overlay.VisibleBanner;
        state["bannerShown"] = banner is not null;
        state["bannerNetwork"] = banner?.Network;
        state["bannerRect"] = banner is not null ? ScreenBox.Of(world, banner.GameObject) : null;
        state["bannerRoomMade"] = AdsManager.Live?.IsBannerShowing == true && RoomMade();
        state["dailyRewardButtonRect"] = world.Ui.FindButton("DailyRewardButton") is { } daily ? ScreenBox.Of(world, daily.GameObject) : null;
        state["topBarRect"] = world.Find("TopBar") is { ActiveInHierarchy: true } bar ? ScreenBox.Of(world, bar) : null;
        foreach (var name in Buttons)
        {
            var key = char.ToLowerInvariant(name[0]) + name[1..];
            state[key] = world.Ui.FindButton(name) is { Interactable: true } button ? ScreenPoint.CenterOf(world, button.GameObject) : null;
        }
        // A rewarded ad can be closed before its end; the close then asks whether to give the reward up.
        var ad = GameContext.AdSdksOf(world)?.Overlay.ShowingAd is { IsClosed: false } view ? view : null;
        state["adCloseNow"] = ad?.CloseButton is { GameObject.ActiveInHierarchy: true } close && !ad.IsAskingToGiveUp ? ScreenPoint.CenterOf(world, close.GameObject) : null;
        state["adGiveUpButton"] = ad is { IsAskingToGiveUp: true, GiveUpButton: { } giveUp } ? ScreenPoint.CenterOf(world, giveUp.GameObject) : null;
        if (world.FindObjectOfType<TestAds>() is { } rewards)
        {
            state["rewardTotal"] = TestAds.totalCash;
            state["rewardResult"] = rewards.txtRewardedAdResult?.Text;
            var shown = rewards.cgRewardedAdResult is { Alpha: > 0 };
            state["rewardPanelShown"] = shown;
            state["rewardPanelCloseButton"] = shown && FindButton(rewards.Transform, "CloseButton") is { } panelClose ? ScreenPoint.CenterOf(world, panelClose.GameObject) : null;
        }
    }

    private static Button? FindButton(Transform root, string name)
    {
        for (var i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (child.GameObject.Name == name && child.GameObject.GetComponent<Button>() is { } button)
            {
                return button;
            }
            if (FindButton(child, name) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Whether every panel that makes room for the banner has reached its place.</summary>
    private bool RoomMade()
    {
        foreach (var affected in world.FindObjectsOfType<AffectedByBanner>())
        {
            if (affected.IsActiveAndEnabled && affected.myAnimator is { IsPlaying: true })
            {
                return false;
            }
        }
        return true;
    }
}
