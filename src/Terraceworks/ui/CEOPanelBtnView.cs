/*
 * Binds one portrait button to a CEO and hands that CEO to the detail window on a tap. The owner
 * reuses a view by calling SetData again after Clear, which only hides it.
 */
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;

namespace Terraceworks.UI;

/// <summary>A hired CEO's portrait on the main screen; a tap opens that CEO's detail.</summary>
public class CEOPanelBtnView
{
    public const string CEO_UPGRADE_WINDOW = "CEOUpgradeWindow";
    public const string ATLAS = "UI";

    public GameObject ItemGO;
    public Button btnClick;
    public Image imgIcon;
    public CEOInfo info;

    public CEOPanelBtnView(GameObject go)
    {
        ItemGO = go;
        btnClick = UIFind.Get<Button>(go, "BtnCeo");
        imgIcon = UIFind.Get<Image>(go, "BtnCeo/Image");
        btnClick?.onClick.AddListener(OnClick);
    }

    public void SetData(CEOInfo _info)
    {
        bool changed = info != _info;
        info = _info;
        // The sprite is set again only for a different CEO or while none is loaded, which keeps
        // repeated list refreshes cheap.
        if (changed || imgIcon?.sprite == null) Util.SetSprite(imgIcon, info?.refCEO?.Icon, ATLAS);
        UIFind.SetActive(ItemGO, true);
    }

    public void Clear() => UIFind.SetActive(ItemGO, false);

    public void OnClick()
    {
        if (info == null) return;
        WindowMgr.Instance.OpenWindow(CEO_UPGRADE_WINDOW);
        // Opening by name carries no data, so the CEO is passed separately.
        CEOUpgradeWindow.Instance?.SetData(info);
    }
}
