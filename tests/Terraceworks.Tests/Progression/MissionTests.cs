/*
 * Tests how the three mission slots are filled, advanced, claimed and restored. Slots take rows of
 * the mission table in order; when the next row cannot be taken, a mission is generated from the
 * current income, and when no kind is free the slot stays Null with target 0. Progress arrives as
 * MissionValueAdd messages, sent by Report or by the economy itself, and some of it is kept in
 * Store counters that outlive a single mission. Tests set Tables and stored counters before Boot,
 * because the slots are filled during start-up.
 */
using Terraceworks.Platform;
using Xunit;
using Terraceworks.Progression;
using Terraceworks.RefData;
using Terraceworks.Core;
using Terraceworks.Economy;

namespace Terraceworks.Tests.Progression;

public class MissionTests : ProgressionTest
{
    /// <summary>
    /// Cells are matched by position. FactorId names the factory for a ReachElevator row and is 0
    /// in the Global rows; Condition is the target.
    /// </summary>
    private const string Header = "MissionId;MissionType;MissionMethod;FactorId;Condition;Desc;RewardType;RewardValue";

    private static MissionMgr Mgr => MissionMgr.Instance;
    /// <summary>
    /// Looks the slot up by its zero-based index on each call, so it also shows the slot's new
    /// content after a claim or a Restart.
    /// </summary>
    private static MissionInfo Slot(int i) => Mgr.GetMissionInfo(i);

    /// <summary>
    /// The param is the factory for ReachElevator, where it picks the counter: 2 leads to
    /// "ReachElevator_2".
    /// </summary>
    private static void Report(MissionType type, double amount, int param = 0) =>
        Send.SendMsg(SendType.MissionValueAdd, new object[] { type, amount, param });

    [Fact]
    public void First_start_gives_the_first_row_then_play_time_then_leaves_the_last_slot_empty()
    {
        Tables["mission"] = Table(Header,
            "1;ReachFloorAny;Global;0;1;Open lift {0};Diamond;3",
            "2;ReachFloorAny;Global;0;2;Open lift {0};Diamond;4",
            "3;UnlockMountain;Global;0;1;Open {0} factory;Diamond;5");
        Boot();

        Assert.Equal(1, Slot(0).DataID);
        Assert.Equal(MissionType.ReachFloorAny, Slot(0).MissionType);
        // Row 2 is next but has the kind slot 0 already holds, and row 3 is not taken ahead of it,
        // so slot 1 gets a generated mission. DataID 0 marks a mission without a table row.
        Assert.Equal(0, Slot(1).DataID);
        Assert.Equal(MissionType.PlayTime, Slot(1).MissionType);
        Assert.InRange(Slot(1).TargetValue, 5, 8);
        // Target and reward come from one draw r of 1 to 4: the target is r + 4 minutes and the
        // reward r + 2, so they differ by 2.
        Assert.Equal(Slot(1).TargetValue - 2, Slot(1).Reward);
        // Income is 0 at the start and play time is already taken, which leaves nothing to
        // generate for this slot.
        Assert.Equal(MissionType.Null, Slot(2).MissionType);
        Assert.Equal(0, Slot(2).TargetValue);
        Assert.Equal(MissionState.Doing, Mgr.GetMissionData(1).MissionState);
        Assert.Equal(MissionState.Idle, Mgr.GetMissionData(2).MissionState);
        Assert.Equal(MissionState.Idle, Mgr.GetMissionData(3).MissionState);
        // The keys end in the slot index, not the mission id. The default of -1 tells a missing
        // key from a stored 0.
        Assert.Equal(1, Store.GetInt("MissionDataID_0", -1));
        Assert.Equal((int)MissionType.PlayTime, Store.GetInt("MissionType_1", -1));
    }

