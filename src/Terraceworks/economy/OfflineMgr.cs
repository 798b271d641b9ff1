using System.Globalization;
using Terraceworks.Platform;
using Terraceworks.Core;
using Terraceworks.RefData;

namespace Terraceworks.Economy;

/// <summary>
/// Stamps the moment the player leaves, measures the time away on return (capped), has the
/// factories credit their reduced offline earnings and opens the offline window for long absences.
/// </summary>
public class OfflineMgr : Singleton<OfflineMgr>
{
    public const string OFFLINE_DATE_KEY = "OfflineDate";

    private long m_offlineDate;
    public bool hasInit;
    public int maxOffTime = 300;
    public int showWindowTime = 300;
    public float rewardMul = 0.1f;

    public long OfflineDate
    {
        get => m_offlineDate;
        set
        {
            m_offlineDate = value;
            LocalSave.SetString(OFFLINE_DATE_KEY, value.ToString(CultureInfo.InvariantCulture));
        }
    }

    public void Init()
    {
        m_offlineDate = EconomyMath.ParseStoredLong(LocalSave.GetString(OFFLINE_DATE_KEY, "0"), OFFLINE_DATE_KEY);
        hasInit = true;
    }

    public void InitMsg() { }
    public void Clear() { }
    public void ClearMsg() { }

    /// <summary>True when the player leaves, false when they come back.</summary>
    public void OnPause(bool pause)
    {
        if (!hasInit) return;
        if (pause)
        {
            OfflineDate = TimeMgr.GetTimeStamp(true);
            return;
        }
        long off = CountOffTime();
        Log.Info("OffTime :" + off);
        OfflineDate = TimeMgr.GetTimeStamp(true);
        // The credit is multiplied by the boosts in force now, not by those that ran out while away.
        BoostMgr.Instance.CountRunningTimers();
        Send.SendMsg(SendType.OfflineTimeGain, new object[] { off });
        if (off >= showWindowTime) Engine.Services.Get<IOfflineWindow>()?.Open(off);
    }

    /// <summary>Seconds away since the stamp, at most 300 plus the CEOs' extra minutes.</summary>
    public long CountOffTime()
    {
        // A stamp later than now (a save from before the clock mark) counts as no time, not negative time.
        long away = m_offlineDate == 0 ? 0 : Math.Max(0, TimeMgr.GetTimeStamp(true) - m_offlineDate);
        int cap = (int)(maxOffTime + CEOMgr.Instance.GetTypeAddition(CEOSkillType.AwayTime) * 60f);
        return Math.Min(away, cap);
    }

    public float GetOffTimeRewardMul() => rewardMul * (1f + CEOMgr.Instance.GetTypeAddition(CEOSkillType.AwayProfit));

    /// <summary>
    /// Earnings over the time away at this income per second, with the boosts that were running at
    /// the leave taken one after another, shortest first, each at the sum of those still left.
    /// </summary>
    public double CountBoostReward(double income, long time)
    {
        var left = BoostMgr.Instance.GetUseTimeDic().ToList();
        if (left.Count == 0) return time * income;

        double result = 0;
        long rest = time;
        while (left.Count > 0)
        {
            long s = left[0].Value;
            float afterF = rest - s;
            if (afterF < 0) afterF = 0;
            long after = (long)afterF;
            float mul = 0f;
            foreach (var e in left) mul += e.Key;
            if (after < 1)
            {
                result += mul * income * rest;
                return result;
            }
            result += mul * income * s;
            left.RemoveAt(0);
            rest = after;
        }
        if (rest >= 1) result += rest * income;
        return result;
    }
}
