/*
 * Checks the daily sign-in calendar and the prize wheel against small tables and a clock and
 * random source that the tests control. The sign-in tests move the wall clock or restart the game,
 * then look at which day is open, what it paid and what was stored. The wheel tests compare draws
 * with a second generator on the same seed and measure payouts as changes in the balances. Tables
 * and stored values have to be set before Boot.
 */
using Terraceworks.Platform;
using Xunit;
using Terraceworks.Progression;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.RefData;

namespace Terraceworks.Tests.Progression;

public class SignAndSpinTests : ProgressionTest
{
    private const string SignHeader = "Day;RewardType;RewardNum";
    private const string SpinHeader = "Index;RewardType;Value;Probability";
    // 20:00 on the player's own calendar, wherever the machine runs.
    private static readonly DateTimeOffset Start = new(new DateTime(2026, 3, 10, 20, 0, 0, DateTimeKind.Local));

    /// <summary>
    /// Looked up on each use instead of being kept, so a test that restarts the game reads whatever
    /// Instance holds by then.
    /// </summary>
    private static SignMgr Sign => SignMgr.Instance;
    private static SignState State(int day) => Sign.GetSignInfo(day).signState;

    /// <summary>
    /// The amounts all differ, so a balance shows which days were paid. The reward types are mixed
    /// because sign-in pays cash for each of them.
    /// </summary>
    private void SignTable() =>
        Tables["sign"] = Table(SignHeader, "1;Coin;500", "2;Diamond;1000", "3;Item;2500", "4;Coin;5000");

    [Fact]
    public void A_fresh_install_can_sign_day_one_at_once_and_day_two_only_on_the_next_date()
    {
        SignTable();
        var game = Boot(Start);
        Assert.True(Sign.HasCanSign());
        Assert.Equal(SignState.CanSign, State(1));
        Assert.Equal(SignState.SignLock, State(2));
        Assert.Equal(SignState.SignLock, State(4));

        Record(SendType.SignDayChange, SendType.TaskValueChange);
        double gold = CurrencyMgr.Instance.Gold;
        Sign.TrySign(1);
        Assert.Equal(gold + 500, CurrencyMgr.Instance.Gold);
        Assert.Equal(1, Store.GetInt("SignInDay", 0));
        Assert.Equal(1, Assert.Single(Sent(SendType.SignDayChange))[0]);
        Assert.Equal(TaskType.SignInDay, Assert.Single(Sent(SendType.TaskValueChange))[0]);
        Assert.Equal(SignState.Signed, State(1));
        // Only the date is kept, as its midnight in en-US format, so the stored text does not
        // depend on the machine's culture.
        Assert.Equal(new DateTime(2026, 3, 10).ToString(System.Globalization.CultureInfo.GetCultureInfo("en-US")), Store.GetString("LastSignedTime", ""));

        // Later the same evening: nothing to sign; signing again is refused without a message.
        game.Clock.SetWallClock(Start.AddHours(3).AddMinutes(59));
        Assert.False(Sign.HasCanSign());
        Assert.Equal(SignState.SignLock, State(2));
        // Day 2 is refused because it is still locked, day 1 because it is already signed.
        Sign.TrySign(2);
        Sign.TrySign(1);
        Assert.Equal(1, Sign.SignDay);
        Assert.Single(Sent(SendType.SignDayChange));

        // Just past midnight the next day is open, and pays its cash even though the row says diamonds.
        game.Clock.SetWallClock(Start.AddHours(4).AddMinutes(1));
        Assert.True(Sign.HasCanSign());
        Assert.Equal(SignState.CanSign, State(2));
        Assert.Equal(SignState.SignLock, State(3));
        double diamonds = CurrencyMgr.Instance.Diamond;
        Sign.TrySign(2);
        // 500 from day 1 plus 1000 from day 2.
        Assert.Equal(gold + 1500, CurrencyMgr.Instance.Gold);
        Assert.Equal(diamonds, CurrencyMgr.Instance.Diamond);
    }

    [Fact]
    public void Missed_days_lose_nothing_and_the_last_day_ends_the_calendar()
    {
        SignTable();
        var game = Boot(Start);
        for (int day = 1; day <= 4; day++)
        {
            // Three days apart each time: only the next day in order opens.
            game.Clock.SetWallClock(Start.AddDays(3 * (day - 1)));
            Sign.RefreshList();
            Assert.Equal(new[] { day }, Sign.signInfoList.Where(s => s.signState == SignState.CanSign).Select(s => s.refSign.Day));
            Sign.TrySign(day);
        }
        Assert.Equal(4, Sign.SignDay);
        // Compared without a starting balance, so this also relies on a new game beginning with no
        // cash.
        Assert.Equal(500 + 1000 + 2500 + 5000, CurrencyMgr.Instance.Gold);
        game.Clock.SetWallClock(Start.AddDays(30));
        Assert.False(Sign.HasCanSign());

        Sign.TrySign(5);
        Assert.Contains(ErrorTexts(game), e => e == "signInfo is null:5");
    }

