/*
 * Shows one boost good by joining its shop entry with the BoostInfo that BoostMgr finds under the
 * entry's Value. SetData must find that info before Refresh can write the labels.
 */
using System.Globalization;
using Terraceworks.Economy;
using Terraceworks.Platform;
using Terraceworks.Progression;

namespace Terraceworks.UI;

/// <summary>A boost good: its multiple, what it is and its price.</summary>
public class BoostView : GroupItemView
{
    public BoostInfo boostInfo;

    public BoostView(GameObject go) : base(go) { }

    public override void SetData(ShopItemInfo _info)
    {
        base.SetData(_info);
        boostInfo = BoostMgr.Instance.GetInfo(_info.refShop.Value);
        // A failed lookup leaves boostInfo null, so later Refresh calls also return early and the
        // labels keep their old text.
        if (boostInfo == null)
        {
            Log.Error("BoostInfo is null!");
            return;
        }
        Refresh();
    }

    public override void Refresh()
    {
        if (info == null || boostInfo == null) return;
        UIFind.SetText(txtMul, "x" + boostInfo.refBoost.Multiple.ToString(CultureInfo.InvariantCulture));
        UIFind.SetText(txtTitle, info.refShop.Desc);
        UIFind.SetText(txtCost, info.refShop.Param.ToString(CultureInfo.InvariantCulture));
    }
}
