/*
 * Shows the two shop groups and refreshes both whenever something they display may have changed.
 * InitCtrl builds the groups, which OnPreOpen and the registered messages then fill through the
 * one RefreshList; the groups reuse their rows, so frequent balance messages do not pile up
 * copies.
 */
using System.Numerics;
using Terraceworks.Core;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;

namespace Terraceworks.UI;

/// <summary>Time warps and boosts. It has no close button of its own: the top bar closes it.</summary>
public class ShopWindow : BaseWindowWrapper<ShopWindow>
{
    public RectTransform groupParent;
    public TimeWarpGroup timeWarpGroup;
    public BoostGroup boostGroup;
    public GameObject timeWarpGO;
    public GameObject boostGO;

    public override void InitCtrl()
    {
        groupParent = UIFind.Child(gameObject, "Root/Scroll/groups") as RectTransform;
        timeWarpGO = UIFind.GO(gameObject, "Root/Scroll/groups/TimeWarp");
        boostGO = UIFind.GO(gameObject, "Root/Scroll/groups/Boost");
        timeWarpGroup = new TimeWarpGroup(timeWarpGO);
        boostGroup = new BoostGroup(boostGO);
    }

    public override void OnPreOpen()
    {
        // Puts the scrolled content back to its start, so the window does not open where the
        // player last left it.
        if (groupParent != null) groupParent.anchoredPosition = Vector2.Zero;
        RefreshList();
    }

    /// <summary>
    /// Passes this window's name along with the request, so the receiver can tell which window the
    /// close control is for.
    /// </summary>
    public override void OnOpen() => Send.SendMsg(SendType.ShowTopClose, new object[] { nameof(ShopWindow) });

    public override void InitMsg()
    {
        RegisterMsg(SendType.UnLockItemSuccess, OnRefresh);
        RegisterMsg(SendType.UseItemChange, OnRefresh);
        // Prices grey and un-grey as the balances move.
        RegisterMsg(SendType.DiamondChange, OnRefresh);
        RegisterMsg(SendType.GoldChange, OnRefresh);
    }

    public void OnRefresh(object[] objs) => RefreshList();

    public void RefreshList()
    {
        timeWarpGroup.RefreshList();
        boostGroup.RefreshList();
    }
}
