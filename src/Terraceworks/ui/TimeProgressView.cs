/*
 * Binds one timer row to one bonus type. Refresh asks FactoryMgr for the seconds that bonus has
 * left and writes them as a clock into the label; the constructor hides the row until Show(true)
 * is called.
 */
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Terraceworks.RefData;

namespace Terraceworks.UI;

/// <summary>One timer row: the bonus' icon and the time it has left.</summary>
public class TimeProgressView
{
    public GameObject ItemGO;
    public FlyRewardType FLyType;
    public bool IsShow;
    public Image imgIcon;
    public Text txtTime;

    public TimeProgressView(GameObject go, FlyRewardType type)
    {
        ItemGO = go;
        FLyType = type;
        imgIcon = UIFind.Get<Image>(go, "Icon");
        txtTime = UIFind.Get<Text>(go, "Text");
        UIFind.SetActive(go, false);
    }

    public void Show(bool show)
    {
        IsShow = show;
        // The time is written before the row is switched on, so it does not appear with an
        // outdated clock.
        Refresh();
        UIFind.SetActive(ItemGO, show);
    }

    public void Refresh()
    {
        float seconds = FLyType switch
        {
            FlyRewardType.Boost => FactoryMgr.Instance.GetBoostTime(),
            FlyRewardType.AutoCollect => FactoryMgr.Instance.GetCollectTime(),
            _ => 0f,
        };
        UIFind.SetTimeDesc(txtTime, seconds, true);
    }
}
