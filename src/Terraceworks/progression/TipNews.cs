/*
 * Holds the headlines and shows a random one when its timer runs out. m_Update drives the timer,
 * RandomTip picks and counts the headline, and the reset message revives rested ones once none is
 * left to show.
 */
using Terraceworks.Platform;
using Terraceworks.Core;
using Terraceworks.RefData;

namespace Terraceworks.Progression;

/// <summary>News headlines every three minutes while no other tip is on screen; one at a time.</summary>
public class TipNews : TipGroup
{
    public float curTime;
    public float spawnTime = 180f;

    public override void Init()
    {
        base.Init();
        maxShowCount = 1;
        Send.RegisterMsg(SendType.TryResetTipNew, OnTryResetTipNew);
    }

    public override void Clear()
    {
        base.Clear();
        Send.UnregisterMsg(SendType.TryResetTipNew, OnTryResetTipNew);
    }

    public override void InitDic()
    {
        foreach (var row in RefTipNews.cacheMap.Values)
        {
            var tip = new TipNewsInfo();
            tip.Init(this, TipType.News, row);
            infoList.Add(tip);
        }
    }

    public override void m_Update()
    {
        // The timer pauses, keeping its value, while a gift or hint is on screen, no headline is
        // left, or one is already showing.
        if (!TipMgr.Instance.CanShowNews() || !IsCanShow() || curShowCount >= maxShowCount) return;
        curTime += Engine.Clock.DeltaTime;
        if (curTime < spawnTime) return;
        curTime = 0;
        RandomTip();
    }

    public override void RandomTip()
    {
        // Both tests are needed: canUse is not saved and starts true, while IsShowTip remembers
        // headlines opened in earlier sessions.
        var usable = infoList.Where(t => t.canUse && t.IsShowTip()).ToList();
        if (usable.Count == 0) return;
        var tip = usable[Engine.Random.Range(0, usable.Count)];
        tip.Use();
        ChangeShowCount(1);
        Send.SendMsg(SendType.ShowTip, new object[] { tip });
    }

    public void OnTryResetTipNew(object[] objs)
    {
        if (IsCanShow()) return;
        foreach (var tip in infoList)
            if (tip.IsCanReset()) tip.Reset();
    }
}
