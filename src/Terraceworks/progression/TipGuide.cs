/*
 * Keeps the guide hints and picks one at random when its timer runs out. Each hint counts down its
 * own wait, and m_Update gathers those that are ready. The chosen hint's Use raises the on-screen
 * count and sends ShowTip; a reset message brings rested hints back.
 */
using Terraceworks.Platform;
using Terraceworks.Core;
using Terraceworks.RefData;

namespace Terraceworks.Progression;

/// <summary>Guide hints: every two minutes one hint whose wait is over and that has something to point at.</summary>
public class TipGuide : TipGroup
{
    public float curRandomTime;
    public float randomTime = 120f;
    public TipGuideInfo lastGuideInfo;

    public override void Init()
    {
        base.Init();
        Send.RegisterMsg(SendType.TryResetTipGuide, OnTryResetTipGuide);
    }

    public override void Clear()
    {
        base.Clear();
        Send.UnregisterMsg(SendType.TryResetTipGuide, OnTryResetTipGuide);
    }

    public override void InitDic()
    {
        foreach (var row in RefTipGuide.cacheMap.Values)
        {
            if (row.TipGuideType == TipGuideType.Farm) continue;
            var tip = new TipGuideInfo();
            tip.Init(this, TipType.Guide, row);
            infoList.Add(tip);
        }
    }

    public override void m_Update()
    {
        // Both this timer and the hints' own waits stand still while the group is at its limit or
        // every hint is resting.
        if (curShowCount >= maxShowCount || !IsCanShow()) return;
        foreach (var tip in infoList) tip.m_Update();
        curRandomTime += Engine.Clock.DeltaTime;
        if (curRandomTime < randomTime) return;
        // Cleared before the search, so when no hint is ready the next try comes a full randomTime
        // later.
        curRandomTime = 0;
        var ready = new List<TipGuideInfo>();
        foreach (var tip in infoList)
        {
            // The test against lastGuideInfo keeps the same hint from being picked twice running.
            if (tip is TipGuideInfo guide && guide != lastGuideInfo && guide.canUse && guide.CheckCanUse() && guide.IsShowTip())
                ready.Add(guide);
        }
        if (ready.Count == 0) return;
        var chosen = ready[Engine.Random.Range(0, ready.Count)];
        lastGuideInfo = chosen;
        chosen.Use();
    }

    /// <summary>When nothing is left to offer, every hint opened fewer than twice comes back.</summary>
    public void OnTryResetTipGuide(object[] objs)
    {
        if (IsCanShow()) return;
        foreach (var tip in infoList)
            if (tip.IsCanReset()) tip.Reset();
    }
}
