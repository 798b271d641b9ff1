/*
 * Shows one house's income state in the world and turns a click into a collection. The constructor
 * binds child objects by path and leaves the panel hidden; SetData refreshes it, hooks the button
 * and shows it, and ClearData hides it and unhooks the button. In between, Fresh redraws texts and
 * bar from the House, while FreshFill updates only the bar, the button state and the hints. A
 * child missing from the template leaves its field null, so new uses need a null check.
 */
using System.Numerics;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Platform;
using Terraceworks.Platform.Effects;
using Terraceworks.Platform.UI;
using Terraceworks.RefData;
using Terraceworks.UI;

namespace SampleView;

/// <summary>An unlocked house's panel: fill bar, workers against capacity, pending income, collect button.</summary>
public class CapacityUI
{
    public GameObject go;
    public Transform Trans;
    public House house;
    public Button btnCollect;
    public Image imgFill;
    public Text txtNum;
    public Text txtEarn;
    public ParticleBurst getFX;
    public GameObject finger;
    public GameObject imgTip;
    public GameObject imgCoin;

    public CapacityUI(GameObject _go, House _house)
    {
        go = _go;
        Trans = _go.transform;
        house = _house;
        btnCollect = Trans.Find("Canvas/btnCollect")?.gameObject.GetComponent<Button>();
        imgFill = Trans.Find("Canvas/FillBG/imgFill")?.gameObject.GetComponent<Image>();
        // A template sets no image kind (its "type" key names the component): the bar is filled here.
        if (imgFill != null) imgFill.type = ImageType.Filled;
        txtNum = Trans.Find("Canvas/txtNum")?.gameObject.GetComponent<Text>();
        txtEarn = Trans.Find("Canvas/txtEarn")?.gameObject.GetComponent<Text>();
        getFX = Trans.Find("Canvas/Coin/getcash")?.gameObject.GetComponent<ParticleBurst>();
        finger = Trans.Find("Canvas/Finger")?.gameObject;
        imgTip = Trans.Find("Canvas/imgTip")?.gameObject;
        imgCoin = Trans.Find("Canvas/imgCoin")?.gameObject;
        go.SetActive(false);
    }

    /// <summary>
    /// Compared for exact equality, so GetFillValue must return exactly 1 for a full house; 0.9999
    /// would keep the button off.
    /// </summary>
    private bool IsFull => house.GetFillValue() == 1f;

    public void SetData()
    {
        Fresh();
        if (btnCollect != null)
        {
            btnCollect.interactable = IsFull;
            // Removing first keeps a single subscription when SetData runs again; two would
            // collect twice on one click.
            btnCollect.onClick.RemoveListener(OnCollectClick);
            btnCollect.onClick.AddListener(OnCollectClick);
        }
        go.SetActive(true);
    }

    public void Fresh()
    {
        FreshFill();
        var tool = ToolMgr.Instance;
        if (txtNum != null)
        {
            var num = new CharBuilder(stackalloc char[48]);
            tool.AppendACNum(ref num, house.curNum, false, 3);
            num.Append('/');
            num.Append(house.maxNum);
            // The text is handed over before Dispose, because the written characters live in the
            // builder's buffer.
            txtNum.SetText(num.Written);
            num.Dispose();
        }
        UIFind.SetACNum(txtEarn, house.curGain * house.profit);
        if (btnCollect != null) btnCollect.interactable = IsFull;
    }

    public void FreshFill()
    {
        float fill = house.GetFillValue();
        if (imgFill != null) imgFill.fillAmount = fill;
        bool full = fill == 1f;
        if (btnCollect != null && btnCollect.interactable != full) btnCollect.interactable = full;
        SetActive(imgCoin, full);
        SetActive(imgTip, full);
        // The finger hint appears on a full house only until a first collection, by click or by
        // AutoClick, sets HasClick.
        SetActive(finger, full && !FactoryMgr.Instance.HasClick);
    }

    private static void SetActive(GameObject g, bool on)
    {
        if (g != null && g.activeSelf != on) g.SetActive(on);
    }

    /// <summary>
    /// Collects as a click does, but sends no ShowFlyCoin message.
    /// </summary>
    public void AutoClick()
    {
        house.GetEarn();
        getFX?.Play();
        if (!FactoryMgr.Instance.HasClick) FactoryMgr.Instance.HasClick = true;
    }

    public void OnCollectClick()
    {
        if (!FactoryMgr.Instance.HasClick) FactoryMgr.Instance.HasClick = true;
        house.GetEarn();
        getFX?.Play();
        var cam = Camera.main;
        // The income is already taken at this point, so a missing button or camera only makes the
        // message carry Vector3.Zero.
        var ui = btnCollect != null && cam != null ? ToolMgr.WorldPosToUI(btnCollect.transform.position, cam) : Vector3.Zero;
        Send.SendMsg(SendType.ShowFlyCoin, new object[] { CurrencyType.Cash, ui, 5 });
    }

    public void ClearData()
    {
        go.SetActive(false);
        btnCollect?.onClick.RemoveListener(OnCollectClick);
    }
}
