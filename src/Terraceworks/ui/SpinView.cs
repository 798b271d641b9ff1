/*
 * Fills one wedge of the wheel from a SpinInfo and a given angle. The prize type picks the picture
 * and the way the amount is written: diamonds as a plain number, coins shortened in the player's
 * notation.
 */
using Terraceworks.Core;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Terraceworks.Progression;
using Terraceworks.RefData;

namespace Terraceworks.UI;

/// <summary>One wedge of the wheel: turned to its place, with its prize picture and amount.</summary>
public class SpinView
{
    public const string ATLAS = "UI";
    public const string DIAMOND_SPRITE = "diamond_11";
    public const string COIN_SPRITE = "coin_02";

    public GameObject ItemGO;
    public Image imgIcon;
    public Text txtCount;
    public SpinInfo spinInfo;
    public float angle;

    public SpinView(GameObject go)
    {
        ItemGO = go;
        imgIcon = UIFind.Get<Image>(go, "Image");
        txtCount = UIFind.Get<Text>(go, "Text");
    }

    public void SetData(SpinInfo info, float _angle)
    {
        // Both fields are set before the check for a missing object because the window reads them
        // to aim the wheel: a wedge at -90 is brought to the top by turning the wheel to +90.
        spinInfo = info;
        angle = _angle;
        if (ItemGO == null) return;
        Util.SetRotZ(ItemGO, angle);
        double v = info.GetRewardValue();
        switch (info.refSpin.RewardType)
        {
            case RewardType.Diamond:
                // The sprite is replaced only when its name differs, which spares a lookup on each
                // refresh.
                if (imgIcon?.sprite?.Name != DIAMOND_SPRITE) Util.SetSprite(imgIcon, DIAMOND_SPRITE, ATLAS);
                UIFind.SetText(txtCount, v.ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
            case RewardType.Coin:
                if (imgIcon?.sprite?.Name != COIN_SPRITE) Util.SetSprite(imgIcon, COIN_SPRITE, ATLAS);
                UIFind.SetText(txtCount, ToolMgr.Instance.ACNum(v, false, 3));
                break;
        }
        UIFind.SetActive(ItemGO, true);
    }

    public void Clear()
    {
        spinInfo = null;
        UIFind.SetActive(ItemGO, false);
    }
}
