/*
 * Checks row classes through reflection, so one test body serves classes with different key types.
 * The column test builds a three-line table from its inline strings, loads it with D2TableMgr into
 * the class's static cacheMap and compares the resulting fields as text. The other two tests check
 * the null result and log line of GetRef for an absent key, and the exact members and numbers of
 * the enumerations. A new column, row class or enumeration member needs its inline data extended
 * here.
 */
using System.Globalization;
using System.Reflection;
using Terraceworks.Platform;
using Xunit;
using Terraceworks.RefData;

namespace Terraceworks.Tests.RefData;

/// <summary>
/// Each row class against the columns its table carries: the key column, which cell lands in which
/// field with which reader, and the numbers behind the enumerations that saves and tables hold.
/// </summary>
public class RowSchemaTests : GameTest
{
    public RowSchemaTests() => BootEngine();

    // Columns (tab-separated), one row of cells, then the fields the row must end up with.
    [Theory]
    [InlineData(typeof(RefFloor), "FloorID\tFactory\tGrindRate\tUnlockTime\tFactoryType\tProductID\tTipModel", "7\t2\t3\t12\tcow\t2\t1",
        "FloorID=7;Factory=2;GrindRate=3;UnlockTime=12;FactoryType=Cow;ProductID=2;TipModel=1")]
    [InlineData(typeof(RefProduct), "Lv\tSpeed", "4\t2.5", "Lv=4;Speed=2.5")]
    [InlineData(typeof(RefUnits), "UnitsID\tPart", "3\taa", "UnitsID=3;Part=aa")]
    [InlineData(typeof(RefWorld), "Index\tWorldID\tMapName\tStartFactory\tEndFactory", "101\t2\tDairy Meadows\t4\t7",
        "Index=101;WorldID=2;WorldName=Dairy Meadows;StartFactory=4;EndFactory=7")]
    [InlineData(typeof(RefMap), "Index\tMapName\tShowZoo\tFactoryType", "5\tFactory_2\tTrue\tSheep", "Index=5;MapName=Factory_2;ShowZoo=True;FactoryType=Sheep")]
    [InlineData(typeof(RefCEO), "Index\tName\tSkills\tProbability\tCost\tIcon\tDesc\tBuildingID\tBuildingName",
        "3\tOlga\t4,5\t20\t12\tceo_3\tNight shifts\t2\tFarmhouse",
        "Index=3;Name=Olga;Skills=4,5;Probability=20;Cost=12;Icon=ceo_3;Desc=Night shifts;BuildingID=2;BuildingName=Farmhouse")]
    [InlineData(typeof(RefCEOSkill), "Index\tCEOSkillType\tDesc\tAdd", "6\tFactorTime\tBuild time {0}%\t-0.05",
        "Index=6;CEOSkillType=FactorTime;Desc=Build time {0}%;Add=-0.05")]
    [InlineData(typeof(RefBoost), "Index\tBoostType\tMultiple\tTime\tIconStr", "4\tBoost_x10\t10.5\t600\tboost_x10",
        "Index=4;BoostType=Boost_x10;Multiple=10.5;Time=600;IconStr=boost_x10")]
    [InlineData(typeof(RefShop), "ItemId\tUnLockType\tItemType\tParam\tValue\tDesc", "9\tTask\tBoost\t2\t7\tx100",
        "ItemId=9;UnLockType=Task;ItemType=Boost;Param=2;Value=7;Desc=x100")]
    [InlineData(typeof(RefMission), "MissionId\tMissionType\tMissionMethod\tFactorId\tCondition\tDesc\tRewardType\tRewardValue",
        "12\tSpend\tSingle\t3\t9\tSpend {0}\tItem\t15",
        "MissionId=12;MissionType=Spend;MissionMethod=Single;FactorId=3;Condition=9;Desc=Spend {0};RewardType=Item;RewardValue=15")]
    [InlineData(typeof(RefSpin), "Index\tRewardType\tValue\tProbability", "2\tDiamond\t5\t15", "Index=2;RewardType=Diamond;Value=5;Probability=15")]
    [InlineData(typeof(RefUpgrade), "Index\tWorldID\tUpgradeType\tName\tIcon\tDesc\tBaseCost\tProfit\tProfitType\tMax\tGrindRate",
        "36\t101\tEpic\tThink Tank\tresearch_cost\tCut {0}\t40\t0.05\tResearchCost\t4\t2.5",
        "Index=36;WorldID=101;UpgradeType=Epic;Name=Think Tank;Icon=research_cost;Desc=Cut {0};BaseCost=40;Profit=0.05;ProfitType=ResearchCost;Max=4;GrindRate=2.5")]
    [InlineData(typeof(RefAchievement), "Index\tWorldID\tAchievementType\tDesc\tProductID\tCondition\tProfit\tDifficulty",
        "8\t101\tProduct\tMake {0}\t2\t200\t0.1\t1.5",
        "Index=8;WorldID=101;AchievementType=Product;Desc=Make {0};ProductID=2;Condition=200;Profit=0.1;Difficulty=1.5")]
    [InlineData(typeof(RefTipGift), "Index\tTipGiftType\tDesc", "2\tGoldProduct\tA chest", "Index=2;TipGiftType=GoldProduct;Desc=A chest")]
    [InlineData(typeof(RefTipGuide), "Index\tTipGuideType\tIconStr\tDesc\tTipGuildShowType\tTime", "6\tGoldItem\ttip_gold\tLook out\tRandom\t150.5",
        "Index=6;TipGuideType=GoldItem;IconStr=tip_gold;Desc=Look out;TipGuildShowType=Random;Time=150.5")]
    [InlineData(typeof(RefTipNews), "Index\tTitle\tDesc", "3\tWool winter\tSweaters sell", "Index=3;Title=Wool winter;Desc=Sweaters sell")]
    [InlineData(typeof(RefSign), "Day\tRewardType\tRewardNum", "4\tDiamond\t5000", "Day=4;RewardType=Diamond;RewardNum=5000")]
    [InlineData(typeof(RefTask), "TaskId\tTaskType\tCondition", "2\tReliveTimes\t7", "TaskId=2;TaskType=ReliveTimes;Condition=7")]
    [InlineData(typeof(RefLanguage), "Key\tCN", "min\t分钟", "Key=min;CN=分钟")]
    public void Each_column_lands_in_its_field_and_the_first_column_is_the_key(Type rowType, string columns, string cells, string fields)
    {
        // The map is found by its field name and read as a static, so each row class must expose a
        // public static cacheMap. Its first generic argument is the key type: string for
        // RefLanguage, int for the other classes listed above.
        var cache = rowType.GetField("cacheMap", BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;
        var keyType = cache.GetType().GetGenericArguments()[0];
        var raw = D2TableMgr.LoadTableByText(D2TableMgr.ShortName(rowType), "desc\n" + columns + "\n" + cells + "\n", 2, 3);
        // LoadByTable is generic and the types are known only at run time, so it is closed over
        // the key and row type here. It fills the same cache object that is read below.
        typeof(D2TableMgr).GetMethod(nameof(D2TableMgr.LoadByTable))!.MakeGenericMethod(keyType, rowType).Invoke(null, new[] { cache, raw });

        Assert.Empty(Engine.Logger.Errors); // every column the class reads is there, every cell read cleanly
        var rows = (System.Collections.IDictionary)cache;
        // Exactly one row may be present, so the static map must start empty for each case as well
        // as receive the new row.
        var row = (RefBase)Assert.Single(rows.Values.Cast<object>());
        var keyColumn = columns.Split('\t')[0];
        // The name the class reports as its key must be the table's first column, such as FloorID
        // for RefFloor.
        Assert.Equal(keyColumn, row.GetFirstKeyName());
        var keyCell = cells.Split('\t')[0];
        // The untyped dictionary finds a key only if it has the right type, so the cell "7" must
        // become the number 7 for an int map, while "min" stays a string for RefLanguage.
        Assert.True(rows.Contains(keyType == typeof(int) ? int.Parse(keyCell, CultureInfo.InvariantCulture) : keyCell), $"no row under {keyCell}");

        // Pairs are split at semicolons, so no expected value may contain one. Commas are fine:
        // "Skills=4,5" gives the name Skills and the value "4,5".
        foreach (var pair in fields.Split(';'))
        {
            var name = pair[..pair.IndexOf('=')];
            // Field names need not match column names: the MapName cell of RefWorld is expected in
            // the field WorldName. The explicit check below names the class and field when a
            // lookup finds nothing.
            var field = rowType.GetField(name, BindingFlags.Public | BindingFlags.Instance);
            Assert.True(field != null, $"{rowType.Name} has no field {name}");
            // The invariant culture keeps 2.5 from turning into "2,5" on some machines.
            // Enumeration fields come out as member names, so the cell "cow" must have been read
            // as Cow whatever its case.
            Assert.Equal(pair[(name.Length + 1)..], Convert.ToString(field.GetValue(row), CultureInfo.InvariantCulture));
        }
    }

    [Theory]
    [InlineData(typeof(RefFloor), 5)]
    [InlineData(typeof(RefProduct), 26)]
    [InlineData(typeof(RefUnits), 0)]
    [InlineData(typeof(RefWorld), 99)]
    [InlineData(typeof(RefMap), 17)]
    [InlineData(typeof(RefCEO), 9)]
    [InlineData(typeof(RefCEOSkill), -1)]
    [InlineData(typeof(RefBoost), 10)]
    [InlineData(typeof(RefShop), 11)]
    [InlineData(typeof(RefMission), 31)]
    [InlineData(typeof(RefSpin), 9)]
    [InlineData(typeof(RefUpgrade), 38)]
    [InlineData(typeof(RefAchievement), 25)]
    [InlineData(typeof(RefTipGift), 3)]
    [InlineData(typeof(RefTipGuide), 8)]
    [InlineData(typeof(RefTipNews), 5)]
    [InlineData(typeof(RefSign), 8)]
    [InlineData(typeof(RefTask), 3)]
    public void A_missing_key_logs_the_class_name_and_the_key_and_gives_null(Type rowType, int key)
    {
        // The exact int parameter is requested so that an overload with another signature is not
        // picked up.
        var getRef = rowType.GetMethod("GetRef", BindingFlags.Public | BindingFlags.Static, new[] { typeof(int) });
        Assert.NotNull(getRef);
        // An absent key must give null without throwing; an exception inside GetRef would surface
        // from Invoke and fail the test.
        Assert.Null(getRef.Invoke(null, new object[] { key }));
        // Comparing the full list means one error line and no more, for example "error RefFloor
        // key:5" or "error RefCEOSkill key:-1".
        Assert.Equal(new[] { "error " + rowType.Name + " key:" + key.ToString(CultureInfo.InvariantCulture) }, Engine.Logger.Errors.Select(l => l.Text));
    }

    // Tables name members by name or by number, and several of these are saved as numbers.
    [Theory]
    [InlineData(typeof(FactoryType), "Chicken=1;Cow=2;Sheep=3")]
    [InlineData(typeof(CEOSkillType), "AwayTime=0;AwayProfit=1;UpgradePrice1=2;UpgradePrice2=3;Profits=4;FactorTime=5;FloorTime=6")]
    [InlineData(typeof(BoostType), "Boost_x2=0;Boost_x4=1;Boost_x5=2;Boost_x10=3;Boost_x20=4;Boost_x50=5;Boost_x100=6;Boost_x500=7;Boost_x1000=8")]
    [InlineData(typeof(UnLockType), "None=0;Gold=1;Task=2;AD=3;Diamond=4")]
    [InlineData(typeof(ItemType), "TimeWarp=0;Boost=1")]
    [InlineData(typeof(MissionType), "Null=0;UnlockMountain=1;ReachElevator=2;ReachFloorAny=3;PlayTime=100;Earn=200;Spend=300")]
    [InlineData(typeof(MissionMethod), "Global=0;Single=1")]
    [InlineData(typeof(RewardType), "Coin=0;Item=1;Diamond=2")]
    [InlineData(typeof(UpgradeType), "Common=0;Epic=1")]
    [InlineData(typeof(ProfitType), "ConveyorSpeed=0;ProductPrice=1;Efficiency=2;Revenue=3;AutoCollectTime=4;DoubleIncomeTime=5;BoostTime=6;ResearchCost=7;GoldProduct=8;FreeCash=9")]
    [InlineData(typeof(AchievementType), "Product=0")]
    [InlineData(typeof(TipGiftType), "None=0;Cash=1;GoldProduct=2")]
    [InlineData(typeof(TipGuideType), "Upgrade=0;Research=1;Achievement=2;Mission=3;Farm=4;Shop=5;GoldItem=6;Spin=7")]
    [InlineData(typeof(TipGuildShowType), "Sigle=0;Random=1")]
    [InlineData(typeof(TaskType), "Nothing=0;SignInDay=1;GradeNum=2;BestScore=3;GameTimes=4;ReliveTimes=5")]
    public void Enumerations_read_from_cells_have_their_members_and_numbers(Type enumType, string members)
    {
        // GetValues returns the members in ascending numeric order, so the expected strings are
        // written that way, as in "Global=0;Single=1". Adding, renaming or renumbering a member
        // changes the joined string and fails the test.
        var actual = string.Join(";", Enum.GetValues(enumType).Cast<object>().Select(v => v + "=" + Convert.ToInt32(v, CultureInfo.InvariantCulture)));
        Assert.Equal(members, actual);
    }
}
