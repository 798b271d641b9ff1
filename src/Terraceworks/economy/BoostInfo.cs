/*
 * Keeps the player's stock of one boost item, read from the local save at construction and written
 * back, with a message, on each change. BoostMgr holds one per table row; using items lowers the
 * stock first, then hands their time to the manager.
 */
using System.Globalization;
using Terraceworks.Platform;
using Terraceworks.RefData;
using Terraceworks.Core;

namespace Terraceworks.Economy;

/// <summary>Stock of one kind of boost item.</summary>
public class BoostInfo
{
    public RefBoost refBoost;
    public int index;
    public string BOOST_BACKPACK_KEY = "BoostBackpack_";
    private int m_boostBackpack;

    public BoostInfo(RefBoost _ref)
    {
        refBoost = _ref;
        index = _ref.Index;
        // index must be set before this, since Key is built from it: index 3 reads
        // "BoostBackpack_3".
        m_boostBackpack = LocalSave.GetInt(Key, 0);
    }

    private string Key => BOOST_BACKPACK_KEY + index.ToString(CultureInfo.InvariantCulture);

    public int BoostBackpack
    {
        get => m_boostBackpack;
        set
        {
            m_boostBackpack = value;
            LocalSave.SetInt(Key, value);
            Send.SendMsg(SendType.BoostBackpackChange, Send.EMPTY);
        }
    }

    public void Add(bool showTip) => BoostBackpack = m_boostBackpack + 1;

    /// <summary>Takes items from stock and adds their time to the timer of their multiplier.</summary>
    public void Use(int count)
    {
        if (m_boostBackpack < count)
        {
            Log.Error("Not much boost_" + index);
            return;
        }
        BoostBackpack = m_boostBackpack - count;
        // Widened to long before the product, so a large count cannot overflow int.
        BoostMgr.Instance.AddTime(refBoost.BoostType, (long)refBoost.Time * count);
    }
}
