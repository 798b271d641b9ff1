/*
 * Fills a floor's panel from its FloorInfo and turns button clicks into purchases. The constructor
 * looks up the widgets and hooks the buttons once; SetData then binds a floor and ClearData
 * releases it, so one panel can serve several floors in turn. Refresh redraws the panel, while
 * FreshLoad and RefreshIncome update a single text for callers that need less. The bulk mode is
 * read from FactoryViewMgr at each use, so panels agree on it. An upgrade click buys through
 * FloorInfo or BulkUpgrade and plays feedback, but does not call Refresh itself.
 */
using System.Numerics;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Terraceworks.Progression;
using Terraceworks.RefData;
using Terraceworks.UI;

namespace SampleView;

/// <summary>A floor's panel: level, income, load, stars and medal, the upgrade and prestige buttons.</summary>
public class FloorUI
{
    public GameObject ItemGO;
    public Transform Trans;
    public FloorView FloorView;
    public FloorInfo FloorInfo;

    public const string COLOR_UNLOCK = "#58C3FFFF";
    public const string COLOR_LOCK = "#0080C8FF";
    public string costColor = "#FF2828";
    public string lightColor = "#FFFFFF";
    public float maxMul = 1.2f;
    public float minMul = 0.8f;
    public float scaleTime = 0.1f;
    /// <summary>
    /// The button's resting scale, read once in the constructor. ClickAnim works from it, so quick
    /// clicks cannot add up to a lasting change of size.
    /// </summary>
    public Vector3 upgradeScale = Vector3.One;
    public TweenSequence tween;

    public Text txtLevel;
    public Image imgMedal;
    public GameObject fillBG;
    public Image imgFill;
    public Image imgBtn;
    public Button btnUpgrade;
    public Text txtCost;
    public Transform psCoin;
    public GameObject imgLock;
    public Text txtIncome;
    public Button btnReset;
    public Text txtLoad;
    public Button btnBulk;
    public Text txtBulk;
    public Transform startsTR;
    public List<GameObject> starList = new();

    /// <summary>
    /// A missing child leaves its field null and later code skips it. FloorView relies on this when
    /// it passes a bare object for a floor that has no panel.
    /// </summary>
    public FloorUI(GameObject go)
    {
        ItemGO = go;
        Trans = go.transform;
        txtLevel = Get<Text>("level");
        imgMedal = Get<Image>("level/IconMedal");
        fillBG = Trans.Find("fillBg")?.gameObject;
        imgFill = Get<Image>("fillBg/fill");
        // A template sets no image kind (its "type" key names the component): the bar is filled here.
        if (imgFill != null) imgFill.type = ImageType.Filled;
        imgBtn = Get<Image>("btnUpgrade");
        btnUpgrade = Get<Button>("btnUpgrade");
        txtCost = Get<Text>("btnUpgrade/Text");
        psCoin = Trans.Find("btnUpgrade/FX");
        imgLock = Trans.Find("btnUpgrade/lock")?.gameObject;
        txtIncome = Get<Text>("TextEfficiency");
        btnReset = Get<Button>("btnReset");
        txtLoad = Get<Text>("imgLoad/txtLoad");
        btnBulk = Get<Button>("btnBulk");
        txtBulk = Get<Text>("btnBulk/Text");
        startsTR = Trans.Find("stars");
        if (startsTR != null)
            for (int i = 0; i < startsTR.childCount; i++)
            {
                // The first child of a star is its lit picture; toggling that leaves the star's
                // own object alone.
                var lit = startsTR.GetChild(i).GetChild(0);
                if (lit != null) starList.Add(lit.gameObject);
            }
        // The listeners stay on after ClearData, which is why the reset and upgrade handlers check
        // FloorInfo for null.
        btnReset?.onClick.AddListener(OnResetClick);
        btnUpgrade?.onClick.AddListener(OnUpgradeClick);
        btnBulk?.onClick.AddListener(OnBulkClick);
        if (btnUpgrade != null) upgradeScale = btnUpgrade.transform.localScale;
    }

