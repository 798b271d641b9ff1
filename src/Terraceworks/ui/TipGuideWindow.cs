using Terraceworks.Core;
using Terraceworks.Platform;
using Terraceworks.Progression;
using Terraceworks.RefData;
using Terraceworks.Platform.UI;

namespace Terraceworks.UI;

/// <summary>A guide hint; for research, the shop and the wheel its button leads there.</summary>
public class TipGuideWindow : TipInfoWindow<TipGuideWindow>
{
    public const string ATLAS = "UI";
    public const string GO = "GO";
    public const string OK = "OK";
    public const string NO_GUIDE = "TipGuideInfo is null!";

    public TipGuideInfo tipGuideInfo;
    public Text txtDesc;

    public override void InitCtrl()
    {
        base.InitCtrl();
        txtDesc = UIFind.Get<Text>(gameObject, "Root/BG/txtDesc");
    }

    public void SetData(TipInfo tip)
    {
        tipInfo = tip;
        tipGuideInfo = tip as TipGuideInfo;
        if (tipGuideInfo == null) Log.Error("tipGuideInfo cant be null");
    }

    public override void Refresh()
    {
        var tip = tipGuideInfo;
        if (tip == null)
        {
            // A tip that is not a guide is a fault; opened with no tip at all (a bare look at the
            // window) there is simply nothing to show, which is only noted.
            if (tipInfo != null) Log.Error(NO_GUIDE);
            else Log.Info(NO_GUIDE);
            return;
        }
        UIFind.SetText(txtDesc, tip.refTipGuide.Desc);
        Util.SetSprite(imgIcon, tip.GetIconStr(false, 0), ATLAS);
        UIFind.SetText(txtBtn, LeadsSomewhere(tip.refTipGuide.TipGuideType) ? GO : OK);
    }

    private static bool LeadsSomewhere(TipGuideType type) =>
        type == TipGuideType.Research || type == TipGuideType.Shop || type == TipGuideType.Spin;

    public override void OnOKClick()
    {
        var type = tipGuideInfo?.refTipGuide.TipGuideType;
        switch (type)
        {
            case TipGuideType.Spin: WindowMgr.Instance.OpenWindow<SpinWindow>(); break;
            case TipGuideType.Shop: WindowMgr.Instance.OpenWindow<ShopWindow>(); break;
            case TipGuideType.Research: WindowMgr.Instance.OpenWindow<UpgradeWindow>(); break;
        }
        CloseWindow();
    }

    public override void OnCloseClick() => CloseWindow();

    public override void OnPreClose()
    {
        base.OnPreClose();
        tipGuideInfo = null;
    }
}
