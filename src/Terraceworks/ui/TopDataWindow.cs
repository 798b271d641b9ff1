/*
 * Shows the cash and diamond balances and reacts to messages sent by other windows. Balance and
 * notation changes lead to RefreshCurrency. ShowTopClose lends the close button to a named window,
 * and OnCloseClick closes that window and takes the button back. ShowFlyCoin is unpacked by
 * OnShowFlyCoin and drawn by ShowFlyEffect with pooled coins; this is only an effect, and the
 * sender changes the balance itself.
 */
using System.Numerics;
using SampleView;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Terraceworks.RefData;

namespace Terraceworks.UI;

/// <summary>
/// The top bar: cash and diamonds, the shop buttons, a close control that full-screen windows
/// borrow, and the coins that fly to a counter when a window pays out.
/// </summary>
public class TopDataWindow : BaseWindowWrapper<TopDataWindow>
{
    public const string SHOP_WINDOW = "ShopWindow";
    public const string FLY_PATH = "Particle";
    public const string FLY_NAME = "FxFly";
    public const string CASH_ICON = "coin_02";
    public const string DIAMOND_ICON = "diamond_11";

    public Text txtCurrency;
    public Text txtDiamond;
    public Image imgCoin;
    public Image imgDiamond;
    public Button btnAddMoney;
    public Button btnAddDiamond;
    public Button btnClose;
    /// <summary>
    /// Window that the next tap on btnClose will close; null when no name is pending.
    /// </summary>
    public string closeWindowName;

    public override void InitCtrl()
    {
        txtCurrency = UIFind.Get<Text>(gameObject, "Root/BG/Coin/Text");
        txtDiamond = UIFind.Get<Text>(gameObject, "Root/BG/Diamond/Text");
        imgCoin = UIFind.Get<Image>(gameObject, "Root/BG/Coin/imgIcon");
        imgDiamond = UIFind.Get<Image>(gameObject, "Root/BG/Diamond/imgIcon");
        btnAddMoney = UIFind.Get<Button>(gameObject, "Root/BG/Coin/BtnAdd");
        btnAddDiamond = UIFind.Get<Button>(gameObject, "Root/BG/Diamond/BtnAdd");
        btnClose = UIFind.Get<Button>(gameObject, "Root/BG/btnClose");
        UIFind.SetActive(btnClose, false);
    }

    /// <summary>
    /// Messages only announce later changes, so opening reads both balances itself.
    /// </summary>
    public override void OnPreOpen() => RefreshCurrency();

    public override void InitMsg()
    {
        btnAddMoney?.onClick.AddListener(OnAddClick);
        btnAddDiamond?.onClick.AddListener(OnAddClick);
        btnClose?.onClick.AddListener(OnCloseClick);
        RegisterMsg(SendType.GoldChange, OnGoldChange);
        RegisterMsg(SendType.DiamondChange, OnDiamondChange);
        RegisterMsg(SendType.ShowTopClose, OnShowTopClose);
        RegisterMsg(SendType.ShowFlyCoin, OnShowFlyCoin);
        // A new notation changes how the same balance is written, so the gold handler serves here
        // too.
        RegisterMsg(SendType.NotationChange, OnGoldChange);
    }

    public override void ClearMsg()
    {
        btnAddMoney?.onClick.RemoveListener(OnAddClick);
        btnAddDiamond?.onClick.RemoveListener(OnAddClick);
        btnClose?.onClick.RemoveListener(OnCloseClick);
    }

    public void RefreshCurrency()
    {
        UIFind.SetACNum(txtCurrency, CurrencyMgr.Instance.Gold);
        UIFind.SetACNum(txtDiamond, CurrencyMgr.Instance.Diamond);
    }

    public void OnGoldChange(object[] objs) => RefreshCurrency();

    public void OnDiamondChange(object[] objs) => RefreshCurrency();

    public void OnShowTopClose(object[] objs)
    {
        // A message without a name still shows the button; a tap then merely hides it.
        closeWindowName = objs != null && objs.Length > 0 ? objs[0] as string : null;
        UIFind.SetActive(btnClose, true);
    }

    public void OnCloseClick()
    {
        if (!string.IsNullOrEmpty(closeWindowName)) WindowMgr.Instance.CloseWindow(closeWindowName);
        // Once only: a second tap must not close the same window again after it reopens.
        closeWindowName = null;
        UIFind.SetActive(btnClose, false);
    }

    private void OnAddClick() => WindowMgr.Instance.OpenWindow(SHOP_WINDOW);

    public void OnShowFlyCoin(object[] objs)
    {
        // Expects currency type, start point and coin count, in that order, as in Cash, a point
        // and 20. A message that is too short, or whose type or count is of another kind, is
        // dropped.
        if (objs == null || objs.Length < 3 || objs[0] is not CurrencyType type || objs[2] is not int count) return;
        // A start that is no Vector3 falls back to zero, the centre of the canvas in CanvasPoint's
        // coordinates.
        var from = objs[1] is Vector3 v ? v : Vector3.Zero;
        bool cash = type == CurrencyType.Cash;
        // Any currency but Cash flies to the diamond icon. If the icon is missing, CanvasPoint
        // gets null and returns zero, so the coins head for the centre.
        var target = UIFind.CanvasPoint((cash ? imgCoin : imgDiamond)?.transform);
        ShowFlyEffect(from, target, count, cash ? CASH_ICON : DIAMOND_ICON);
    }

    public void ShowFlyEffect(Vector3 from, Vector3 target, int count, string icon)
    {
        var canvas = UIRootTwoD.Instance?.systemCanvas;
        for (int i = 0; i < count; i++)
        {
            var go = ObjectPool.Instance.Get(FLY_PATH, FLY_NAME, canvas, true);
            // A null from the pool ends the whole burst; coins already launched are left to
            // finish.
            if (go == null) return;
            // A pooled object may still carry the component from an earlier flight, so it is added
            // only when absent.
            var coin = go.GetComponent<FxCoinProxy>() ?? go.AddComponent<FxCoinProxy>();
            go.transform.SetParent(canvas, false);
            coin.SetData(icon);
            coin.unit = FxCoinProxy.UNIT; // canvas pixels
            coin.Spawn(from, target, 0.75f, 1.0f);
        }
    }
}
