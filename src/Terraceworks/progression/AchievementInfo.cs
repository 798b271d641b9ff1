/*
 * Holds one world's achievement rows, hands progress events and saves on to each of them, and
 * keeps the sum of the claimed rows' Profit ready for the economy to read. Rows are added at load
 * through InitAchievement; later a row that is claimed calls back into CheckProfit, which
 * refreshes the sum and announces it.
 */
using Terraceworks.RefData;
using Terraceworks.Core;
namespace Terraceworks.Progression;

/// <summary>The achievements of one world and the income multiplier they add up to.</summary>
public class AchievementInfo
{
    public int worldID;
    public List<AchievementData> dataList = new();
    public float TotalProfit;

    public AchievementInfo(int worldID) { this.worldID = worldID; }

    public void InitAchievement(RefAchievement row)
    {
        var data = new AchievementData(this, row);
        dataList.Add(data);
        if (data.State == AchievementState.Complete) TotalProfit += row.Profit;
    }

    public void AddAchievement(AchievementType type, int productID, int value)
    {
        foreach (var data in dataList) data.AddValue(type, productID, value);
    }

    /// <summary>The multiplier is the plain sum of the claimed rows' Profit.</summary>
    public void CheckProfit()
    {
        float sum = 0f;
        foreach (var data in dataList)
            if (data.State == AchievementState.Complete) sum += data.refAchievement.Profit;
        // Exact float equality works because InitAchievement and this loop add the same values in
        // list order; an unchanged set of claims sends nothing.
        if (TotalProfit == sum) return;
        TotalProfit = sum;
        Send.SendMsg(SendType.AchievementProfitChange, Send.EMPTY);
        Send.SendMsg(SendType.RefreshAllFloorGain, Send.EMPTY);
    }

    public void Skip()
    {
        foreach (var data in dataList) data.Skip();
    }

    public void SaveData()
    {
        foreach (var data in dataList) data.SaveData();
    }
}
