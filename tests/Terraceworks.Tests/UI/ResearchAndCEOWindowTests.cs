/*
 * Exercises the research and CEO windows by pressing their buttons and comparing levels, balances
 * and labels before and after. `Row` finds the visible research cell for a given upgrade, and its
 * UpgradeView leads to both the controls and the underlying info. Prices are read before a press
 * because they change with the level. Tests that write a level straight into the info call Refresh
 * before they read the labels.
 */
using Shouldly;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.RefData;
using Terraceworks.UI;
using Xunit;

namespace Terraceworks.Tests.UI;

public class ResearchAndCEOWindowTests : WindowsTestBase
{
    private UpgradeView Row(UpgradePanelProxy page, Func<UpgradeInfo, bool> which)
    {
        // List rows are numbered from 1. FindIndex gives -1 for no match, which becomes 0 and
        // fails the next check.
        int id = page.infoList.FindIndex(i => which(i)) + 1;
        id.ShouldBeGreaterThan(0);
        // Only rows near the view have a cell, so an upgrade far down the list would need
        // scrolling first.
        var cell = page.circularScroll.CellOf(id);
        cell.ShouldNotBeNull("the row is in view");
        return cell.GetComponent<UpgradeView>();
    }

    [Fact]
    public void Buying_a_research_level_pays_its_price_once_and_raises_what_a_product_earns()
    {
        StartMain();
        var floor = OpenFirstFloor();
        CurrencyMgr.Instance.Gold = 1e9;
        var w = Open<UpgradeWindow>();
        var row = Row(w.common, i => i.refUpgrade.ProfitType == ProfitType.ProductPrice);
        // Taken before the press: once the level is 1, GetCost returns the price of the next
        // level, which is what the label shows at the end.
        double cost = row.upgradeInfo.GetCost();
        double gain = floor.gain;
        double gold = CurrencyMgr.Instance.Gold;

        Press(row.btnUpgrade);

        row.upgradeInfo.Lv.ShouldBe(1);
        // Balances are kept whole, so the expected value is rounded the same way, with halves
        // going to the even number.
        CurrencyMgr.Instance.Gold.ShouldBe(Math.Round(gold - cost, MidpointRounding.ToEven));
        floor.gain.ShouldBeGreaterThan(gain);
        row.txtLv.text.ShouldBe("LV 1");
        row.txtCost.text.ShouldBe(ToolMgr.Instance.ACNum(row.upgradeInfo.GetCost(), false, 3));
    }

    [Fact]
    public void An_unaffordable_row_is_greyed_pays_nothing_and_offers_the_free_level_which_needs_an_ad()
    {
        // The first ad takes a few seconds to load, so the first free press finds none.
        StartSdkGame(FastAds(loadDelay: 3f));
        CurrencyMgr.Instance.Gold = 0;
        var w = Open<UpgradeWindow>();
        var row = Row(w.common, _ => true);

        row.btnUpgrade.interactable.ShouldBeFalse();
        Visible(row.trBtnUnactive).ShouldBeTrue();
        // Pressing the disabled button must have no effect, whatever its colour.
        Press(row.btnUpgrade);
        row.upgradeInfo.Lv.ShouldBe(0);

        Visible(row.btnFree).ShouldBeTrue();
        row.txtFreeCount.text.ShouldBe("level+1");
        Press(row.btnFree);
        Toast.ShouldBe("No Ad Ready!");
        row.upgradeInfo.Lv.ShouldBe(0);

        // The free level needs a loaded ad and a finished break. Gold is still 0 at the end, so
        // the level was not charged.
        WaitForAd();
        Press(row.btnFree);
        FinishBreak();
        row.upgradeInfo.Lv.ShouldBe(1);
        CurrencyMgr.Instance.Gold.ShouldBe(0);
    }

    [Fact]
    public void A_row_at_its_maximum_shows_the_badge_a_full_bar_and_no_button_and_epic_rows_no_free_level()
    {
        StartMain();
        var w = Open<UpgradeWindow>();
        var row = Row(w.common, _ => true);
        // The level is written directly to the info, so the row shows it after Refresh.
        row.upgradeInfo.Lv = row.upgradeInfo.refUpgrade.Max;
        row.Refresh();
        Visible(row.imgOver).ShouldBeTrue();
        Visible(row.btnUpgrade).ShouldBeFalse();
        row.imgFill.fillAmount.ShouldBe(1f);

        Press(w.epic.btnTitle);
        // With no diamonds the epic row is unaffordable, the state in which a common row would
        // offer its free level.
        CurrencyMgr.Instance.Diamond = 0;
        var epic = Row(w.epic, _ => true);
        epic.Refresh();
        Visible(epic.btnFree).ShouldBeFalse();
    }

    [Fact]
    public void The_window_reopens_on_the_tab_last_chosen()
    {
        StartMain();
        var w = Open<UpgradeWindow>();
        Press(w.epic.btnTitle);
        w.CloseWindow();
        Game.RunFor(0.5);
        // The same window instance is reused, so `w` still refers to the reopened window and its
        // tabs.
        Open<UpgradeWindow>();
        Visible(w.epic.ItemGO).ShouldBeTrue();
        Visible(w.common.ItemGO).ShouldBeFalse();
    }

