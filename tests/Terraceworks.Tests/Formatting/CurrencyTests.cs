/*
 * Checks the currency, grade and score managers by the store values they leave behind and the
 * messages they post. The constructor boots the engine and subscribes one recorder for each listed
 * message type, so m_sent keeps the messages in posting order. A test changes a balance,
 * experience or score, then compares the property, the value under its store key and the recorded
 * payloads. The reload tests build a second CurrencyMgr and call Init on it, so its balances can
 * come only from the store.
 */
using Terraceworks.Platform;
using Xunit;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.RefData;

namespace Terraceworks.Tests.Formatting;

/// <summary>Balances, grade and score against a bare engine and the real bus.</summary>
public class CurrencyTests : GameTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each data row, so the list starts
    /// empty every time. Messages posted by a test's own setup land here too, which is why some
    /// tests clear it first.
    /// </summary>
    private readonly List<(SendType type, object[] payload)> m_sent = new();

    public CurrencyTests()
    {
        BootEngine();
        foreach (var t in new[] { SendType.GoldChange, SendType.DiamondChange, SendType.MissionValueAdd, SendType.GradeChange, SendType.ExpChange, SendType.ScoreChange, SendType.TaskValueChange })
        {
            // The payload does not name its message, so the handler has to capture the type it was
            // registered for.
            var type = t;
            Send.RegisterMsg(type, objs => m_sent.Add((type, objs)));
        }
    }

    private CurrencyMgr Currency => CurrencyMgr.Instance;

    [Theory]
    [InlineData(2.5, 2, "2")]
    [InlineData(3.5, 4, "4")]
    [InlineData(-2.5, -2, "-2")]
    [InlineData(-3.5, -4, "-4")]
    [InlineData(7.4, 7, "7")]
    public void Gold_set_rounds_half_to_even_and_the_save_holds_the_same_balance(double v, double kept, string stored)
    {
        Currency.Gold = 10;
        // Drops the message from setting 10, so that Assert.Single below sees only the change
        // under test.
        m_sent.Clear();
        Currency.Gold = v;
        Assert.Equal(kept, Currency.Gold);
        Assert.Equal(stored, Engine.Store.GetString("Gold", null));
        var (type, payload) = Assert.Single(m_sent);
        Assert.Equal(SendType.GoldChange, type);
        // The first item is the change asked for, before rounding, and the second is the balance
        // kept: setting 2.5 over 10 posts -7.5 and 2.
        Assert.Equal(new object[] { v - 10, kept }, payload);
    }

    [Fact]
    public void A_small_overdraft_rounds_to_a_plain_zero()
    {
        Currency.Gold = -0.4;
        Currency.Diamond = -0.2;
        // Rounding -0.4 gives a negative zero, which equals 0 in a comparison but prints as "-0".
        // The sign therefore has to be tested on its own, and the stored text with it.
        Assert.False(double.IsNegative(Currency.Gold));
        Assert.False(double.IsNegative(Currency.Diamond));
        Assert.Equal("0", Engine.Store.GetString("Gold", null));
        Assert.Equal("0", Engine.Store.GetString("Diamond", null));
        Assert.Equal("0", ToolMgr.Instance.ACNum(Currency.Gold));
    }

    [Fact]
    public void Diamond_set_stores_the_rounded_value()
    {
        Currency.Diamond = 2.5;
        Assert.Equal(2, Currency.Diamond);
        Assert.Equal("2", Engine.Store.GetString("Diamond", null));
        Assert.Equal(SendType.DiamondChange, Assert.Single(m_sent).type);
    }

    [Fact]
    public void AddCoin_and_MinusCoin_post_gold_change_before_the_mission_report()
    {
        // The balance runs 100, 110, 60, 30: subtracting a negative amount adds coins, and adding
        // a negative amount removes them.
        Currency.AddCoin(100);
        Currency.MinusCoin(-10);
        Currency.AddCoin(-50);
        Currency.MinusCoin(30);
        Assert.Equal(30, Currency.Gold);
        var missions = m_sent.Where(m => m.type == SendType.MissionValueAdd).Select(m => m.payload).ToList();
        Assert.Equal(new object[] { MissionType.Earn, 100.0, 0 }, missions[0]);
        // A spend is reported without its sign, so MinusCoin(-10) gives 10, while the earn report
        // below keeps the minus of -50.
        Assert.Equal(new object[] { MissionType.Spend, 10.0, 0 }, missions[1]);
        Assert.Equal(new object[] { MissionType.Earn, -50.0, 0 }, missions[2]);
        Assert.Equal(new object[] { MissionType.Spend, 30.0, 0 }, missions[3]);
        Assert.Equal(new[] { SendType.GoldChange, SendType.MissionValueAdd }, m_sent.Take(2).Select(m => m.type));
    }

    [Fact]
    public void Diamonds_never_report_to_missions_and_may_go_negative()
    {
        Currency.AddDiamond(5);
        Currency.MinusDiamond(8);
        Assert.Equal(-3, Currency.Diamond);
        Assert.DoesNotContain(m_sent, m => m.type == SendType.MissionValueAdd);
    }

    [Fact]
    public void Balances_survive_a_reload_digit_for_digit()
    {
        // Doubles of this size lie 16 apart, so the literal becomes 123456789012345680. The store
        // must hold those plain digits, not an exponent form, and parsing them must give the same
        // double.
        Currency.Gold = 123456789012345678;
        Currency.Diamond = 42;
        Assert.Equal("123456789012345680", Engine.Store.GetString("Gold", null));
        m_sent.Clear();
        var fresh = new CurrencyMgr();
        fresh.Init();
        Assert.Equal(123456789012345678d, fresh.Gold);
        Assert.Equal(42, fresh.Diamond);
        Assert.Empty(m_sent); // loading neither stores nor posts
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    public void Unparsable_stored_balance_loads_as_zero_with_an_error(string stored)
    {
        Engine.Store.SetString("Gold", stored);
        // A second Init makes the same manager read its balances from the store again, now with
        // the bad text in place.
        Currency.Init();
        Assert.Equal(0, Currency.Gold);
        Assert.Contains(Engine.Logger.Errors, l => l.Text.StartsWith(stored + " Error:", StringComparison.Ordinal));
    }

    [Fact]
    public void An_infinite_balance_reads_back_as_infinite()
    {
        // Infinity has to be stored as text that the loader can parse; otherwise it would come
        // back as zero with an error line.
        Currency.Gold = double.PositiveInfinity;
        var fresh = new CurrencyMgr();
        fresh.Init();
        Assert.Equal(double.PositiveInfinity, fresh.Gold);
        Assert.Empty(Engine.Logger.Errors);
    }

    [Fact]
    public void Missing_balances_load_as_zero_without_errors()
    {
        // An absent key counts as a new save and not as bad text, so no error is logged here.
        Currency.Init();
        Assert.Equal(0, Currency.Gold);
        Assert.Equal(0, Currency.Diamond);
        Assert.Empty(Engine.Logger.Errors);
    }

    [Fact]
    public void Experience_rises_one_grade_per_set_at_most()
    {
        var grade = GradeMgr.Instance;
        grade.Init();
        Assert.Equal(1, grade.CurGrade);
        Assert.Equal(200, grade.m_maxExp);
        // Grade 1 needs 200, so 350 leaves 150 and moves to grade 2, whose limit is 300. The
        // experience message carries 350, the 150 that is left and the new limit.
        grade.CurExp = 350;
        Assert.Equal(150, grade.CurExp);
        Assert.Equal(2, grade.CurGrade);
        Assert.Equal(300, grade.m_maxExp);
        Assert.Equal(2, Engine.Store.GetInt("Grade", 0));
        Assert.Equal(new object[] { 1, 2 }, m_sent.Single(m => m.type == SendType.GradeChange).payload);
        Assert.Equal(new object[] { 350, 150, 300 }, m_sent.Single(m => m.type == SendType.ExpChange).payload);

        grade.CurExp = 1000; // 700 left over, more than the next threshold: still one grade
        Assert.Equal(3, grade.CurGrade);
        Assert.Equal(700, grade.CurExp);
    }

    [Fact]
    public void OnExpAdd_adds_to_the_experience()
    {
        GradeMgr.Instance.Init();
        // The handler takes its amount from the first payload slot, as a boxed int. The sum of 50
        // stays below the first limit of 200, so no grade change interferes.
        GradeMgr.Instance.OnExpAdd(new object[] { 30 });
        GradeMgr.Instance.OnExpAdd(new object[] { 20 });
        Assert.Equal(50, GradeMgr.Instance.CurExp);
    }

    [Fact]
    public void A_new_best_score_is_stored_under_the_task_name()
    {
        var score = ScoreMgr.Instance;
        score.Init();
        score.Score = 40;
        score.Score = 10;
        Assert.Equal(40, score.BestScore);
        Assert.Equal(40, Engine.Store.GetInt("BestScore", 0));
        // The change comes first, 10 - 40 = -30, followed by the new score.
        Assert.Equal(new object[] { -30, 10 }, m_sent.Last(m => m.type == SendType.ScoreChange).payload);
        // Only the 40 beats the stored best, so the later 10 adds no second task message.
        Assert.Equal(new object[] { TaskType.BestScore }, Assert.Single(m_sent, m => m.type == SendType.TaskValueChange).payload);
    }
}
