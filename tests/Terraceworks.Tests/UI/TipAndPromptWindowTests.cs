/*
 * Plays through the windows that tips and prompts open: random gift, treasure chest, guide, news
 * and rating. Each test starts the main screen, builds or borrows a tip, opens its window and
 * presses buttons, then checks money, messages, ads or open windows. The gift tests share one
 * rule: a tip handed out raises its group's curShowCount, and the count must be back at 0 when the
 * tip is finished with, whether or not it paid.
 */
using OrvGames;
using Shouldly;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Platform;
using Terraceworks.Progression;
using Terraceworks.RefData;
using Terraceworks.UI;
using Xunit;

namespace Terraceworks.Tests.UI;

public class TipAndPromptWindowTests : WindowsTestBase
{
    private static TipGift Gifts => TipMgr.Instance.tipGift;

    /// <summary>A gift tip of the kind, handed out by its group as the timers would.</summary>
    private static TipGiftInfo Gift(TipGiftType kind)
    {
        var tip = new TipGiftInfo(Gifts, new RefTipGift { Index = 99, TipGiftType = kind, Desc = "A gift" });
        // The tip is built directly, so the count is raised by hand here. Without this the later
        // checks for 0 would not show that the tip was given back.
        Gifts.ChangeShowCount(1);
        return tip;
    }

    /// <summary>
    /// StartMain must have run first. Half a second of game time has already passed when the window
    /// is returned, which counts towards its delays.
    /// </summary>
    private TipGiftWindow OpenGift(out TipGiftInfo tip)
    {
        OpenFirstFloor();
        tip = Gift(TipGiftType.Cash);
        TipGiftWindow.OpenWindow(tip);
        Game.RunFor(0.5);
        return TipGiftWindow.Instance;
    }

    [Fact]
    public void A_gift_closed_with_its_close_button_pays_nothing_and_still_goes_back_to_its_group()
    {
        StartMain();
        var w = OpenGift(out _);
        w.txtTitle.text.ShouldBe("RANDOM GIFT");
        w.txtAdMul.text.ShouldBe("x10");
        // The amount is taken just before the press, so an exact match afterwards shows that
        // closing paid nothing.
        double gold = CurrencyMgr.Instance.Gold;
        Press(w.btnClose);
        Game.RunFor(0.5);
        w.hasOpen.ShouldBeFalse();
        CurrencyMgr.Instance.Gold.ShouldBe(gold);
        Gifts.curShowCount.ShouldBe(0);
    }

    [Fact]
    public void The_gift_take_appears_after_two_seconds_and_pays_the_reward_once()
    {
        StartMain();
        var w = OpenGift(out _);
        Visible(w.btnOK).ShouldBeFalse();
        // With the 0.5 seconds from OpenGift this makes 2.1, just past the two-second delay of the
        // take button.
        Game.RunFor(1.6);
        Visible(w.btnOK).ShouldBeTrue();
        double gold = CurrencyMgr.Instance.Gold, reward = w.reward;
        reward.ShouldBeGreaterThan(0);
        w.txtRewardCount.text.ShouldBe(ToolMgr.Instance.ACNum(reward, false, 3));
        // Count returns a function that is called after the presses, so it has to be set up before
        // the message can be sent.
        var coins = Count(SendType.ShowFlyCoin);
        Press(w.btnOK);
        // A second press with no frame in between must not pay again; the gold, the single coin
        // message and the count of 0 would each expose it.
        Press(w.btnOK);
        CurrencyMgr.Instance.Gold.ShouldBe(Math.Round(gold + reward, MidpointRounding.ToEven), 1.0);
        coins().ShouldBe(1);
        Gifts.curShowCount.ShouldBe(0);
    }

    [Fact]
    public void The_gift_ad_pays_ten_times_the_reward_once_the_break_has_paid()
    {
        StartMain();
        var w = OpenGift(out _);
        WaitForAd();
        double gold = CurrencyMgr.Instance.Gold, reward = w.reward;
        w.txtADReward.text.ShouldBe(ToolMgr.Instance.ACNum(reward * 10, false, 3));
        Press(w.btnAD);
        // The press alone pays nothing. The tenfold reward arrives when FinishBreak completes the
        // ad, so paying on the click would fail here.
        CurrencyMgr.Instance.Gold.ShouldBe(gold);
        FinishBreak();
        CurrencyMgr.Instance.Gold.ShouldBe(Math.Round(gold + reward * 10, MidpointRounding.ToEven), 1.0);
        w.hasOpen.ShouldBeFalse();
    }

