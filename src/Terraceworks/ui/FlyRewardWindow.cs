/*
 * Presents the offer of a tapped flying bonus and grants it after an ad. The static OpenWindow
 * binds type and amount to the single instance, then opens it. A tap on the offer's button goes
 * through OnRewardClick to RewardAd, whose callback GiveReward pays cash directly or sends the
 * message that starts a timed bonus. The flag hasReward limits each binding to one grant.
 */
using System.Numerics;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Terraceworks.RefData;

namespace Terraceworks.UI;

/// <summary>What the tapped flying bonus offers; it pays or starts its bonus only after a rewarded ad.</summary>
public class FlyRewardWindow : BaseWindowWrapper<FlyRewardWindow>
{
    public const string AD_PLACE = "fly";

    public Transform bg;
    public Button btnClose;
    public Text txtTitle;
    public Image imgIcon;
    public Image imgBoost;
    public Image imgCoin;
    public Image imgAutoCollect;
    public Text txtDesc;
    public Text txtReward;
    public Button btnCollect;
    public Button btnBoost;
    public Button btnAutoCollect;
    /// <summary>
    /// Cash amount, read only for Coin. FlyRewardProxy passes 300 seconds of income: at 1,000 per
    /// second that is 300,000.
    /// </summary>
    public double reward;
    public FlyRewardType curRewardType;
    /// <summary>Set once this opening's reward was given.</summary>
    public bool hasReward;

    public override void InitCtrl()
    {
        bg = UIFind.Child(gameObject, "Root/BG");
        btnClose = UIFind.Get<Button>(gameObject, "Root/BG/btnClose");
        txtTitle = UIFind.Get<Text>(gameObject, "Root/BG/title");
        imgIcon = UIFind.Get<Image>(gameObject, "Root/BG/BG/imgIcon");
        imgBoost = UIFind.Get<Image>(gameObject, "Root/BG/BG/Image_speed");
        imgCoin = UIFind.Get<Image>(gameObject, "Root/BG/BG/Image_coin");
        imgAutoCollect = UIFind.Get<Image>(gameObject, "Root/BG/BG/Image_autoCollect");
        txtDesc = UIFind.Get<Text>(gameObject, "Root/BG/Text (1)");
        txtReward = UIFind.Get<Text>(gameObject, "Root/BG/BG/txtCount");
        btnCollect = UIFind.Get<Button>(gameObject, "Root/BG/btnCollect");
        btnBoost = UIFind.Get<Button>(gameObject, "Root/BG/btnBoost");
        btnAutoCollect = UIFind.Get<Button>(gameObject, "Root/BG/btnAutoCollect");
    }

    /// <summary>
    /// The three offer buttons share one handler, because the bound type, not the button pressed,
    /// decides what is given.
    /// </summary>
    public override void InitMsg()
    {
        btnClose?.onClick.AddListener(OnCloseClick);
        btnCollect?.onClick.AddListener(OnRewardClick);
        btnBoost?.onClick.AddListener(OnRewardClick);
        btnAutoCollect?.onClick.AddListener(OnRewardClick);
    }

    public override void ClearMsg()
    {
        btnClose?.onClick.RemoveListener(OnCloseClick);
        btnCollect?.onClick.RemoveListener(OnRewardClick);
        btnBoost?.onClick.RemoveListener(OnRewardClick);
        btnAutoCollect?.onClick.RemoveListener(OnRewardClick);
    }

    public static void OpenWindow(FlyRewardType type, double reward)
    {
        var w = Instance;
        // Without an instance the offer is dropped silently.
        if (w == null) return;
        // Bound before opening, because neither OnPreOpen nor OnOpen fills in the texts, pictures
        // or buttons.
        w.Bind(type, reward);
        WindowMgr.Instance.OpenWindow<FlyRewardWindow>();
    }

