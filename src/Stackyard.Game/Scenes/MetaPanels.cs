using System.Numerics;
using Stackyard.Engine;
using VelmorAdScripts;

/// <summary>
/// Puts the meta panels on a main-menu canvas: the daily reward, the spin reward and the reward panel, each opened
/// and closed from the menu. The reward logic sits on objects that stay active, so the spin period starts with the
/// scene and the daily cycle keeps its time while its panel is closed.
/// </summary>
public static class MetaPanels
{
    public const string DailyRewardPanelName = "DailyRewardPanel";
    public const string SpinPanelName = "SpinPanel";
    public const string RewardPanelName = "RewardPanel";
    /// <summary>The prizes round the spin wheel, clockwise from the top.</summary>
    public static readonly int[] SpinPrizes = [50, 10, 100, 20, 40, 10, 200, 30];

    private static readonly Color MarkColor = Color.FromBytes(70, 190, 110);
    private static readonly Sprite CheckSprite = new("Check", SpriteShape.Check);
    private static readonly Sprite CloseSprite = new("Close", SpriteShape.Close);
    private static readonly Sprite GiftSprite = new("Gift", SpriteShape.Gift);
    private static readonly Sprite CoinSprite = new("Coin", SpriteShape.Coin);
    private static readonly Color Gold = Color.FromBytes(240, 180, 40);

    /// <summary>
    /// All three panels and a row of menu buttons at <paramref name="menuRowY"/> that open them, under
    /// <paramref name="menuRow"/> when given (the canvas otherwise).
    /// </summary>
    public static void AddTo(Canvas canvas, float menuRowY, MetaSettings? settings = null, Transform? menuRow = null)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        settings ??= MetaSettings.Default;
        var root = canvas.Transform;
        var row = menuRow ?? root;
        // The menu row comes first, so the panels are drawn over it; the buttons reach the panels built after them.
        GameObject? daily = null;
        GameObject? spin = null;
        TestAds? rewards = null;
        var size = new Vector2(300, 120);
        UiKit.TextButton(row, "DailyRewardButton", "Daily", size, new Vector2(-340, menuRowY), UiKit.Calm, () => Open(daily!));
        UiKit.TextButton(row, "SpinButton", "Spin", size, new Vector2(0, menuRowY), UiKit.Calm, () => Open(spin!));
        UiKit.TextButton(row, "RewardsButton", "Rewards", size, new Vector2(340, menuRowY), UiKit.Calm, () =>
        {
            AudioManager.Instance?.Play("Click");
            rewards!.ShowCanvasGroup(rewards.cgRewardedAdResult);
        });

        daily = AddDailyReward(root, settings, amount =>
        {
            rewards!.RewardedAdWasSuccessful("Daily reward: " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
            rewards.CountReward(amount);
        });
        spin = AddSpin(root, settings, amount =>
        {
            AudioManager.Instance?.Play("Win");
            rewards!.RewardedAdWasSuccessful("Spin reward: " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " coins");
            rewards.AddRewardAmount(amount);
        });
        // Built last, so it is drawn above the spin panel it answers.
        rewards = AddRewardPanel(root);
    }

