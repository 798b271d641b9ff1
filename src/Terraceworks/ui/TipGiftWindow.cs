using System.Collections;
using System.Globalization;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Terraceworks.Progression;
using Terraceworks.RefData;

namespace Terraceworks.UI;

/// <summary>A random cash gift: take it, or watch an ad for ten times as much. OK shows after two seconds.</summary>
public class TipGiftWindow : TipInfoWindow<TipGiftWindow>
{
    public const string ATLAS = "UI";
    public const string TITLE = "RANDOM GIFT";
    public const string AD_PLACE = "TipGift";

    public Image imgRewardIcon;
    public Image imgCountIcon;
    public Text txtDesc;
    public Text txtRewardCount;
    public Button btnAD;
    public Image imgAD;
    public Text txtAdMul;
    public Text txtADReward;
    public TipGiftInfo tipGiftInfo;
    public int factoryID;
    public double reward;
    public float adMul = 10.0f;
    public Routine coDelay;
    // Set when this opening's reward was paid, so a second tap (or a late ad) pays nothing.
    private bool m_paid;

    public override void InitCtrl()
    {
        base.InitCtrl();
        imgRewardIcon = UIFind.Get<Image>(gameObject, "Root/BG/imgRewardIcon");
        imgCountIcon = UIFind.Get<Image>(gameObject, "Root/BG/txtCount/Iamge");
        txtDesc = UIFind.Get<Text>(gameObject, "Root/BG/txtDesc");
        txtRewardCount = UIFind.Get<Text>(gameObject, "Root/BG/txtCount");
        btnAD = UIFind.Get<Button>(gameObject, "Root/BG/btnAD");
        imgAD = UIFind.Get<Image>(gameObject, "Root/BG/btnAD/layout/icon");
        txtAdMul = UIFind.Get<Text>(gameObject, "Root/BG/btnAD/layout/txtMul");
        txtADReward = UIFind.Get<Text>(gameObject, "Root/BG/btnAD/txtCount");
        UIFind.SetText(txtAdMul, "x" + adMul.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Opens the window for a gift tip; a null tip is logged and opens nothing.</summary>
    public static void OpenWindow(TipGiftInfo tip)
    {
        if (tip == null)
        {
            Log.Error("tipGiftInfo cant be null");
            return;
        }
        var w = Instance;
        if (w == null)
        {
            // No window to show it in: the tip goes straight back to its group.
            tip.Recycle();
            return;
        }
        if (w.hasOpen)
        {
            // Already showing a gift: this one goes back to its group rather than being lost.
            tip.Recycle();
            return;
        }
        w.tipInfo = w.tipGiftInfo = tip;
        w.reward = tip.GetRewardCount();
        WindowMgr.Instance.OpenWindow<TipGiftWindow>();
    }

    public override void InitMsg() => btnAD?.onClick.AddListener(OnADClick);

    public override void ClearMsg() => btnAD?.onClick.RemoveListener(OnADClick);

    public override void OnPreOpen()
    {
        m_paid = false;
        base.OnPreOpen();
        // Every opening waits its two seconds before the plain take is offered.
        UIFind.SetActive(btnOK, false);
        if (coDelay != null && !coDelay.IsDone) StopCoroutine(coDelay);
        coDelay = StartCoroutine(DelayShowBtn());
    }

    private IEnumerator DelayShowBtn()
    {
        yield return new WaitSeconds(2.0f);
        UIFind.SetActive(btnOK, true);
        coDelay = null;
    }

    public override void Refresh()
    {
        UIFind.SetText(txtTitle, TITLE);
        var tip = tipGiftInfo;
        if (tip == null) return;
        Util.SetSprite(imgIcon, tip.GetIconStr(true, 0), ATLAS);
        UIFind.SetText(txtDesc, tip.refTipGift.Desc);
        UIFind.SetText(txtRewardCount, ToolMgr.Instance.ACNum(reward, false, 3));
        UIFind.SetText(txtADReward, ToolMgr.Instance.ACNum(reward * adMul, false, 3));
    }

    public override void OnOKClick() => CollectReward(1f);

    public void OnADClick()
    {
        if (m_paid || tipGiftInfo == null) return;
        var tip = tipGiftInfo;
        RewardAd.Show(AD_PLACE, () =>
        {
            // The gift the ad was watched for, still on screen.
            if (tipGiftInfo == tip) CollectReward(adMul);
        });
    }

    public override void OnCloseClick() => CloseWindow();

    public void CollectReward(float mul)
    {
        if (m_paid || !hasOpen) return;
        m_paid = true;
        Send.SendMsg(SendType.ShowFlyCoin, new object[] { CurrencyType.Cash, UIFind.CanvasPoint(btnAD?.transform ?? transform), 10 });
        CurrencyMgr.Instance.AddCoin(reward * mul);
        UISound.Play(UISound.COIN);
        CloseWindow();
    }

    public override void OnPreClose()
    {
        base.OnPreClose();
        tipGiftInfo = null;
    }
}
