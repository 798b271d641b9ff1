/*
 * Turns one pending tip into a button and routes a tap to the window for its kind. TipPanelProxy
 * picks a view whose isShow is false and calls Show to bind a tip to it. OnClick hands the tip to
 * a window or recycles it, then clears tip and flag, which makes the view free for the next tip.
 */
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Terraceworks.Progression;
using Terraceworks.RefData;

namespace Terraceworks.UI;

/// <summary>One pending tip's button; a tap opens the tip's window and frees the button.</summary>
public class TipBtnView
{
    public const string ATLAS = "UI";
    public const string GOLD_ITEM_WINDOW = "GoldItemWindow";
    public const string TIP_GIFT_WINDOW = "TipGiftWindow";
    public const string TIP_NEWS_WINDOW = "TipNewsWindow";
    public const string TIP_GUIDE_WINDOW = "TipGuideWindow";

    public GameObject go;
    public TipInfo tipInfo;
    public bool isShow;
    public Button btnTip;
    public Image imgIcon;
    public int factoryID;
    public TipPanelProxy tipPanel;

    public TipBtnView(GameObject _go, TipPanelProxy owner)
    {
        go = _go;
        tipPanel = owner;
        btnTip = UIFind.Get<Button>(go, "BtnInformation");
        imgIcon = UIFind.Get<Image>(go, "BtnInformation/Image");
        btnTip?.onClick.AddListener(OnClick);
    }

    public void Show(TipInfo _tipInfo)
    {
        tipInfo = _tipInfo;
        isShow = true;
        // Taken when the tip appears, not when it is tapped, so the icon and the gold item window
        // refer to the same factory even if the current one changes in between.
        factoryID = FactoryMgr.Instance.CurFactoryID;
        var icon = tipInfo.GetIconStr(true, factoryID);
        if (imgIcon != null && imgIcon.sprite?.Name != icon) Util.SetSprite(imgIcon, icon, ATLAS);
        // A reused button would otherwise keep its old place; this puts the newest tip last.
        go?.transform.SetAsLastSibling();
        UIFind.SetActive(go, true);
    }

    public void OnClick()
    {
        if (tipInfo == null) return;
        switch (tipInfo.tipType)
        {
            case TipType.Gift:
                var gift = tipInfo as TipGiftInfo;
                // A tip that is no TipGiftInfo, or has no refTipGift, becomes None and ends in the
                // Recycle branch.
                var type = gift?.refTipGift?.TipGiftType ?? TipGiftType.None;
                if (type == TipGiftType.GoldProduct) GoldItemWindow.OpenWindow(gift, factoryID);
                else if (type == TipGiftType.Cash) TipGiftWindow.OpenWindow(gift);
                // No window shows this kind: the tip still goes back to its group, or the group
                // would count it as on screen for good and its timers would stop.
                else tipInfo.Recycle();
                break;
            case TipType.News:
                // The data goes in before the window opens, because opening runs Refresh, which
                // reads it.
                TipNewsWindow.Instance?.SetData(tipInfo);
                WindowMgr.Instance.OpenWindow(TIP_NEWS_WINDOW);
                tipInfo.Click();
                break;
            case TipType.Guide:
                TipGuideWindow.Instance?.SetData(tipInfo);
                WindowMgr.Instance.OpenWindow(TIP_GUIDE_WINDOW);
                tipInfo.Click();
                break;
        }
        tipInfo = null;
        // Cleared before RefreshHeight, which counts these flags: with three buttons shown, the
        // list shrinks to two.
        isShow = false;
        tipPanel?.RefreshHeight();
        UIFind.SetActive(go, false);
    }
}
