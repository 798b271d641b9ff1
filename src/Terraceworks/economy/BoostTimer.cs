using System.Globalization;
using Terraceworks.Platform;
using Terraceworks.RefData;
using Terraceworks.Core;

namespace Terraceworks.Economy;

/// <summary>
/// The running time of one boost multiplier. Its end is a wall-clock second, so a boost keeps
/// running while the game is closed.
/// </summary>
public class BoostTimer
{
    public const string TOTAL_TIME_KEY = "BoostTotalTime_";
    public const string LAST_TIME_KEY = "BoostLastTime_";

    public BoostType type;
    private long m_totalTime;
    private long m_lastTime;
    public string iconStr;
    public long OffestTime;
    public float multiple;
    public float curTime;
    public float refreshTime;
    public bool inUse;

    public BoostTimer(BoostType _type)
    {
        refreshTime = 1.0f;
        multiple = 1.0f;
        type = _type;
        foreach (var row in RefBoost.cacheMap.Values)
        {
            if (row.BoostType != _type) continue;
            multiple = row.Multiple;
            iconStr = row.IconStr;
            break;
        }
        m_totalTime = EconomyMath.ParseStoredLong(LocalSave.GetString(TotalKey, "0"), TotalKey);
        m_lastTime = EconomyMath.ParseStoredLong(LocalSave.GetString(LastKey, "0"), LastKey);
        CountTime();
    }

    // Made once per kind: the last time is written at every autosave.
    private string m_totalKey, m_lastKey;
    private BoostType m_keyType;
    private string TotalKey { get { KeepKeysOf(type); return m_totalKey ??= TOTAL_TIME_KEY + type; } }
    private string LastKey { get { KeepKeysOf(type); return m_lastKey ??= LAST_TIME_KEY + type; } }

    // The field is public: keys made for another kind are made again.
    private void KeepKeysOf(BoostType t)
    {
        if (m_keyType == t) return;
        m_keyType = t;
        m_totalKey = m_lastKey = null;
    }

    private static void SetLong(string key, long value)
    {
        Span<char> text = stackalloc char[24];
        value.TryFormat(text, out int n, default, CultureInfo.InvariantCulture);
        LocalSave.SetChars(key, text[..n]);
    }

    /// <summary>End of the running boost, seconds since 1970.</summary>
    public long TotalTime
    {
        get => m_totalTime;
        set
        {
            m_totalTime = value;
            SetLong(TotalKey, value);
        }
    }

    /// <summary>Wall-clock second of the last save or quit.</summary>
    public long LastTime
    {
        get => m_lastTime;
        set
        {
            m_lastTime = value;
            SetLong(LastKey, value);
        }
    }

    public void Update()
    {
        if (!inUse) return;
        curTime += Engine.Clock.DeltaTime;
        if (curTime >= refreshTime)
        {
            curTime = 0;
            CountTime();
        }
    }

    /// <summary>Adds seconds: from now when idle, onto the end when running.</summary>
    public void AddTime(long addTime)
    {
        long now = TimeMgr.GetTimeStamp(true);
        if (now >= m_totalTime)
        {
            TotalTime = now;
            LastTime = now;
        }
        TotalTime = m_totalTime + addTime;
        inUse = true;
        BoostMgr.Instance.SetTotalMul();
    }

    public void CountTime()
    {
        long now = TimeMgr.GetTimeStamp(true);
        if (now < m_totalTime)
        {
            inUse = true;
        }
        else if (inUse)
        {
            inUse = false;
            BoostMgr.Instance.SetTotalMul();
        }
        OffestTime = m_totalTime - now;
        Send.SendMsg(SendType.BoostTime, new object[] { type, OffestTime, multiple });
    }

    public void QuitGame() => LastTime = TimeMgr.GetTimeStamp(true);

    /// <summary>Boost seconds that were left when the player last left.</summary>
    public long GetChange()
    {
        if (m_lastTime == 0) return 0;
        return m_lastTime < m_totalTime ? m_totalTime - m_lastTime : 0;
    }
}
