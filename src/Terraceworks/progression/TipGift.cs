using Terraceworks.Platform;
using Terraceworks.RefData;
using Terraceworks.Core;
using Terraceworks.Economy;

namespace Terraceworks.Progression;

/// <summary>
/// Gift chests: a cash gift every two minutes or so (the first after 130 s, always cash) and a
/// treasure every three minutes, less with gold-product research. At most two on screen.
/// </summary>
public class TipGift : TipGroup
{
    public float curTime;
    public float giftTime;
    public float baseGiftTime = 120f;
    public float curGoldTime;
    public float goldTime;
    public float baseGoldTime = 180f;
    public bool firstGift = true;

    public override void InitDic()
    {
        foreach (var row in RefTipGift.cacheMap.Values) infoList.Add(new TipGiftInfo(this, row));
        goldTime = baseGoldTime;
        // The first gift of a run comes a little later than the ones after it.
        giftTime = baseGiftTime + 10f;
    }

    public override void m_Update()
    {
        float dt = Engine.Clock.DeltaTime;
        if (curShowCount < maxShowCount)
        {
            curTime += dt;
            if (curTime >= giftTime)
            {
                curTime = 0;
                giftTime = baseGiftTime;
                RandomTip();
            }
            curGoldTime += dt;
            if (curGoldTime >= goldTime)
            {
                curGoldTime = 0;
                RandomGold();
            }
        }
        foreach (var tip in infoList) tip.m_Update();
    }

    public override void RandomTip()
    {
        float threshold = firstGift ? 1f : 0.5f;
        var wanted = Engine.Random.Range(0f, 1f) <= threshold ? TipGiftType.Cash : TipGiftType.None;
        var tip = GetGiftTip(wanted);
        if (tip == null) return;
        firstGift = false;
        ChangeShowCount(1);
        Send.SendMsg(SendType.ShowTip, new object[] { tip });
    }

    public void RandomGold()
    {
        goldTime = baseGoldTime - 50f * UpgradeMgr.Instance.GetProfit(ProfitType.GoldProduct);
        var tip = GetGiftTip(TipGiftType.GoldProduct);
        if (tip == null) return;
        ChangeShowCount(1);
        Send.SendMsg(SendType.ShowTip, new object[] { tip });
    }

    public TipGiftInfo GetGiftTip(TipGiftType type)
    {
        foreach (var tip in infoList)
            if (tip is TipGiftInfo gift && gift.refTipGift.TipGiftType == type) return gift;
        return null;
    }

    public override void ChangeShowCount(int count)
    {
        curShowCount = Math.Max(0, curShowCount + count);
        if (curShowCount >= maxShowCount)
        {
            // Both timers start again from zero once a place frees up.
            curTime = 0;
            curGoldTime = 0;
        }
    }
}
