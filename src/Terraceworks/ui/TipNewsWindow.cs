/*
 * Shows the title and text of one news tip. SetData has to run before the window opens, since the
 * base class calls Refresh on opening; on closing, the base class recycles the tip.
 */
using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Terraceworks.Progression;

namespace Terraceworks.UI;

/// <summary>A news headline; both buttons close it.</summary>
public class TipNewsWindow : TipInfoWindow<TipNewsWindow>
{
    public TipNewsInfo tipNewsInfo;
    public Text txtNewsTitle;
    public Text txtNewsDesc;

    public override void InitCtrl()
    {
        base.InitCtrl();
        txtNewsTitle = UIFind.Get<Text>(gameObject, "Root/BG/txtTitle");
        txtNewsDesc = UIFind.Get<Text>(gameObject, "Root/BG/txtDesc");
    }

    public void SetData(TipInfo tip)
    {
        // The base class recycles tipInfo on closing, so it is set even when the cast below fails;
        // tipNewsInfo only feeds the labels.
        tipInfo = tip;
        tipNewsInfo = tip as TipNewsInfo;
        if (tipNewsInfo == null) Log.Error("tipGiftInfo cant be null");
    }

    public override void Refresh()
    {
        var tip = tipNewsInfo;
        // Without a news tip the labels keep the words they last had.
        if (tip == null) return;
        UIFind.SetText(txtNewsTitle, tip.refTipNews.Title);
        UIFind.SetText(txtNewsDesc, tip.refTipNews.Desc);
    }

    public override void OnOKClick() => CloseWindow();

    public override void OnCloseClick() => CloseWindow();

    public override void OnPreClose()
    {
        base.OnPreClose();
        tipNewsInfo = null;
    }
}
