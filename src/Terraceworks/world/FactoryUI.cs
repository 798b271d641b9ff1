/*
 * Places the unlock sign at a locked floor, keeps its colours in step with what the player can
 * afford, and passes a click on to that floor. SetData and FreshPos belong together: the first
 * shows the sign and subscribes to the button and GoldChange, the second fills in floor, cost and
 * position. ClearData hides the sign and drops both subscriptions but keeps floorInfo and cost.
 */
using System.Numerics;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Terraceworks.RefData;
using Terraceworks.UI;

namespace SampleView;

/// <summary>The in-world sign that offers the next locked floor for unlocking.</summary>
public class FactoryUI
{
    public GameObject go;
    public Transform Trans;
    public FactoryView factoryView;
    public FloorInfo floorInfo;
    public double cost;

    public Button btnUnlock;
    public Image imgUnlock;
    public Shadow shadowUnlock;
    public Text txtCost;
    public GameObject hand;

    /// <summary>
    /// Local positions by floor slot, slot 1 at index 0; a slot outside 1 to 9 leaves the sign
    /// where it was.
    /// </summary>
    public Vector3[] pos =
    {
        new(-4.22f, 2.727f, -5.563f),
        new(4.67f, 1.8f, -5.83f),
        new(11.46f, 2.883f, -1.68f),
        new(-6.617f, 6.517f, 4.441f),
        new(1.131f, 7.247f, 4.99f),
        new(11f, 7.189f, 12.349f),
        new(-23.1f, 10.9f, 7.1f),
        new(4.7f, 11.56f, 23.51f),
        new(10.91f, 11.166f, 20.438f),
    };

    public string lightColor = "#AE23FF";
    public string lightShadowColor = "#8926C3";
    public string greyColor = "#827E74";
    public string greyShadowColor = "#67615B";
    public bool isOnLight;

    private readonly MsgSubscriptions m_msgs = new();

    public FactoryUI(GameObject _go)
    {
        go = _go;
        Trans = _go.transform;
        var btn = Trans.Find("btnUpgrade");
        btnUnlock = btn?.gameObject.GetComponent<Button>();
        imgUnlock = btn?.gameObject.GetComponent<Image>();
        shadowUnlock = btn?.gameObject.GetComponent<Shadow>();
        txtCost = Trans.Find("btnUpgrade/Text")?.gameObject.GetComponent<Text>();
        hand = Trans.Find("Finger")?.gameObject;
        go.SetActive(false);
    }

    public void SetData(FactoryView _factoryView)
    {
        factoryView = _factoryView;
        go.SetActive(true);
        if (btnUnlock != null)
        {
            // Removed before it is added, so repeated SetData calls leave one handler and one
            // unlock attempt per click.
            btnUnlock.onClick.RemoveListener(OnUnlockClick);
            btnUnlock.onClick.AddListener(OnUnlockClick);
        }
        m_msgs.Register(SendType.GoldChange, OnGoldChange);
    }

    public void ClearData()
    {
        go.SetActive(false);
        btnUnlock?.onClick.RemoveListener(OnUnlockClick);
        m_msgs.Clear();
    }

    public void FreshPos(FloorInfo _floorInfo)
    {
        floorInfo = _floorInfo;
        // With no floor the sign keeps its previous cost, colours and position.
        if (floorInfo == null) return;
        int slot = floorInfo.GetFloorID();
        if (slot >= 1 && slot <= pos.Length) Trans.localPosition = pos[slot - 1];
        hand?.SetActive(floorInfo.RefFloor.FloorID == 1);
        cost = floorInfo.GetUnlockCost();
        // Has to be set before FreshColor, which only paints what isOnLight says; gold equal to
        // the cost is enough.
        isOnLight = cost <= CurrencyMgr.Instance.Gold;
        FreshColor();
        UIFind.SetACNum(txtCost, cost);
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
        // Repaints only when gold crosses the cost: at cost 100, going from 120 to 150 returns
        // here.
        if (light == isOnLight) return;
        isOnLight = light;
        FreshColor();
    }

    public void OnUnlockClick()
    {
        // Hidden before the unlock because FactoryView.CreateFloorView offers a floor only on an
        // inactive sign; floorInfo survives ClearData, so the unlock still has its floor.
        ClearData();
        floorInfo?.TryUnlock(false, false);
    }
}