    private T Get<T>(string path) where T : class => Trans.Find(path)?.gameObject.GetComponent<T>();

    /// <summary>
    /// Without a floor it logs and leaves the panel's visibility unchanged. Otherwise the panel is
    /// filled before it is shown, so the last floor's values do not flash up.
    /// </summary>
    public void SetData(FloorView view)
    {
        FloorView = view;
        FloorInfo = view?.FloorInfo;
        if (FloorInfo == null)
        {
            Log.Error("FloorInfo is null!");
            return;
        }
        Refresh();
        ItemGO.SetActive(true);
    }

    public void ClearData()
    {
        FloorView = null;
        FloorInfo = null;
        ItemGO.SetActive(false);
    }

    public void Refresh()
    {
        if (FloorInfo == null) return;
        var tool = ToolMgr.Instance;
        UIFind.SetACNum(txtIncome, FloorInfo.gain, suffix: "/");
        if (txtLevel != null)
        {
            var level = new CharBuilder(stackalloc char[16]);
            level.Append("Lv");
            level.Append(FloorInfo.Level);
            txtLevel.SetText(level.Written);
            level.Dispose();
        }
        // The price of every level the chosen mode buys, summed; one level is the plain upgrade.
        var mode = BulkMode;
        // Price and affordability come from the same plan, made with the gold held now, so text
        // and button colour cannot disagree. In x1 mode the empty plan is not read.
        var plan = mode == BulkBuy.One ? default : BulkUpgrade.Plan(FloorInfo, mode, CurrencyMgr.Instance.Gold);
        double price = mode == BulkBuy.One ? FloorInfo.GetUpgradeCost() : plan.Price;
        if (FloorInfo.IsMax()) UIFind.SetText(txtCost, "Max");
        else UIFind.SetACNum(txtCost, price);
        bool can = mode == BulkBuy.One ? FloorInfo.CanUpgrade() : plan.Affordable;
        if (txtBulk != null) txtBulk.text = BulkLabel(mode);
        if (imgBtn != null) imgBtn.color = tool.HexToColor(can ? COLOR_UNLOCK : COLOR_LOCK);
        FreshLoad();
        SetStar();
        if (imgFill != null) imgFill.fillAmount = FloorInfo.GetStepProgress();
        // Prestige is offered at the level cap while the prestige level is below the floor's
        // number: floor 3 offers it at 0, 1 and 2. At 3 the upgrade button comes back reading Max,
        // and the bulk button stays hidden.
        bool prestige = FloorInfo.IsMax() && FloorInfo.PrestigeLv < FloorInfo.GetFloorID();
        if (btnReset != null) Util.SetExpandActive(btnReset.gameObject, prestige);
        if (btnUpgrade != null) Util.SetExpandActive(btnUpgrade.gameObject, !prestige);
        if (btnBulk != null) Util.SetExpandActive(btnBulk.gameObject, !prestige && !FloorInfo.IsMax());
        FreshColor(can);
        if (imgMedal != null)
        {
            var sprite = FloorInfo.PrestigeLv <= 0 ? "circle-dashed" : "ranking" + FloorInfo.PrestigeLv.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Util.SetSprite(imgMedal, sprite, "UI");
        }
    }

    public void FreshLoad()
    {
        if (FloorInfo == null || txtLoad == null) return;
        // The limit shown is twice the capacity: capacity 3 makes the seven texts from 0/6 to 6/6
        // at once. A load outside that range is missed by the loop and gets a text of its own
        // after it.
        var key = (FloorInfo.curNum, FloorInfo.capacity * 2);
        // The load changes with every rider but takes few values: each text is made once, and all of a
        // capacity's at its first, so a load never seen before costs nothing deep into play.
        if (!m_loadTexts.TryGetValue(key, out var text))
        {
            for (int n = 0; n <= key.Item2; n++)
                if (!m_loadTexts.ContainsKey((n, key.Item2))) m_loadTexts[(n, key.Item2)] = LoadText(n, key.Item2);
            if (!m_loadTexts.TryGetValue(key, out text)) m_loadTexts[key] = text = LoadText(key.Item1, key.Item2);
        }
        txtLoad.text = text;
    }

