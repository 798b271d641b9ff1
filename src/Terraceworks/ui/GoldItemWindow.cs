/*
 * Shows a treasure chest that must be sold. OpenWindow takes over a TipGiftInfo, fixes the reward
 * and opens the window; OnSellClick pays, closes and then calls for an interstitial. Until the
 * sale, CloseWindow refuses to act. The tip is recycled on each path that doesn't show it, and
 * otherwise in OnPreClose.
 */
using OrvGames;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Terraceworks.Progression;
using Terraceworks.RefData;

namespace Terraceworks.UI;

/// <summary>The treasure chest: selling it is the only way out, and an interstitial occasion follows.</summary>
public class GoldItemWindow : BaseWindowWrapper<GoldItemWindow>
{
    public const string ATLAS = "UI";
    public const string TITLE = "TREASURE CHEST!";
    public const string DESC = "Great, we got a treasure chest. You can get a lot of money by selling it!";

    public Button btnSell;
    public Text txtTitle;
    public Text txtDesc;
    public Text txtCount;
    public Image imgIcon;
    /// <summary>
    /// Owned by this window from OpenWindow until OnPreClose recycles it; non-null means a chest is
    /// still held.
    /// </summary>
    public TipGiftInfo tipGiftInfo;
    public int factoryID;
    public double reward;
    /// <summary>
    /// False from opening until the sale; it blocks a second payment and unlocks CloseWindow.
    /// </summary>
    private bool m_paid;

    public override void InitCtrl()
    {
        btnSell = UIFind.Get<Button>(gameObject, "Root/btnOK");
        txtTitle = UIFind.Get<Text>(gameObject, "Root/title/txtTitle");
        txtDesc = UIFind.Get<Text>(gameObject, "Root/txtTip");
        txtCount = UIFind.Get<Text>(gameObject, "Root/txtCount");
        imgIcon = UIFind.Get<Image>(gameObject, "Root/iconGold");
    }

    public static void OpenWindow(TipGiftInfo tip, int factoryID)
    {
        var w = Instance;
        if (w == null)
        {
            tip?.Recycle();
            return;
        }
        if (tip == null)
        {
            Log.Error("tipGiftInfo cant be null");
            return;
        }
        // Checked before the fields are written, so the chest on screen keeps its own tip, factory
        // and reward.
        if (w.hasOpen)
        {
            // A chest already on screen keeps its place; this one goes back to its group.
            tip.Recycle();
            return;
        }
        w.tipGiftInfo = tip;
        w.factoryID = factoryID;
        // Read once here, so the amount displayed is the amount paid.
        w.reward = tip.GetRewardCount();
        WindowMgr.Instance.OpenWindow<GoldItemWindow>();
    }

    public override void OnPreOpen()
    {
        m_paid = false;
        Refresh();
    }

    public override void InitMsg() => btnSell?.onClick.AddListener(OnSellClick);

    public override void ClearMsg() => btnSell?.onClick.RemoveListener(OnSellClick);

    public void Refresh()
    {
        // An id missing from RefMap leaves title, text and icon as they were; the amount is still
        // updated.
        if (RefMap.cacheMap.ContainsKey(factoryID))
        {
            UIFind.SetText(txtTitle, TITLE);
            UIFind.SetText(txtDesc, DESC);
            if (tipGiftInfo != null) Util.SetSprite(imgIcon, tipGiftInfo.GetIconStr(false, factoryID), ATLAS);
        }
        UIFind.SetText(txtCount, ToolMgr.Instance.ACNum(reward, false, 3));
    }

    public void OnSellClick()
    {
        if (m_paid || !hasOpen) return;
        // Must be set before CloseWindow below, which would otherwise return early with the tip
        // still held.
        m_paid = true;
        Send.SendMsg(SendType.ShowFlyCoin, new object[] { CurrencyType.Cash, UIFind.CanvasPoint(transform.Find("Root") ?? transform), 10 });
        CurrencyMgr.Instance.AddCoin(reward);
        UISound.Play(UISound.COIN);
        CloseWindow();
        AdManager.Instance.ShowInterstitialAD();
    }

    public override void OnPreClose()
    {
        base.OnPreClose();
        tipGiftInfo?.Recycle();
        // Dropped after recycling so the same tip isn't returned twice.
        tipGiftInfo = null;
    }

    // Selling is the only way out: a group switch or the back key leaves the chest on screen.
    public override void CloseWindow()
    {
        // Refuses only while an unsold chest is held; with no tip, closing works even if nothing
        // was paid.
        if (!m_paid && tipGiftInfo != null) return;
        base.CloseWindow();
    }
}