    [Fact]
    public void Generated_missions_follow_the_income_with_a_fixed_seed()
    {
        // A header without rows leaves no chain, so each mission has to be generated.
        Tables["mission"] = Table(Header);
        Boot(seed: 777);
        FactoryMgr.Instance.FactorysPerSecondIncome = 2;

        var drawn = new List<(MissionType type, double target, int reward)>();
        for (int i = 0; i < 300; i++)
        {
            // Kinds present in this list are not drawn again, so it is emptied to keep every kind
            // open for each draw.
            Mgr.CurMissionList.Clear();
            var info = new MissionInfo(0);
            Mgr.SetMissionInfo(info);
            drawn.Add((info.MissionType, info.TargetValue, info.Reward));
        }

        foreach (var (type, target, reward) in drawn)
        {
            Assert.InRange(reward, 3, 6);
            // Recovers the draw from the reward: a reward of 3 means r = 1, so play time must have
            // target 5 and a cash mission 2 × 2 × 600 = 2400.
            int r = reward - 2;
            double expected = type == MissionType.PlayTime ? r + 4 : 2.0 * (r + 1) * 10 * 60;
            Assert.Equal(expected, target);
        }
        // An earn mission at 2 cash a second drawn with r = 3: 2 × 4 × 600.
        Assert.Contains((MissionType.Earn, 4800.0, 5), drawn);
        Assert.Contains(drawn, d => d.type == MissionType.Spend);
        Assert.Equal(new[] { 3, 4, 5, 6 }, drawn.Select(d => d.reward).Distinct().OrderBy(x => x));

        // The same seed draws the same missions.
        var first = drawn.Take(20).ToList();
        // An empty store keeps the first run's saved slots out of the second run. The income is
        // set again below, because cash targets are computed from it.
        Store = new MemoryKeyValueStore();
        Boot(seed: 777);
        FactoryMgr.Instance.FactorysPerSecondIncome = 2;
        var again = new List<(MissionType, double, int)>();
        for (int i = 0; i < 20; i++)
        {
            Mgr.CurMissionList.Clear();
            var info = new MissionInfo(0);
            Mgr.SetMissionInfo(info);
            again.Add((info.MissionType, info.TargetValue, info.Reward));
        }
        Assert.Equal(first, again);
    }

    [Fact]
    public void Without_income_or_with_every_kind_taken_no_cash_mission_is_made()
    {
        Tables["mission"] = Table(Header);
        Boot(seed: 3);
        Assert.Equal(0, FactoryMgr.Instance.FactorysPerSecondIncome);
        // The kind is drawn at random, so a single draw could give play time by luck; fifty make
        // that very unlikely.
        for (int i = 0; i < 50; i++)
        {
            Mgr.CurMissionList.Clear();
            var info = new MissionInfo(0);
            Mgr.SetMissionInfo(info);
            Assert.Equal(MissionType.PlayTime, info.MissionType);
        }

        // With income present, the cash kinds are now ruled out only because both are already in
        // the list.
        FactoryMgr.Instance.FactorysPerSecondIncome = 10;
        Mgr.CurMissionList.Clear();
        var slots = Enumerable.Range(0, 3).Select(i => new MissionInfo(i)).ToList();
        slots[0].SetData(MissionType.Earn, 100, 3);
        slots[1].SetData(MissionType.Spend, 100, 3);
        slots[2].SetData(MissionType.Null, 0, 0);
        Mgr.CurMissionList.AddRange(slots.Take(2));
        Mgr.SetMissionInfo(slots[2]);
        Assert.Equal(MissionType.PlayTime, slots[2].MissionType);
        // Once play time is listed too, all three generated kinds are taken and the fourth mission
        // must stay Null.
        Mgr.CurMissionList.Add(slots[2]);
        var fourth = new MissionInfo(5);
        fourth.SetData(MissionType.Null, 0, 0);
        Mgr.SetMissionInfo(fourth);
        Assert.Equal(MissionType.Null, fourth.MissionType);
        Assert.Equal(0, fourth.TargetValue);
    }

    [Fact]
    public void Counters_keep_the_highest_floor_and_count_factories_one_by_one()
    {
        Tables["mission"] = Table(Header,
            "1;ReachFloorAny;Global;0;12;Open lift {0};Diamond;3",
            "2;UnlockMountain;Global;0;2;Open {0} factories;Diamond;4");
        Boot();
        Report(MissionType.ReachFloorAny, 9);
        Report(MissionType.ReachFloorAny, 7);
        // ReachFloorAny keeps the maximum, so the later 7 does not lower the stored 9. Counters
        // are stored as text under the mission type's name.
        Assert.Equal("9", Store.GetString("ReachFloorAny", ""));
        Assert.Equal(9, Slot(0).CurValue);

        // UnlockMountain ignores the amount and adds one per message: 5 gives 1, and the 6 below
        // gives 2, which meets the target. Only this slot is then claimable, as the other stands
        // at 9 of 12.
        Report(MissionType.UnlockMountain, 5, 5);
        Assert.Equal("1", Store.GetString("UnlockMountain", ""));
        Assert.Equal(1, Slot(1).CurValue);
        Assert.False(Slot(1).CanComplete());
        Report(MissionType.UnlockMountain, 6, 6);
        Assert.True(Slot(1).CanComplete());
        Assert.Equal(1, Mgr.CompleteCount);
    }

