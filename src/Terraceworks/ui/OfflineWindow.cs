using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Platform.UI;

namespace Terraceworks.UI;

/// <summary>Earnings of the time away: take them (x1), double them with an ad, or triple them for diamonds.</summary>
public class OfflineWindow : BaseWindowWrapper<OfflineWindow>
{
    public const string NOT_MUCH_DIAMONDS = "Not much diamonds";

    public Button btnClose;
    public Text txtCount;
    public Button btnAD;
    public Button btnDiamond;
    public Text txtCost;
    public int diamondCost = 50;
    public double reward;
    /// <summary>Set once this opening's earnings were paid: every later press pays nothing.</summary>
    public bool hasCollect;

    public override void InitCtrl()
    {
        btnClose = UIFind.Get<Button>(gameObject, "Root/BG/btnClose");
        txtCount = UIFind.Get<Text>(gameObject, "Root/BG/missionsBg/txtCount");
        btnAD = UIFind.Get<Button>(gameObject, "Root/BG/btnAD");
        btnDiamond = UIFind.Get<Button>(gameObject, "Root/BG/btnDiamond");
        txtCost = UIFind.Get<Text>(gameObject, "Root/BG/btnDiamond/txtCount");
    }

    public override void InitMsg()
    {
        btnClose?.onClick.AddListener(OnCloseClick);
        btnAD?.onClick.AddListener(OnADClick);
        btnDiamond?.onClick.AddListener(OnDiamondClick);
    }

    public override void ClearMsg()
    {
        btnClose?.onClick.RemoveListener(OnCloseClick);
        btnAD?.onClick.RemoveListener(OnADClick);
        btnDiamond?.onClick.RemoveListener(OnDiamondClick);
    }

    /// <summary>Opens the window for this many seconds away; with nothing earned it stays shut.</summary>
    public static void OpenWindow(long offTime)
    {
        var w = Instance;
        if (w == null) return;
        double reward = FactoryMgr.Instance.FactorysPerSecondIncome * offTime;
        if (!(reward > 0)) return;
        w.reward = reward;
        w.hasCollect = false;
        UIFind.SetText(w.txtCount, ToolMgr.Instance.ACNum(reward, false, 3));
        UIFind.SetText(w.txtCost, w.diamondCost.ToString(System.Globalization.CultureInfo.InvariantCulture));
        WindowMgr.Instance.OpenWindow<OfflineWindow>();
    }

    public void Collect(int mul)
    {
        if (hasCollect) return;
        hasCollect = true;
        CurrencyMgr.Instance.AddCoin(reward * mul);
        Send.SendMsg(SendType.ShowFlyCoin, new object[] { CurrencyType.Cash, UIFind.CanvasPoint(transform.Find("Root/BG") ?? transform), 20 });
    }

    public void OnCloseClick() => CloseWindow();

    // Every way out pays: the close control, and Esc or the window manager closing it for the player.
    public override void CloseWindow()
    {
        Collect(1);
        base.CloseWindow();
    }

    public void OnADClick()
    {
        if (hasCollect) return;
        RewardAd.Show("Offline", () =>
        {
            Collect(2);
            CloseWindow();
        });
    }

    public void OnDiamondClick()
    {
        if (hasCollect) return;
        if (CurrencyMgr.Instance.Diamond < diamondCost)
        {
            OrvMsgTipWindow.Show(NOT_MUCH_DIAMONDS);
            return;
        }
        CurrencyMgr.Instance.AddDiamond(-diamondCost);
        Collect(3);
        CloseWindow();
    }
}