    /// <summary>
    /// The daily-reward panel (closed) and its always-active <see cref="Dailyreward"/>; <paramref name="granted"/>,
    /// when given, hears the amount of each claim.
    /// </summary>
    public static GameObject AddDailyReward(Transform root, MetaSettings settings, Action<float>? granted = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var reward = root.GameObject.World.CreateObject("DailyReward", root).AddComponent<Dailyreward>();
        reward.cooldownHours = settings.DailyRewardCooldownSeconds;

        var panel = UiKit.Panel(root, DailyRewardPanelName, UiKit.Shade);
        var card = UiKit.Card(panel.Transform, "Card", new Vector2(960, 1240), Vector2.Zero, UiKit.Paper).Transform;
        UiKit.Label(card, "Title", "Daily Reward", new Vector2(800, 110), new Vector2(0, 520), 80);
        reward.weekdays = new GameObject[Dailyreward.DaysInCycle];
        reward.todayMarks = new GameObject[Dailyreward.DaysInCycle];
        for (var day = 0; day < Dailyreward.DaysInCycle; day++)
        {
            reward.todayMarks[day] = TodayMark(card, day);
            reward.weekdays[day] = DaySlot(card, day);
        }
        reward.text = UiKit.Label(card, "Amount", "", new Vector2(300, 120), new Vector2(-170, -200), 96, UiKit.Accent);
        reward.text.Alignment = UiTextAlignment.Right;
        var unit = UiFactory.Rect(card, "AmountUnit");
        unit.Centered(new Vector2(300, 120), new Vector2(130, -200));
        UiFactory.Image(unit.Transform, "Coin", Gold, CoinSprite).Rect.Centered(new Vector2(80, 80), new Vector2(-90, 0));
        UiKit.Label(unit.Transform, "Coins", "coins", new Vector2(200, 80), new Vector2(40, 0), 56, UiKit.Ink);
        var companion = reward.GameObject.AddComponent<TextCompanion>();
        companion.Text = reward.text;
        companion.Companion = unit.GameObject;
        unit.GameObject.SetActive(false);
        reward.timeRemainingText = UiKit.Label(card, "Countdown", "", new Vector2(860, 70), new Vector2(0, -320), 44);
        reward.timeRemainingText.GameObject.SetActive(false);
        reward.claimButton = UiKit.TextButton(card, "ClaimButton", "Claim", new Vector2(440, 140), new Vector2(0, -470), UiKit.Accent, () =>
        {
            var settingsStore = root.GameObject.World.Storage.Settings;
            var before = settingsStore.GetInt(Dailyreward.CurrentDayKey);
            reward.ClaimReward();
            var after = settingsStore.GetInt(Dailyreward.CurrentDayKey);
            if (after > before)
            {
                granted?.Invoke(after * 10);
            }
        });
        // The button is only usable while a claim grants, so every press that lands is a reward.
        reward.claimButton.OnClick.AddListener(() => AudioManager.Instance?.Play("Win"));
        CloseButton(card, new Vector2(400, 540), () => panel.SetActive(false));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The spin panel (closed), its always-active <see cref="spinTimer"/> and the <see cref="SpinWheel"/> that spins
    /// the ring of prizes; <paramref name="grant"/> runs with the amount won once the wheel has stopped.
    /// </summary>
    public static GameObject AddSpin(Transform root, MetaSettings settings, Action<int> grant)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(grant);
        var timerObject = root.GameObject.World.CreateObject("SpinTimer", root);
        var timer = timerObject.AddComponent<spinTimer>();
        timer.oneDay = settings.SpinPeriod;
        // On the object that stays active, so closing the panel mid-spin still grants what the spin won.
        var wheel = timerObject.AddComponent<SpinWheel>();

        var panel = UiKit.Panel(root, SpinPanelName, UiKit.Shade);
        var card = UiKit.Card(panel.Transform, "Card", new Vector2(900, 1420), Vector2.Zero, UiKit.Paper).Transform;
        UiKit.Label(card, "Title", "Spin Reward", new Vector2(760, 110), new Vector2(0, 610), 80);
        var centre = new Vector2(0, 200);
        UiFactory.Image(card, "WheelRim", Color.FromBytes(120, 76, 58), new Sprite("Wheel", SpriteShape.Circle)).Rect.Centered(new Vector2(700, 700), centre);
        var slots = new UiImage[SpinPrizes.Length];
        for (var i = 0; i < slots.Length; i++)
        {
            var angle = i * MathF.Tau / slots.Length;
            var at = centre + new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * 250f;
            var slot = UiKit.Card(card, "Prize" + (i + 1), new Vector2(150, 150), at, Color.FromBytes(246, 236, 220));
            slot.CornerRadius = 75;
            slot.RaycastTarget = false;
            UiKit.Label(slot.Transform, "Amount", SpinPrizes[i].ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(140, 70), new Vector2(0, 10), 54);
            UiFactory.Image(slot.Transform, "Coin", Gold, CoinSprite).Rect.Centered(new Vector2(40, 40), new Vector2(0, -42));
            slots[i] = slot;
        }
        UiFactory.Image(card, "Gift", UiKit.Accent, GiftSprite).Rect.Centered(new Vector2(190, 190), centre);
        wheel.Slots = slots;
        wheel.Prizes = SpinPrizes;
        wheel.Panel = panel;
        wheel.Grant = grant;
        var button = UiKit.TextButton(card, "SpinRewardButton", "Spin", new Vector2(440, 140), new Vector2(0, -250), UiKit.Accent, () =>
        {
            timer.GiveRewar();
            wheel.Spin();
        });
        // The first spin waits for the first period.
        button.Interactable = false;
        timer.reward = button.GameObject;
        timer.timmer = UiKit.Label(card, "SpinTimerLabel", "", new Vector2(600, 80), new Vector2(0, -360), 56).GameObject;
        // A spin now, without waiting for the timer, for a rewarded ad watched to the end.
        var status = UiKit.Label(card, "SpinAdStatus", "", new Vector2(760, 60), new Vector2(0, -590), 40);
        var spinWithAd = UiKit.TextButton(card, "SpinWithAdButton", "Spin now: watch an ad", new Vector2(620, 120), new Vector2(0, -480), UiKit.Calm,
            () => AudioManager.Instance?.Play("Click"));
        AdPlacements.Rewarded(spinWithAd, autoHide: true, () =>
        {
            status.Text = "Ad watched: free spin";
            wheel.Spin();
        }, text => status.Text = text);
        CloseButton(card, new Vector2(380, 630), () => panel.SetActive(false));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The reward panel of <see cref="TestAds"/>, hidden through its canvas group: the coins of the run with the last
    /// reward under them, "Watch an ad" for coins, and the bonus chest drawn with a pip for each ad it still asks for.
    /// </summary>
    public static TestAds AddRewardPanel(Transform root)
    {
        var panel = UiKit.Panel(root, RewardPanelName, UiKit.Shade);
        var ads = panel.AddComponent<TestAds>();
        ads.cgRewardedAdResult = panel.AddComponent<CanvasGroup>();
        var card = UiKit.Card(panel.Transform, "Card", new Vector2(900, 1160), Vector2.Zero, UiKit.Paper).Transform;
        UiKit.Label(card, "Title", "Rewards", new Vector2(760, 110), new Vector2(0, 470), 80);
        UiFactory.Image(card, "Coin", Gold, CoinSprite).Rect.Centered(new Vector2(110, 110), new Vector2(-175, 320));
        ads.txtTotalCash = UiKit.Label(card, "TotalCash", TestAds.totalCash.ToString(System.Globalization.CultureInfo.InvariantCulture),
            new Vector2(400, 130), new Vector2(90, 320), 104, UiKit.Ink);
        ads.txtTotalCash.Alignment = UiTextAlignment.Left;
        UiKit.Label(card, "TotalCaption", "coins this session", new Vector2(600, 60), new Vector2(0, 225), 40, UiKit.Muted);
        ads.txtRewardedAdResult = UiKit.Label(card, "Result", "", new Vector2(800, 70), new Vector2(0, 145), 46, UiKit.Accent);
        var watch = UiKit.TextButton(card, "WatchAdButton", "Watch an ad: +100", new Vector2(600, 140), new Vector2(0, 20), UiKit.Accent,
            () => AudioManager.Instance?.Play("Click"));
        var chest = AdPlacements.BonusChest(root.GameObject.World);
        AdPlacements.Rewarded(watch, autoHide: false, () =>
        {
            ads.RewardedAdWasSuccessful(AdPlacements.RewardedAdFinishedText);
            ads.AddRewardAmount(AdPlacements.WatchAdReward);
            chest.ShowRewardAd();
        }, ads.RewardedAdWasSuccessful);
        AddBonusChest(card, chest);
        CloseButton(card, new Vector2(380, 510), () => ads.HideCanvasGroup(ads.cgRewardedAdResult));
        StaticMethods.ShowCanvasGroup(ads.cgRewardedAdResult, false);
        return ads;
    }

    /// <summary>The chest itself, its count and pips, and what it gives, on a card of its own.</summary>
    private static void AddBonusChest(Transform card, VelmorScripts.SO_Reward chest)
    {
        var box = UiKit.Card(card, "BonusChest", new Vector2(800, 400), new Vector2(0, -320), Color.FromBytes(250, 236, 214));
        box.CornerRadius = 30;
        box.RaycastTarget = false;
        var glow = UiFactory.Image(box.Transform, "ChestGlow", Gold.WithAlpha(0.35f), new Sprite("Glow", SpriteShape.Circle));
        glow.Rect.Centered(new Vector2(260, 260), new Vector2(-230, 0));
        glow.RaycastTarget = false;
        UiFactory.Image(box.Transform, "Chest", UiKit.Accent, GiftSprite).Rect.Centered(new Vector2(210, 210), new Vector2(-230, 0));
        var caption = UiKit.Label(box.Transform, "BonusChestCaption", AdPlacements.BonusChestCaption(chest), new Vector2(460, 60), new Vector2(110, 110), 42);
        var pips = new UiImage[chest.RequiredAdsCount];
        for (var i = 0; i < pips.Length; i++)
        {
            var x = 110 + (i - (pips.Length - 1) / 2f) * 120;
            pips[i] = UiFactory.Image(box.Transform, "Pip" + (i + 1), RewardGateCaption.PipDim, new Sprite("Pip", SpriteShape.Circle));
            pips[i].Rect.Centered(new Vector2(84, 84), new Vector2(x, 0));
            pips[i].RaycastTarget = false;
            UiFactory.Image(pips[i].Transform, "Play", Color.White, new Sprite("Play", SpriteShape.Play)).Rect.Centered(new Vector2(40, 40), Vector2.Zero);
        }
        UiKit.Label(box.Transform, "BonusChestPrize", $"Full chest: +{AdPlacements.BonusChestReward:0} coins", new Vector2(460, 60), new Vector2(110, -110), 40, UiKit.Muted);
        var shown = card.GameObject.AddComponent<RewardGateCaption>();
        shown.Gate = chest;
        shown.Format = AdPlacements.BonusChestCaption;
        shown.Caption = caption;
        shown.Pips = pips;
    }

    private static GameObject DaySlot(Transform card, int day)
    {
        var (column, row) = SlotPlace(day);
        var slot = UiKit.Card(card, "Day" + (day + 1), new Vector2(200, 230), new Vector2(column * 230, row), Color.FromBytes(235, 240, 250));
        // Child 0 of a slot is its claimed mark, hidden at start: it turns the slot green and ticks it.
        var mark = UiFactory.Image(slot.Transform, "ClaimedMark", MarkColor);
        mark.CornerRadius = slot.CornerRadius;
        mark.GameObject.Tag = Dailyreward.ClaimedTag;
        UiFactory.Image(mark.Transform, "Check", Color.White, CheckSprite).Rect.Centered(new Vector2(80, 80), new Vector2(0, -65));
        mark.GameObject.SetActive(false);
        UiKit.Label(slot.Transform, "Caption", "Day " + (day + 1), new Vector2(190, 60), new Vector2(0, 75), 38);
        UiKit.Label(slot.Transform, "Reward", ((day + 1) * 10).ToString(System.Globalization.CultureInfo.InvariantCulture),
            new Vector2(110, 60), new Vector2(22, 10), 44, UiKit.Ink);
        UiFactory.Image(slot.Transform, "Coin", Gold, CoinSprite).Rect.Centered(new Vector2(44, 44), new Vector2(-48, 10));
        return slot.GameObject;
    }

    /// <summary>A frame round a day slot, shown on the day the next claim grants.</summary>
    private static GameObject TodayMark(Transform card, int day)
    {
        var (column, row) = SlotPlace(day);
        var frame = UiKit.Card(card, "Today" + (day + 1), new Vector2(228, 258), new Vector2(column * 230, row), UiKit.Accent);
        frame.CornerRadius = 46;
        frame.RaycastTarget = false;
        frame.GameObject.SetActive(false);
        return frame.GameObject;
    }

    private static (float Column, float Row) SlotPlace(int day) => (day < 4 ? day - 1.5f : day - 5f, day < 4 ? 280f : 20f);

    private static void CloseButton(Transform card, Vector2 position, Action onClick)
    {
        var button = UiKit.IconButton(card, "CloseButton", CloseSprite, new Vector2(90, 90), position, onClick);
        if (button.GetComponent<UiImage>() is { } image)
        {
            image.Color = UiKit.Ink;
        }
    }

    private static void Open(GameObject panel)
    {
        AudioManager.Instance?.Play("Click");
        panel.SetActive(true);
    }
}
