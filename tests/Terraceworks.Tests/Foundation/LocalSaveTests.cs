/*
 * Checks how LocalSave turns values into stored entries and back: flags, numbers, text, enum keys,
 * money and lists. The constructor boots the engine because LocalSave works on the engine's store
 * and reports bad input through its logger. The common rule is that a missing, damaged or wrongly
 * typed entry gives a default or an empty result with no exception. Two tests look at the helpers
 * for parsing and for JSON dictionaries directly.
 */
using System.Text.Json;
using Shouldly;
using Terraceworks.Platform;
using Xunit;
using Terraceworks.Core;

namespace Terraceworks.Tests.Foundation;

public class LocalSaveTests : GameTest
{
    private enum Sample { BestScore, SignInDay }

    public LocalSaveTests() => BootEngine();

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_bool_is_true_only_for_a_stored_1(int stored, bool expected)
    {
        LocalSave.SetInt("OpenMusic", stored);
        // The default passed is true, so a false result must come from the stored number and not
        // from a fallback.
        LocalSave.GetBool("OpenMusic", true).ShouldBe(expected);
    }

    [Fact]
    public void Missing_keys_give_the_callers_default()
    {
        LocalSave.GetBool("nothing", true).ShouldBeTrue();
        LocalSave.GetBool("nothing", false).ShouldBeFalse();
        LocalSave.GetInt("nothing", 42).ShouldBe(42);
        LocalSave.GetString("nothing", "0").ShouldBe("0");
        LocalSave.HasKey("nothing").ShouldBeFalse();
    }

    [Fact]
    public void Enum_keys_are_the_member_name()
    {
        // Enum and string keys share one key space: a value set through Sample.SignInDay is read
        // back through its name, so renaming an enum member loses the saved value.
        LocalSave.SetInt(Sample.SignInDay, 4);
        LocalSave.GetInt("SignInDay", 0).ShouldBe(4);
        LocalSave.GetInt(Sample.SignInDay, 0).ShouldBe(4);
        Engine.Store.Keys.ShouldContain("SignInDay");
    }

    [Theory]
    [InlineData(0.0, "0")]
    [InlineData(1234567.0, "1234567")]
    [InlineData(123456789012345678.0, "123456789012345680")]
    [InlineData(1e20, "100000000000000000000")]
    [InlineData(2.5e300, null)]
    public void Whole_money_is_stored_without_point_or_separators_and_reads_back_exactly(double money, string expected)
    {
        LocalSave.SetMoney("Gold", money);
        var text = LocalSave.GetString("Gold", "0");
        // The 2.5e300 row has no expected text, so it is checked for form and for exact reading
        // back. In the row of 18 digits, doubles lie 16 apart at that size, which is why 678 at
        // the end becomes 680.
        if (expected != null) text.ShouldBe(expected);
        text.ShouldNotContain(".");
        text.ShouldNotContain(",");
        text.ShouldNotContain("E");
        LocalSave.GetMoney("Gold").ShouldBe(money);
    }

    [Fact]
    public void Money_that_is_not_a_number_is_never_written()
    {
        // NaN is replaced by 0 and an error is logged, so the stored text can still be parsed.
        LocalSave.SetMoney("Gold", double.NaN);
        LocalSave.GetString("Gold", "").ShouldBe("0");
        Engine.Logger.Errors.ShouldNotBeEmpty();
        LocalSave.GetMoney("Missing", 7).ShouldBe(7);
        // Infinity, unlike NaN, is kept and reads back as infinity.
        LocalSave.SetMoney("Gold", double.PositiveInfinity);
        LocalSave.GetMoney("Gold").ShouldBe(double.PositiveInfinity);
    }

    [Fact]
    public void Unparsable_money_reads_as_0_with_an_error_line()
    {
        // Starts at 5 to show that a failed parse overwrites the variable with 0 and does not
        // leave the old value.
        double v = 5;
        Util.TryDoubleParse("12abc", ref v).ShouldBeFalse();
        v.ShouldBe(0);
        Engine.Logger.Contains("12abc Error:", LogLevel.Error).ShouldBeTrue();
    }

    [Fact]
    public void Lists_round_trip_and_a_missing_or_damaged_list_is_empty()
    {
        LocalSave.GetList<int>("list").ShouldNotBeNull();
        LocalSave.GetList<int>("list").ShouldBeEmpty();
        LocalSave.SetList("list", new List<int> { 3, 1, 2 });
        // The list is wrapped in an object with a target member. Existing saves depend on that
        // name, so changing it would make them unreadable.
        LocalSave.GetString("list", "").ShouldBe("{\"target\":[3,1,2]}");
        LocalSave.GetList<int>("list").ShouldBe(new[] { 3, 1, 2 });

        LocalSave.SetString("list", "{not json");
        // Damaged text gives an empty list plus an error line, so callers can loop over the result
        // without a null check.
        LocalSave.GetList<int>("list").ShouldBeEmpty();
        Engine.Logger.Errors.ShouldNotBeEmpty();
    }

    [Fact]
    public void A_dictionary_record_keeps_the_shorter_list_length()
    {
        // Three keys meet two values: pairs are made by position up to the shorter length, and key
        // 3 is dropped.
        var json = "{\"keys\":[1,2,3],\"values\":[\"a\",\"b\"]}";
        var rec = JsonSerializer.Deserialize<Serialization<int, string>>(json)!;
        rec.ToDictionary().Count.ShouldBe(2);
        rec.ToDictionary()[2].ShouldBe("b");

        var back = JsonSerializer.Serialize(new Serialization<string, int>(new Dictionary<string, int> { ["x"] = 1, ["y"] = 2 }));
        back.ShouldBe("{\"keys\":[\"x\",\"y\"],\"values\":[1,2]}");
    }

    [Fact]
    public void A_value_of_another_kind_gives_the_default()
    {
        // The text 3 is not converted to a number. The kind of the stored value has to match the
        // getter, so the default 1 comes back.
        LocalSave.SetString("Grade", "3");
        LocalSave.GetInt("Grade", 1).ShouldBe(1);
        LocalSave.SetInt("Name", 3);
        LocalSave.GetString("Name", "x").ShouldBe("x");
    }
}