    [Fact]
    public void The_treasure_chest_only_closes_by_selling_pays_once_and_an_interstitial_occasion_follows()
    {
        StartMain();
        var ads = AdManager.Instance;
        // The ad must be ready and its timing fields set before the sale, since the final
        // InterstitialAdCount of 1 depends on that state.
        RunUntil(() => ads.IsInterstitialADReady(), 5);
        ads.cutdownOpenTime = 0;
        ads.isReadyInterTime = true;
        OpenFirstFloor();
        var tip = Gift(TipGiftType.GoldProduct);
        GoldItemWindow.OpenWindow(tip, FactoryMgr.Instance.CurFactoryID);
        Game.RunFor(0.5);
        var w = GoldItemWindow.Instance;
        w.txtTitle.text.ShouldBe("TREASURE CHEST!");
        w.txtDesc.text.ShouldBe("Great, we got a treasure chest. You can get a lot of money by selling it!");
        // A direct close request is refused: the window must still be open after its animation
        // time, so that the chest can't be dismissed unsold.
        w.CloseWindow();
        Game.RunFor(0.5);
        w.hasOpen.ShouldBeTrue();

        double gold = CurrencyMgr.Instance.Gold, reward = w.reward;
        Press(w.btnSell);
        // The sale is pressed twice in the same frame, and the gold may rise by one reward only.
        Press(w.btnSell);
        Game.RunFor(0.5);
        w.hasOpen.ShouldBeFalse();
        CurrencyMgr.Instance.Gold.ShouldBe(Math.Round(gold + reward, MidpointRounding.ToEven), 1.0);
        ads.InterstitialAdCount.ShouldBe(1);
        Gifts.curShowCount.ShouldBe(0);
    }

    [Fact]
    public void A_gift_of_a_kind_no_window_shows_still_goes_back_to_its_group()
    {
        StartMain();
        var tip = Gift(TipGiftType.None);
        var view = MainWindow.Instance.topPanelProxy.tipPanelProxy.GetTipView();
        view.Show(tip);
        // No window opens for this kind, so no closing window can give the tip back; the click
        // itself has to bring the count to 0.
        view.OnClick();
        Gifts.curShowCount.ShouldBe(0);
        WindowMgr.Instance.openList.ShouldNotContain("TipGiftWindow");
        WindowMgr.Instance.openList.ShouldNotContain("GoldItemWindow");
    }

    [Theory]
    [InlineData(TipGuideType.Research, "GO", "UpgradeWindow")]
    [InlineData(TipGuideType.Shop, "GO", "ShopWindow")]
    [InlineData(TipGuideType.Spin, "GO", "SpinWindow")]
    [InlineData(TipGuideType.Mission, "OK", null)]
    public void A_guide_leads_to_its_window_or_only_closes(TipGuideType type, string label, string opens)
    {
        StartMain();
        var tip = TipMgr.Instance.tipGuide.infoList.OfType<TipGuideInfo>().First();
        // An existing guide tip gets new reference data of the kind under test, keeping its Index,
        // so the four kinds run through the same view and click.
        tip.refTipGuide = new RefTipGuide { Index = tip.refTipGuide.Index, TipGuideType = type, Desc = "Look here", IconStr = "tip_shop" };
        var view = MainWindow.Instance.topPanelProxy.tipPanelProxy.GetTipView();
        view.Show(tip);
        view.OnClick();
        Game.RunFor(0.5);
        var w = TipGuideWindow.Instance;
        w.hasOpen.ShouldBeTrue();
        w.txtBtn.text.ShouldBe(label);
        w.txtDesc.text.ShouldBe("Look here");
        // Taken while the guide is still open. With no target window the count must fall by
        // exactly one, which shows that the guide closed and nothing opened in its place.
        int before = WindowMgr.Instance.openList.Count;
        Press(w.btnOK);
        Game.RunFor(0.5);
        w.hasOpen.ShouldBeFalse();
        if (opens != null) WindowMgr.Instance.GetWindow(opens).hasOpen.ShouldBeTrue();
        else WindowMgr.Instance.openList.Count.ShouldBe(before - 1);
        Game.Log.Errors.ShouldBeEmpty();
    }

    [Fact]
    public void A_news_tip_shows_its_title_and_text_and_either_button_closes_it()
    {
        StartMain();
        var news = new TipNewsInfo();
        news.Init(new TipNews(), TipType.News, new RefTipNews { Index = 1, Title = "Hens strike gold", Desc = "Record eggs." });
        // The data is set before the window opens, because the texts are read straight after
        // opening.
        TipNewsWindow.Instance.SetData(news);
        var w = Open<TipNewsWindow>();
        w.txtNewsTitle.text.ShouldBe("Hens strike gold");
        w.txtNewsDesc.text.ShouldBe("Record eggs.");
        Press(w.btnOK);
        Game.RunFor(0.5);
        w.hasOpen.ShouldBeFalse();
    }

    [Theory]
    [InlineData("btnYes", 1)]
    [InlineData("btnNo", 0)]
    public void The_rate_prompt_hands_yes_to_the_review_bridge_and_both_buttons_close_it(string button, int calls)
    {
        StartMain();
        var bridges = Engine.Services.GetOrAdd(PlatformBridges.WithStandIns);
        // Calls made before the prompt are skipped by this count, so the total covers what the
        // button caused: one for yes, none for no.
        int before = bridges.Calls.Count;
        Send.SendMsg(SendType.ShowRate, new object[] { 1, 15 });
        Game.RunFor(0.5);
        RateWindow.Instance.hasOpen.ShouldBeTrue();
        Game.Click("UIRoot/ModalPanel/Win_RateWindow/Root/BG/" + button).ShouldBeTrue();
        Game.RunFor(0.5);
        RateWindow.Instance.hasOpen.ShouldBeFalse();
        bridges.Calls.Skip(before).Count(c => c == (RateMgr.RATE_CLASS, RateMgr.RATE_METHOD)).ShouldBe(calls);
    }
}