    private readonly Dictionary<(int, int), string> m_loadTexts = new();

    private static string LoadText(int load, int most) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "Load:{0}/{1}", load, most);

    public void SetStar()
    {
        if (FloorInfo == null) return;
        int level = FloorInfo.Level;
        // Integer division gives a star per 5 levels up to 15, then one per 10: level 4 gives 1, 5
        // gives 2, 15 and 24 give 4, 25 gives 5. FloorView chooses the step model by the same
        // formula, so change them together.
        int s = level <= 15 ? level / 5 + 1 : (level - 15) / 10 + 4;
        for (int i = 0; i < starList.Count; i++) starList[i].SetActive(s >= i + 1);
    }

    public void FreshColor(bool isLight)
    {
        // The button's interactable flag serves as memory: lock picture and price colour are
        // touched only when it flips.
        if (btnUpgrade == null || isLight == btnUpgrade.interactable) return;
        btnUpgrade.interactable = isLight;
        imgLock?.SetActive(!isLight);
        if (txtCost != null) txtCost.color = ToolMgr.Instance.HexToColor(isLight ? lightColor : costColor);
    }

    /// <summary>
    /// Writes to the same text as Refresh, so whichever ran last decides what is shown.
    /// </summary>
    public void RefreshIncome()
    {
        if (FloorInfo == null || txtIncome == null) return;
        UIFind.SetACNum(txtIncome, FloorInfo.GetPerSecondIncome(), suffix: "/time");
    }

    private static BulkBuy BulkMode => FactoryViewMgr.Instance.bulkMode;

    public static string BulkLabel(BulkBuy mode) => mode switch
    {
        BulkBuy.Ten => "x10",
        BulkBuy.NextMilestone => "Next",
        BulkBuy.Max => "Max",
        _ => "x1",
    };

    public void OnBulkClick() => FactoryViewMgr.Instance.NextBulkMode();

    public void OnUpgradeClick()
    {
        if (FloorInfo == null) return;
        var mode = BulkMode;
        if (mode != BulkBuy.One)
        {
            // A result of 0 means nothing was bought, so the tip replaces the feedback.
            if (BulkUpgrade.TryBuy(FloorInfo, mode) == 0)
            {
                OrvMsgTipWindow.Show("Not much cash");
                return;
            }
            UpgradeFeedback();
            return;
        }
        // In x1 mode a floor that cannot upgrade is ignored silently; the tip appears only if the
        // purchase fails after this check passed.
        if (!FloorInfo.CanUpgrade()) return;
        if (!FloorInfo.TryUpgrade())
        {
            OrvMsgTipWindow.Show("Not much cash");
            return;
        }
        UpgradeFeedback();
    }

    private void UpgradeFeedback()
    {
        // FactoryViewMgr.GetFX reads the entries in this order: effect type, transform, position.
        if (psCoin != null) Send.SendMsg(SendType.GetFX, new object[] { FXType.Coin, psCoin, psCoin.position });
        ClickAnim();
        SettingsMgr.Instance.PlayVibrate(HapticPulse.LightImpact);
    }

    /// <summary>
    /// Shrinks to 0.8, swells to 1.2 and returns to rest, each step lasting scaleTime. A running
    /// sequence is killed first, so two never pull at the same scale.
    /// </summary>
    public void ClickAnim()
    {
        tween?.Kill();
        if (btnUpgrade == null) return;
        var t = btnUpgrade.transform;
        tween = new TweenSequence(t)
            .Append(() => t.TweenScale(upgradeScale * minMul, scaleTime))
            .Append(() => t.TweenScale(upgradeScale * maxMul, scaleTime))
            .Append(() => t.TweenScale(upgradeScale, scaleTime))
            .Play();
    }

    public void OnResetClick()
    {
        if (FloorInfo == null) return;
        WindowCalls.OpenWithFloor("ResetFloorWindow", FloorInfo);
    }
}
