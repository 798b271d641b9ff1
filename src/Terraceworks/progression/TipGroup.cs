using Terraceworks.Platform;
using Terraceworks.Core;

namespace Terraceworks.Progression;

/// <summary>A family of tips with its own timers and a limit on how many are on screen at once.</summary>
public class TipGroup
{
    public List<TipInfo> infoList = new();
    public int curShowCount;
    public int maxShowCount = 2;

    public virtual void Init()
    {
        InitDic();
        InitMsg();
    }

    public virtual void Clear() => ClearMsg();
    public virtual void InitMsg() { }
    public virtual void ClearMsg() { }
    public virtual void InitDic() { }
    public virtual void m_Update() { }

    /// <summary>True when some tip of the group may be shown.</summary>
    public bool IsCanShow()
    {
        foreach (var tip in infoList)
            if (tip.IsShowTip()) return true;
        return false;
    }

    public virtual void RandomTip()
    {
        var usable = infoList.Where(t => t.canUse).ToList();
        if (usable.Count == 0) return;
        var tip = usable[Engine.Random.Range(0, usable.Count)];
        tip.Use();
        ChangeShowCount(1);
        Send.SendMsg(SendType.ShowTip, new object[] { tip });
    }

    /// <summary>A window closed twice must not open room for more tips than the limit.</summary>
    public virtual void ChangeShowCount(int count) => curShowCount = Math.Max(0, curShowCount + count);
}
