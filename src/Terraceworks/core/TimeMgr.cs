using Terraceworks.Platform;

namespace Terraceworks.Core;

/// <summary>Minutes of play (counted only once something earns) and Unix time stamps.</summary>
public class TimeMgr : Singleton<TimeMgr>
{
    public const string COUNT_MINUTE_KEY = "CountMinute";

    /// <summary>The factory manager's total income per second; 0 until the economy fills it in.</summary>
    public static Func<double> TotalSecondIncome
    {
        get => s_totalSecondIncome;
        set
        {
            s_totalSecondIncome = value;
            StaticState.Register(() => s_totalSecondIncome = null);
        }
    }

    private static Func<double> s_totalSecondIncome;

    public int m_countMinute;
    public float countTime;

    public int CountMinute
    {
        get => m_countMinute;
        set
        {
            m_countMinute = value;
            LocalSave.SetInt(COUNT_MINUTE_KEY, value);
        }
    }

    public void Init() => m_countMinute = LocalSave.GetInt(COUNT_MINUTE_KEY, 0);

    /// <summary>
    /// Seconds (true) or milliseconds (false) since 1970-01-01 UTC, as the game counts them: never
    /// back, and moving with real time whatever is done to the clock (see <see cref="ClockMark"/>).
    /// </summary>
    public static long GetTimeStamp(bool bflag = true)
    {
        long ms = ClockMark.Instance.NowMilliseconds();
        return bflag ? (long)Math.Round(ms / 1000.0, MidpointRounding.ToEven) : ms;
    }

    // The same every minute, and the listeners only read it while it is sent.
    private static readonly object[] s_playMinute = { MissionType.PlayTime, 1.0, 0 };

    /// <summary>Runs every frame; play time counts only while the economy produces.</summary>
    public void Update()
    {
        double income = TotalSecondIncome?.Invoke() ?? 0;
        if (income == 0) return;
        countTime += Engine.Clock.DeltaTime;
        if (countTime >= 60f)
        {
            countTime = 0;
            CountMinute = m_countMinute + 1;
            Send.SendMsg(SendType.MissionValueAdd, s_playMinute);
        }
    }
}