    private void Bind(FlyRewardType type, double _reward)
    {
        curRewardType = type;
        reward = _reward;
        // The same instance serves each offer, so the flag from the last one has to be reset or
        // this one could not be claimed.
        hasReward = false;
        // Cash shows an amount and the other types a description, so just one of the two texts is
        // visible.
        UIFind.SetActive(txtReward, type == FlyRewardType.Coin);
        UIFind.SetActive(txtDesc, type != FlyRewardType.Coin);
        switch (type)
        {
            case FlyRewardType.Coin:
                UIFind.SetText(txtTitle, "Free Cash");
                UIFind.SetText(txtReward, ToolMgr.Instance.ACNum(reward, false, 3));
                break;
            case FlyRewardType.AutoCollect:
                UIFind.SetText(txtTitle, "Auto Collect");
                UIFind.SetText(txtDesc, "AUTO COLLECT IN ALL MOUNTAIN FOR 10 MIN!");
                break;
            case FlyRewardType.Boost:
                UIFind.SetText(txtTitle, "Boost");
                UIFind.SetText(txtDesc, "SPEED UP YOUR MOUNTAIN FOR 3 MIN!");
                break;
            case FlyRewardType.DoubleIncome:
                UIFind.SetText(txtTitle, "Double Income");
                UIFind.SetText(txtDesc, "ADD YOUR INCOME FOR 3 MIN!");
                break;
        }
        // Picture and button are switched in pairs by type, which also hides what the previous
        // offer left showing.
        UIFind.SetActive(imgCoin, type == FlyRewardType.Coin);
        UIFind.SetActive(btnCollect, type == FlyRewardType.Coin);
        UIFind.SetActive(imgBoost, type == FlyRewardType.Boost);
        UIFind.SetActive(btnBoost, type == FlyRewardType.Boost);
        UIFind.SetActive(imgAutoCollect, type == FlyRewardType.AutoCollect);
        UIFind.SetActive(btnAutoCollect, type == FlyRewardType.AutoCollect);
    }

    public override void OnPreOpen()
    {
        // Starts at zero size so that the scale tween in OnOpen has something to grow from.
        if (bg != null) bg.localScale = Vector3.Zero;
    }

    /// <summary>
    /// Grows the panel to full size in 0.3 seconds, in real time and so not tied to the game's time
    /// scale.
    /// </summary>
    public override void OnOpen() => bg?.TweenScale(Vector3.One, 0.3f).SetRealTime();

    public void OnCloseClick() => CloseWindow();

    public void OnRewardClick()
    {
        // Checked before the ad is asked for, so no second ad is shown for an offer already given.
        if (hasReward) return;
        RewardAd.Show(AD_PLACE, GiveReward);
    }

    public void GiveReward()
    {
        // Checked again because two taps can both pass the first check before either ad ends; the
        // second callback then gives nothing.
        if (hasReward) return;
        hasReward = true;
        switch (curRewardType)
        {
            case FlyRewardType.Coin:
                // Pays the amount fixed when the window was bound, the same one txtReward shows,
                // even if income has changed since. The message after it carries the panel's
                // canvas point as the place for the flying coins.
                CurrencyMgr.Instance.AddCoin(reward);
                Send.SendMsg(SendType.ShowFlyCoin, new object[] { CurrencyType.Cash, UIFind.CanvasPoint(bg ?? transform), 10 });
                break;
            case FlyRewardType.AutoCollect:
                // Timed bonuses carry no amount or duration; the message alone asks for the start.
                Send.SendMsg(SendType.OpenAutoCollect, Send.EMPTY);
                break;
            case FlyRewardType.Boost:
                Send.SendMsg(SendType.OpenBoost, Send.EMPTY);
                break;
            case FlyRewardType.DoubleIncome:
                Send.SendMsg(SendType.OnOpenDoubleIncome, Send.EMPTY);
                break;
        }
        // Closes after the grant, whichever type it was.
        CloseWindow();
    }
}
