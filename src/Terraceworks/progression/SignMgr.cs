using System.Globalization;
using Terraceworks.Platform;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.RefData;

namespace Terraceworks.Progression;

/// <summary>
/// The daily sign-in: one reward per day signed, in order, at most one per calendar day of the
/// game clock. Missed days are not lost; the next day in order simply waits.
/// </summary>
public class SignMgr : Singleton<SignMgr>
{
    public const string LAST_SIGNED_TIME = "LastSignedTime";

    private static readonly CultureInfo s_dateCulture = CultureInfo.GetCultureInfo("en-US");

    public List<SignInfo> signInfoList = new();
    public int dayInterval;

    public int SignDay
    {
        get => LocalSave.GetInt(TaskType.SignInDay, 0);
        set
        {
            LocalSave.SetInt(TaskType.SignInDay, value);
            Send.SendMsg(SendType.TaskValueChange, new object[] { TaskType.SignInDay });
            Send.SendMsg(SendType.SignDayChange, new object[] { value });
        }
    }

    /// <summary>Date of the last sign-in as text; yesterday when nothing has been signed yet.</summary>
    public string LastSignedTime
    {
        get => Engine.Store.GetString(LAST_SIGNED_TIME, DateText(Today.AddDays(-1)));
        set => Engine.Store.SetString(LAST_SIGNED_TIME, value);
    }

    /// <summary>Today on the game's clock (the player's calendar), at midnight.</summary>
    public static DateTime Today => Engine.Clock.Now.Date;

    public void Init()
    {
        ProgressionTables.EnsureLoaded(RefSign.cacheMap);
        dayInterval = CountDayInterval();
        InitList();
    }

    public void Clear() { }

    public void InitList()
    {
        signInfoList.Clear();
        foreach (var row in RefSign.cacheMap.Values) signInfoList.Add(new SignInfo(row));
    }

    public void RefreshList()
    {
        dayInterval = CountDayInterval();
        foreach (var info in signInfoList) info.Refresh();
    }

    public bool HasCanSign()
    {
        RefreshList();
        foreach (var info in signInfoList)
            if (info.signState == SignState.CanSign) return true;
        return false;
    }

    public SignInfo GetSignInfo(int day)
    {
        foreach (var info in signInfoList)
            if (info.refSign.Day == day) return info;
        return null;
    }

    public void TrySign(int day)
    {
        var info = GetSignInfo(day);
        if (info == null)
        {
            Log.Error("signInfo is null:" + day);
            return;
        }
        if (info.signState != SignState.CanSign) return;
        SignDay = SignDay + 1;
        LastSignedTime = DateText(Today);
        dayInterval = CountDayInterval();
        // Every day, not only this one: a listener of the day message may have refreshed them
        // against yesterday's date, which would leave the next day open to a second sign-in today.
        foreach (var signInfo in signInfoList) signInfo.Refresh();
        // Paid as cash whatever the row's reward kind says.
        var currency = CurrencyMgr.Instance;
        currency.Gold = currency.Gold + info.refSign.RewardNum;
    }

    private int CountDayInterval() => (Today - LastSignedDate()).Days;

    private DateTime LastSignedDate()
    {
        string text = LastSignedTime;
        if (DateTime.TryParse(text, s_dateCulture, DateTimeStyles.None, out var date)) return date.Date;
        // Damaged text must not lock the calendar: it counts as yesterday, so today can be signed.
        Log.Error(LAST_SIGNED_TIME + " \"" + text + "\" is not a date; read as yesterday");
        return Today.AddDays(-1);
    }

    private static string DateText(DateTime date) => date.ToString(s_dateCulture);
}
