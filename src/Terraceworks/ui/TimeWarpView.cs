/*
 * Shows one time warp of the shop and handles the tap that buys it. SetData stores the item
 * through the base class and redraws the labels, while OnClick lets the item itself decide whether
 * it can be unlocked.
 */
using System.Globalization;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Platform;
using Terraceworks.Progression;
using Terraceworks.RefData;

namespace Terraceworks.UI;

/// <summary>A time warp good: what it pays at the current income, and its price.</summary>
public class TimeWarpView : GroupItemView
{
    public TimeWarpView(GameObject go) : base(go) { }

    public override void SetData(ShopItemInfo _info)
    {
        base.SetData(_info);
        Refresh();
    }

    public override void Refresh()
    {
        if (info == null) return;
        UIFind.SetText(txtMul, info.refShop.Desc);
        // Income per second times Value, so Value acts as seconds: an income of 50 and a Value of
        // 3600 give 180000 before shortening.
        UIFind.SetText(txtTitle, ToolMgr.Instance.ACNum(FactoryMgr.Instance.FactorysPerSecondIncome * info.refShop.Value, false, 3));
        UIFind.SetText(txtCost, info.refShop.Param.ToString(CultureInfo.InvariantCulture));
    }

    public override void OnClick()
    {
        if (info.CanUnLock())
        {
            info.UnLock();
            UISound.Play(UISound.COIN);
            Send.SendMsg(SendType.ShowFlyCoin, new object[] { CurrencyType.Cash, UIFind.CanvasPoint(Trans), 20 });
        }
        else if (info.refShop.UnLockType == UnLockType.Diamond) OrvMsgTipWindow.Show(NOT_MUCH_DIAMONDS);
    }
}