    [Fact]
    public void Hiring_reads_free_then_20_then_40_charges_that_and_the_hire_area_goes_once_all_are_hired()
    {
        StartMain();
        // Hire number i, counted from 0, costs 20 * i, so n hires cost 10 * n * (n - 1) in total.
        // The 10000 covers up to 32 CEOs (9920).
        CurrencyMgr.Instance.Diamond = 10000;
        var w = Open<CEOWindow>();
        var labels = new List<string>();
        int ceos = CEOMgr.Instance.infoList.Count;
        for (int i = 0; i < ceos; i++)
        {
            // The label is read before the press, so labels[i] is the price that press i charges.
            labels.Add(w.txtHireCost.text);
            double before = CurrencyMgr.Instance.Diamond;
            Press(w.btnHire);
            (before - CurrencyMgr.Instance.Diamond).ShouldBe(20 * i);
        }
        labels.Take(3).ShouldBe(new[] { "Free", "20", "40" });
        CEOMgr.Instance.HireCount.ShouldBe(ceos);
        Visible(w.hire).ShouldBeFalse();
        w.viewList.Count(v => Visible(v.go)).ShouldBe(ceos);
    }

    [Fact]
    public void Without_diamonds_hiring_and_levelling_say_so_and_change_nothing()
    {
        StartMain();
        var w = Open<CEOWindow>();
        Press(w.btnHire); // the first is free
        CurrencyMgr.Instance.Diamond = 0;
        // Lets the window notice the emptied balance before the grey state is read.
        Game.Tick(1);
        GreyOutOf(w.btnHire).ShouldBeTrue();
        Press(w.btnHire);
        CEOMgr.Instance.HireCount.ShouldBe(1);
        Toast.ShouldBe("Not much diamonds");

        var hired = w.viewList.First(v => v.ceoInfo.Lv == 1);
        Press(hired.btnUpgrade);
        hired.ceoInfo.Lv.ShouldBe(1);
    }

    /// <summary>
    /// A button without a GreyOut component counts as not grey.
    /// </summary>
    private static bool GreyOutOf(Terraceworks.Platform.UI.Button b) => b.gameObject.GetComponent<GreyOut>()?.IsGrey ?? false;

    /// <summary>
    /// Percentage skills show add * level * 100: 0.25 * 2 gives "+50" and -0.1 * 2 gives "-20".
    /// AwayTime is flat, so 2 * 3 gives "+6". In the last row -0.1 * 0 is a negative zero, which
    /// must still read "+0".
    /// </summary>
    [Theory]
    [InlineData(CEOSkillType.Profits, 0.25f, 2, "+50")]
    [InlineData(CEOSkillType.AwayTime, 2f, 3, "+6")]
    [InlineData(CEOSkillType.Profits, -0.1f, 2, "-20")]
    [InlineData(CEOSkillType.Profits, -0.1f, 0, "+0")]
    public void Skill_lines_show_add_times_level_as_a_percentage_unless_flat(CEOSkillType type, float add, int lv, string shown)
    {
        StartMain();
        var ceo = CEOMgr.Instance.infoList[0];
        // The second skill is flat with an add of 1, so its line equals the level and also shows
        // that lines are joined by a newline.
        ceo.skillList = new List<RefCEOSkill>
        {
            new() { CEOSkillType = type, Add = add, Desc = "Skill {0}" },
            new() { CEOSkillType = CEOSkillType.AwayTime, Add = 1f, Desc = "Flat {0}" },
        };
        ceo.Lv = lv;
        CEOSkillText.Of(ceo).ShouldBe("Skill " + shown + "\nFlat +" + lv);
    }

    [Fact]
    public void The_detail_levels_its_CEO_once_per_press_and_reads_Max_at_level_5()
    {
        StartMain();
        CurrencyMgr.Instance.Diamond = 1000;
        // This hire takes no diamonds: the balance checked below is 1000 less the upgrade price
        // alone.
        CEOMgr.Instance.RandomHire(false);
        var ceo = CEOMgr.Instance.infoList.First(c => c.Lv == 1);
        var w = Open<CEOUpgradeWindow>();
        w.SetData(ceo);
        w.txtTitle.text.ShouldBe(ceo.refCEO.Name);
        double cost = ceo.GetCost();
        Press(w.btnHire);
        ceo.Lv.ShouldBe(2);
        CurrencyMgr.Instance.Diamond.ShouldBe(1000 - cost);

        // Level 5 is set directly to reach the cap; the detail and the CEO's row in the list must
        // both drop their buttons.
        ceo.Lv = 5;
        w.Refresh();
        w.txtCost.text.ShouldBe("Max");
        Visible(w.btnHire).ShouldBeFalse();
        var row = Open<CEOWindow>().viewList.First(v => v.ceoInfo == ceo);
        Visible(row.btnUpgrade).ShouldBeFalse();
    }
}
