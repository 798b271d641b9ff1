/*
 * Shows a locked plot's price button, lit while the gold covers the price and grey otherwise, and
 * carries out the purchase. The constructor finds the parts and hides the object; SetData shows it
 * and hooks up the click and the gold message. Each gold change then tests the price again and
 * recolours when the answer flips. A purchase ends in ClearData, which hides the object and undoes
 * both hooks, so SetData has to run again before the button can respond.
 */
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Terraceworks.RefData;
using Terraceworks.UI;

namespace SampleView;

/// <summary>The buy button of a locked house plot.</summary>
public class PlotUI
{
    public GameObject go;
    public Transform Trans;
    public House house;
    public Button btnUnlock;
    public Image imgUnlock;
    public Shadow shadowUnlock;
    public Text txtCost;
    public double cost;
    public bool isOnLight;
    public string lightColor = "#F7B400";
    public string lightShadowColor = "#CB5E01";
    public string greyColor = "#827E74";
    public string greyShadowColor = "#67615B";

    private readonly MsgSubscriptions m_msgs = new();

    public PlotUI(GameObject _go, House _house)
    {
        go = _go;
        Trans = _go.transform;
        house = _house;
        var btn = Trans.Find("btnUpgrade");
        btnUnlock = btn?.gameObject.GetComponent<Button>();
        imgUnlock = btn?.gameObject.GetComponent<Image>();
        shadowUnlock = btn?.gameObject.GetComponent<Shadow>();
        txtCost = Trans.Find("btnUpgrade/Text")?.gameObject.GetComponent<Text>();
        go.SetActive(false);
    }

    public void SetData()
    {
        go.SetActive(true);
        cost = house.cost;
        if (btnUnlock != null)
        {
            // Removing first keeps a single click handler when SetData runs twice with no
            // ClearData between; a second one would answer one click with two calls.
            btnUnlock.onClick.RemoveListener(OnUnlockClick);
            btnUnlock.onClick.AddListener(OnUnlockClick);
        }
        m_msgs.Register(SendType.GoldChange, OnGoldChange);
        // The comparison is inclusive: at a cost of 100, exactly 100 gold lights the button and 99
        // does not.
        isOnLight = cost <= CurrencyMgr.Instance.Gold;
        UIFind.SetACNum(txtCost, cost);
        FreshColor();
    }

    public void FreshColor()
    {
        if (btnUnlock != null) btnUnlock.interactable = isOnLight;
        var tool = ToolMgr.Instance;
        if (imgUnlock != null) imgUnlock.color = tool.HexToColor(isOnLight ? lightColor : greyColor);
        if (shadowUnlock != null) shadowUnlock.effectColor = tool.HexToColor(isOnLight ? lightShadowColor : greyShadowColor);
    }

    public void OnGoldChange(object[] o)
    {
        bool light = cost <= CurrencyMgr.Instance.Gold;
        if (light == isOnLight) return;
        isOnLight = light;
        FreshColor();
    }

    public void OnUnlockClick()
    {
        // The button is only live while gold covers the price; a stale click must not overdraw.
        if (cost > CurrencyMgr.Instance.Gold) return;
        CurrencyMgr.Instance.Gold = CurrencyMgr.Instance.Gold - cost;
        // The flag tells the house whether the plot was free: a cost of 0 passes true, 50 passes
        // false.
        house.OnUnlock(cost == 0);
        ClearData();
        CameraViewMgr.Instance.isOnGuide = false;
    }

    public void ClearData()
    {
        go.SetActive(false);
        btnUnlock?.onClick.RemoveListener(OnUnlockClick);
        m_msgs.Clear();
    }
}