    [Fact]
    public void A_lift_mission_counts_what_was_opened_before_it_was_given()
    {
        // Written before Boot, so the mission must pick up its progress from the stored counter
        // when the slot is filled.
        Store.SetString("ReachElevator_3", "6");
        Tables["mission"] = Table(Header,
            "1;ReachElevator;Single;3;5;Open lift {1} in factory {0};Diamond;3");
        Boot();
        // Progress is not cut to the target: 6 opened lifts show as 6 against a target of 5.
        Assert.Equal(6, Slot(0).CurValue);
        Assert.True(Slot(0).CanComplete());
        Assert.Equal("Open lift 5 in factory 3", Slot(0).GetShowDesc());

        // A lift opened in another factory does not count towards it.
        Report(MissionType.ReachElevator, 9, 2);
        Assert.Equal(6, Slot(0).CurValue);
        Assert.Equal("9", Store.GetString("ReachElevator_2", ""));
    }

    [Fact]
    public void Opening_floors_advances_the_chain_through_the_economy()
    {
        Tables["mission"] = Table(Header,
            "1;ReachFloorAny;Global;0;2;Open lift {0};Diamond;3",
            "2;ReachElevator;Single;1;3;Open lift {1} in factory {0};Diamond;4");
        Boot();
        // Enough gold that price cannot stop the three unlocks; the messages then come from the
        // economy and not from Report.
        CurrencyMgr.Instance.Gold = 1e12;
        var factory = FactoryMgr.Instance.GetCurrentFactory();
        for (int id = 1; id <= 3; id++) factory.GetFloorInfoFromID(id).TryUnlock(true, false);

        Assert.Equal(3, Slot(0).CurValue);
        Assert.True(Slot(0).CanComplete());
        Assert.Equal(3, MissionMgr.ReadCounter("ReachElevator_1"));
        // Row 2 has another kind than row 1, so it holds slot 1 from the start and both rows
        // advance on the same unlocks.
        Assert.Equal(2, Slot(1).DataID);
        Assert.True(Slot(1).CanComplete());
        Assert.Equal(2, Mgr.CompleteCount);
    }

    [Fact]
    public void Claiming_pays_diamonds_refills_the_slot_and_a_second_claim_does_nothing()
    {
        Tables["mission"] = Table(Header,
            "1;ReachFloorAny;Global;0;1;Open lift {0};Diamond;7",
            "2;ReachFloorAny;Global;0;5;Open lift {0};Diamond;5");
        Boot();
        // Both rows are ReachFloorAny, so row 2 has to wait until the claim frees that kind.
        Assert.Equal(MissionState.Idle, Mgr.GetMissionData(2).MissionState);
        Record(SendType.MissionComplete, SendType.MissionTip);
        Report(MissionType.ReachFloorAny, 1);
        Assert.Single(Sent(SendType.MissionTip));
        Assert.True(Slot(0).CanComplete());
        double diamonds = CurrencyMgr.Instance.Diamond;

        Slot(0).CompleteMission();
        Assert.Equal(diamonds + 7, CurrencyMgr.Instance.Diamond);
        // The first value carried by the message is the slot index, here 0, not the mission id.
        Assert.Equal(0, Assert.Single(Sent(SendType.MissionComplete))[0]);
        Assert.Equal(MissionState.Complete, Mgr.GetMissionData(1).MissionState);
        // Refilled at once with the next row of the chain.
        Assert.Equal(2, Slot(0).DataID);
        Assert.Equal(MissionState.Doing, Mgr.GetMissionData(2).MissionState);
        Assert.Equal(2, Sent(SendType.MissionTip).Count);
        // The new row starts from the stored counter of 1 against a target of 5, so it is not
        // claimable yet.
        Assert.Equal(0, Mgr.CompleteCount);
        // The slot left empty at start-up still finds nothing to take (income 0, play time taken).
        Assert.Equal(MissionType.Null, Slot(2).MissionType);

        // Slot 0 now holds row 2 at 1 of 5, so claiming it again pays nothing.
        Slot(0).CompleteMission();
        // An empty slot (target 0) cannot be claimed either, though its progress 0 meets its target.
        Slot(2).CompleteMission();
        Assert.Equal(diamonds + 7, CurrencyMgr.Instance.Diamond);
        Assert.Single(Sent(SendType.MissionComplete));
    }

