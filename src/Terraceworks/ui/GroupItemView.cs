/*
 * Binds one row of a shop group to a ShopItemInfo and turns a tap on its button into a purchase.
 * The constructor looks up the controls and hooks the button once; SetData then shows a good and
 * Clear empties and hides the row, so the same row can serve one good after another. A tap first
 * passes a private handler that drops it while no good is bound, then reaches the virtual OnClick.
 */
using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Terraceworks.Progression;
using Terraceworks.RefData;

namespace Terraceworks.UI;

/// <summary>One good of a shop group: what it gives, its price and the buy button.</summary>
public class GroupItemView
{
    public const string NOT_MUCH_DIAMONDS = "Not much diamonds";

    public GameObject ItemGO;
    public Transform Trans;
    public Text txtTitle;
    public Image imgIcon;
    public Text txtMul;
    public Button button;
    public Text txtCost;
    public ShopItemInfo info;

    public GroupItemView(GameObject go)
    {
        ItemGO = go;
        Trans = go?.transform;
        txtTitle = UIFind.Get<Text>(go, "BG/txtCount");
        imgIcon = UIFind.Get<Image>(go, "BG/bg/icon (1)");
        txtMul = UIFind.Get<Text>(go, "BG/bg/txtMul");
        button = UIFind.Get<Button>(go, "BG/btnBuy");
        txtCost = UIFind.Get<Text>(go, "BG/btnBuy/txtCount");
        button?.onClick.AddListener(OnButtonClick);
    }

    public virtual void SetData(ShopItemInfo _info)
    {
        info = _info;
        UIFind.SetActive(ItemGO, true);
        GreyOut.Set(button, _info != null && !_info.CanUnLock());
    }

    public virtual void Clear()
    {
        info = null;
        UIFind.SetActive(ItemGO, false);
    }

    public virtual void Refresh() { }

    // Only a row that holds a good answers.
    private void OnButtonClick()
    {
        if (info != null) OnClick();
    }

    public virtual void OnClick()
    {
        // Affordability is asked again at the tap, because the grey tint dates from the last
        // SetData and the balance may have changed.
        if (info.CanUnLock())
        {
            info.UnLock();
            UISound.Play(UISound.COIN);
        }
        else if (info.refShop.UnLockType == UnLockType.Diamond) OrvMsgTipWindow.Show(NOT_MUCH_DIAMONDS);
    }
}
