using System.Globalization;
using Terraceworks.Platform;
using Terraceworks.Core;
using Terraceworks.RefData;

namespace Terraceworks.Economy;

/// <summary>
/// Boost items and their timers; the running multipliers add up into one total that every
/// credited coin is multiplied by. Also paces the flying reward offered after each minute of play.
/// </summary>
public class BoostMgr : Singleton<BoostMgr>
{
    public const float MAX_SHOW_FLY_TIME = 60;

    public List<BoostInfo> infoList = new();
    public List<BoostTimer> timerList = new();
    public float curShowFlyTime;

    public bool IsShowFly { get; set; }
    public float TotalMul { get; set; }

    public void Init()
    {
        InitList();
        SetTotalMul();
        InitMsg();
    }

    public void InitList()
    {
        infoList = new List<BoostInfo>();
        foreach (var row in RefBoost.cacheMap.Values) infoList.Add(new BoostInfo(row));
        timerList = new List<BoostTimer>();
        foreach (BoostType t in Enum.GetValues<BoostType>().OrderBy(v => (int)v))
            timerList.Add(new BoostTimer(t));
    }

    public void InitMsg()
    {
        Send.RegisterMsg(SendType.SaveGame, OnSaveGame);
        Send.RegisterMsg(SendType.HideFlyReward, OnHideFlyReward);
    }

    public void ClearMsg()
    {
        Send.UnregisterMsg(SendType.SaveGame, OnSaveGame);
        Send.UnregisterMsg(SendType.HideFlyReward, OnHideFlyReward);
    }

    public void Clear() { }

    public void Update()
    {
        for (int i = 0; i < timerList.Count; i++) timerList[i].Update();
        if (FactoryMgr.Instance.GetUnlcokFloorCount() >= 1) UpdateFlyTime();
    }

    /// <summary>
    /// Counts every running timer at once. Frames count them only once a second, so on a return
    /// a boost that ended while the game was away would otherwise still be in the total.
    /// </summary>
    public void CountRunningTimers()
    {
        foreach (var timer in timerList)
            if (timer.inUse) timer.CountTime();
    }

    public void UpdateFlyTime()
    {
        if (IsShowFly) return;
        curShowFlyTime += Engine.Clock.DeltaTime;
        if (curShowFlyTime >= MAX_SHOW_FLY_TIME)
        {
            IsShowFly = true;
            curShowFlyTime = 0;
            Send.SendMsg(SendType.ShowFlyReward, Send.EMPTY);
        }
    }

    public void OnHideFlyReward(object[] objs) => IsShowFly = false;

    public void OnSaveGame(object[] objs) => QuitGame();

    public void QuitGame()
    {
        foreach (var timer in timerList) timer.QuitGame();
    }

    /// <summary>Sum of the running multipliers (x2 and x5 give 7), 1 when none runs.</summary>
    public void SetTotalMul()
    {
        float sum = 0f;
        foreach (var timer in timerList)
            if (timer.inUse) sum += timer.multiple;
        if (sum == 0f) sum = 1f;
        if (sum != TotalMul)
        {
            TotalMul = sum;
            Send.SendMsg(SendType.TotalBoostMulChange, Send.EMPTY);
        }
    }

    public float GetTotalMul() => TotalMul > 0 ? TotalMul : 1f;

    public void AddTime(BoostType type, long time) => GetTimer(type)?.AddTime(time);

    public void AddBoost(int index, bool use, bool showTip)
    {
        var info = GetInfo(index);
        if (info == null) return;
        info.Add(showTip);
        if (use) info.Use(1);
    }

    public BoostInfo GetInfo(int index) => infoList.FirstOrDefault(i => i.index == index);

    public BoostTimer GetTimer(BoostType _type) => timerList.FirstOrDefault(t => t.type == _type);

    /// <summary>
    /// For each boost that was running when the player left: its multiplier → the seconds it had
    /// left then, shortest first.
    /// </summary>
    public Dictionary<float, long> GetUseTimeDic()
    {
        var dic = new Dictionary<float, long>();
        var running = timerList
            .Where(t => t.LastTime != 0 && t.LastTime < t.TotalTime)
            .OrderBy(t => t.TotalTime - t.LastTime);
        foreach (var timer in running)
        {
            // Two kinds with one multiple cannot both be keys; keep the shorter rather than fail.
            dic.TryAdd(timer.multiple, timer.TotalTime - timer.LastTime);
        }
        return dic;
    }

    public string GetBoostMulDes() =>
        TotalMul > 1 ? "x" + TotalMul.ToString("G7", CultureInfo.GetCultureInfo("en-US")) : null;
}