    [Fact]
    public void Cash_missions_follow_earning_and_spending_and_survive_a_restart()
    {
        Tables["mission"] = Table(Header);
        Boot();
        FactoryMgr.Instance.FactorysPerSecondIncome = 1;
        var slot = Slot(1);
        // Replaces what start-up put in the slots, so that both cash kinds are present with known
        // targets.
        slot.SetData(MissionType.Earn, 1000, 4);
        Slot(2).SetData(MissionType.Spend, 500, 3);

        CurrencyMgr.Instance.AddCoin(600);
        CurrencyMgr.Instance.AddCoin(-50);
        CurrencyMgr.Instance.MinusCoin(-10);
        // A negative AddCoin lowers the earned amount, 600 - 50 = 550, and is not counted as
        // spending. MinusCoin takes its amount as a negative number, and -10 counts as 10 spent.
        Assert.Equal(550, slot.CurValue);
        Assert.Equal(10, Slot(2).CurValue);

        // Nothing asks the game to save before this restart, so the slots and their progress must
        // already be in the store.
        Restart();
        Assert.Equal(MissionType.Earn, Slot(1).MissionType);
        Assert.Equal(1000, Slot(1).TargetValue);
        Assert.Equal(4, Slot(1).Reward);
        Assert.Equal(550, Slot(1).CurValue);
        Assert.Equal(10, Slot(2).CurValue);
    }

    [Fact]
    public void Rows_that_could_never_finish_are_logged_and_skipped()
    {
        // Each row but the last breaks one rule: an unknown factory, play time as a table row, too
        // many floors, a target of 0, a lift the factory lacks, too many factories. The valid row
        // 4 stands last to show that rejected rows do not block the chain.
        Tables["mission"] = Table(Header,
            "1;ReachElevator;Single;99;3;Open lift {1} in factory {0};Diamond;3",
            "2;PlayTime;Global;0;5;Play;Diamond;3",
            "3;ReachFloorAny;Global;0;100000;Open lift {0};Diamond;3",
            "5;UnlockMountain;Global;0;0;Open {0} factory;Diamond;3",
            "6;ReachElevator;Single;1;10;Open lift {1} in factory {0};Diamond;3",
            "7;UnlockMountain;Global;0;1000;Open {0} factories;Diamond;3",
            "4;ReachFloorAny;Global;0;4;Open lift {0};Diamond;3");
        var game = Boot();
        Assert.Equal(new[] { 4 }, Mgr.missionDataList.Select(d => d.refMission.MissionId));
        Assert.Equal(4, Slot(0).DataID);
        Assert.Contains(ErrorTexts(game), e => e.StartsWith("mission 5 ", StringComparison.Ordinal));
        Assert.Contains(ErrorTexts(game), e => e.StartsWith("mission 6 ", StringComparison.Ordinal) && e.Contains("lift 10"));
        Assert.Contains(ErrorTexts(game), e => e.StartsWith("mission 7 ", StringComparison.Ordinal));
        var errors = ErrorTexts(game).ToList();
        Assert.Contains(errors, e => e.StartsWith("mission 1 ", StringComparison.Ordinal) && e.Contains("factory 99"));
        Assert.Contains(errors, e => e.StartsWith("mission 2 ", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.StartsWith("mission 3 ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Slots without a table row carry DataID 0, so a row with that id could not be told apart from
    /// them.
    /// </summary>
    [Fact]
    public void A_row_with_id_0_is_skipped_rather_than_shown_in_every_empty_slot()
    {
        Tables["mission"] = Table(Header,
            "0;ReachFloorAny;Global;0;1;Open lift {0};Diamond;3",
            "1;UnlockMountain;Global;0;1;Open {0} factory;Diamond;5");
        var game = Boot();
        Assert.Equal(new[] { 1 }, Mgr.missionDataList.Select(d => d.refMission.MissionId));
        Assert.Equal(1, Slot(0).DataID);
        Assert.Equal(MissionType.UnlockMountain, Slot(0).MissionType);
        Assert.Equal(MissionType.PlayTime, Slot(1).MissionType);
        Assert.Equal(MissionType.Null, Slot(2).MissionType);
        Assert.Contains(ErrorTexts(game), e => e.StartsWith("mission 0 ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_chain_starts_cleanly()
    {
        var game = Boot();
        Assert.Empty(game.Log.Errors);
        // Tables is empty here, so the shipped table is used; equal counts mean that none of its
        // rows was rejected.
        Assert.Equal(RefMission.cacheMap.Count, Mgr.missionDataList.Count);
        Assert.Equal(1, Slot(0).DataID);
        Assert.Equal(3, Mgr.CurMissionList.Count);
    }
}
