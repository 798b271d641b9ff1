/*
 * Offers one floor's next prestige level and applies it when a rewarded ad pays out. SetData binds
 * the floor and Refresh turns its level into texts and an icon; the reset button starts the ad,
 * whose callback upgrades the floor and closes the window. The floorInfo field also serves as the
 * right to one upgrade: it is cleared on use, so SetData must bind a floor before another can be
 * made.
 */
using System.Globalization;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Platform.UI;

namespace Terraceworks.UI;

/// <summary>A floor's prestige: the next stage and its extra profit, paid for with a rewarded ad.</summary>
public class ResetFloorWindow : BaseWindowWrapper<ResetFloorWindow>
{
    public const string AD_PLACE = "Prestige";
    public const string ATLAS = "UI";

    public Text txtCurStage;
    public Text txtNextStage;
    public Text txtProfit;
    public Image imgIcon;
    public Button btnClose;
    public Button btnReset;
    public FloorInfo floorInfo;

    public override void InitCtrl()
    {
        txtCurStage = UIFind.Get<Text>(gameObject, "Root/BG/txtCurStage");
        txtNextStage = UIFind.Get<Text>(gameObject, "Root/BG/BG/txtNextStage");
        txtProfit = UIFind.Get<Text>(gameObject, "Root/BG/BG/txtProfit");
        imgIcon = UIFind.Get<Image>(gameObject, "Root/BG/BG/imgIcon");
        btnClose = UIFind.Get<Button>(gameObject, "Root/BG/btnClose");
        btnReset = UIFind.Get<Button>(gameObject, "Root/BG/Buttons/btnAD");
    }

    public override void InitMsg()
    {
        btnClose?.onClick.AddListener(OnCloseClick);
        btnReset?.onClick.AddListener(OnResetClick);
    }

    public override void ClearMsg()
    {
        btnClose?.onClick.RemoveListener(OnCloseClick);
        btnReset?.onClick.RemoveListener(OnResetClick);
    }

    public void SetData(FloorInfo _floorInfo)
    {
        floorInfo = _floorInfo;
        Refresh();
    }

    public void Refresh()
    {
        if (floorInfo == null) return;
        int p = floorInfo.PrestigeLv;
        // Level 0 shows the sprite "ranking1" with the texts "Stage 0 - MAX" and "Stage 1".
        Util.SetSprite(imgIcon, "ranking" + (p + 1).ToString(CultureInfo.InvariantCulture), ATLAS);
        UIFind.SetText(txtCurStage, Util.Format("Stage {0} - {1}", new object[] { p, "MAX" }));
        UIFind.SetText(txtNextStage, Util.Format("Stage {0}", new object[] { p + 1 }));
        // The profit is treated as a multiplier, so 1 is taken off to show the gain: 1.5 reads
        // "Profit + 50%".
        UIFind.SetText(txtProfit, Util.Format("Profit + {0}", new object[] { (floorInfo.GetPrestigeProfit(p + 1) - 1).ToString("0%", CultureInfo.InvariantCulture) }));
    }

    public void OnCloseClick() => CloseWindow();

    public void OnResetClick()
    {
        // The callback compares this copy with the field, so a window bound to another floor
        // during the ad upgrades neither.
        var floor = floorInfo;
        if (floor == null) return;
        RewardAd.Show(AD_PLACE, () =>
        {
            // One prestige per bound floor: a late second reward finds the floor already taken.
            if (floorInfo != floor) return;
            // Cleared before the upgrade, so a Refresh or a second reward arriving during it finds
            // no floor and returns.
            floorInfo = null;
            floor.PrestigeUpgrade();
            CloseWindow();
        });
    }
}