    [Fact]
    public void The_signed_date_survives_a_restart()
    {
        SignTable();
        Boot(Start);
        Sign.TrySign(1);
        // 21:00 on the date of signing, so the interval is 0 and day 2 stays locked. A day later
        // it is 1 and day 2 opens.
        Restart(Start.AddHours(1));
        Assert.Equal(0, Sign.dayInterval);
        Assert.Equal(SignState.Signed, State(1));
        Assert.Equal(SignState.SignLock, State(2));
        Restart(Start.AddDays(1));
        Assert.Equal(1, Sign.dayInterval);
        Assert.Equal(SignState.CanSign, State(2));
    }

    [Fact]
    public void A_stored_date_that_does_not_parse_counts_as_yesterday()
    {
        SignTable();
        Store.SetInt("SignInDay", 1);
        // With no readable date the interval falls back to 1, so the player can go on with day 2
        // and is not locked out.
        Store.SetString("LastSignedTime", "not a date");
        var game = Boot(Start);
        Assert.Equal(1, Sign.dayInterval);
        Assert.Equal(SignState.CanSign, State(2));
        Assert.Contains(ErrorTexts(game), e => e.StartsWith("LastSignedTime \"not a date\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Spin_draws_pick_wedges_by_weight()
    {
        // The weights add up to 1 + 1 + 2 + 0 = 4. Wedge 4 has no weight and must never come up.
        Tables["spin"] = Table(SpinHeader, "1;Coin;60;1", "2;Diamond;5;1", "3;Coin;600;2", "4;Diamond;50;0");
        Boot(seed: 99);
        var spin = SpinMgr.Instance;
        Assert.Equal(4, spin.totalProbability);

        // The draw is a whole number 1..4: 1 → wedge 1, 2 → wedge 2, 3 and 4 → wedge 3.
        Engine.Random.Reseed(5);
        var mirror = new Random(5);
        var seen = new HashSet<int>();
        for (int i = 0; i < 400; i++)
        {
            // The upper bound of Next is exclusive, so this gives 1 to 4.
            int r = mirror.Next(1, 5);
            int expected = r == 1 ? 1 : r == 2 ? 2 : 3;
            Assert.Equal(expected, spin.GetSpinIndex());
            seen.Add(r);
        }
        // Makes sure that the edges 1 and 4 were among the draws compared.
        Assert.Equal(new[] { 1, 2, 3, 4 }, seen.OrderBy(x => x));
    }

    [Fact]
    public void Wedges_pay_seconds_of_income_or_diamonds()
    {
        Tables["spin"] = Table(SpinHeader, "1;Coin;60;1", "2;Diamond;5;1", "3;Item;9;1");
        Boot();
        var spin = SpinMgr.Instance;
        double gold = CurrencyMgr.Instance.Gold;
        // Income is still 0, so 60 seconds of it pay nothing.
        spin.GetSpinInfo(1).GetReward();
        Assert.Equal(gold, CurrencyMgr.Instance.Gold);

        FactoryMgr.Instance.FactorysPerSecondIncome = 3;
        Assert.Equal(180, spin.GetSpinInfo(1).GetRewardValue());
        spin.GetSpinInfo(1).GetReward();
        Assert.Equal(gold + 180, CurrencyMgr.Instance.Gold);

        double diamonds = CurrencyMgr.Instance.Diamond;
        spin.GetSpinInfo(2).GetReward();
        Assert.Equal(diamonds + 5, CurrencyMgr.Instance.Diamond);
        // An Item wedge is worth 1 whatever its row says, here 9, and collecting it leaves the
        // cash alone.
        Assert.Equal(1, spin.GetSpinInfo(3).GetRewardValue());
        spin.GetSpinInfo(3).GetReward();
        Assert.Equal(gold + 180, CurrencyMgr.Instance.Gold);
        Assert.Null(spin.GetSpinInfo(9));
    }

    [Fact]
    public void An_empty_wheel_answers_zero()
    {
        Tables["spin"] = Table(SpinHeader);
        Boot();
        Assert.Equal(0, SpinMgr.Instance.GetSpinIndex());
    }
}
