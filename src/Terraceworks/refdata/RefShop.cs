/*
 * Reads a shop good into fields through RefBase's getters and serves loaded rows from cacheMap by
 * int key.
 */
namespace Terraceworks.RefData;

/// <summary>A good sold in the shop.</summary>
public class RefShop : RefBase
{
    public static Dictionary<int, RefShop> cacheMap = new();

    public int ItemId;
    public UnLockType UnLockType;
    public ItemType ItemType;
    public int Param;
    public int Value;
    public string Desc = "";

    public override string GetFirstKeyName() => "ItemId";

    public override void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        base.LoadByLine(_value, _line);
        ItemId = GetInt("ItemId");
        UnLockType = (UnLockType)GetEnum("UnLockType", typeof(UnLockType));
        // TimeWarp is 0, so a blank or unknown cell also reads as TimeWarp; of the two, only the
        // unknown one is logged.
        ItemType = (ItemType)GetEnum("ItemType", typeof(ItemType));
        Param = GetInt("Param");
        Value = GetInt("Value");
        Desc = GetString("Desc");
    }

    public static RefShop GetRef(int key) => Lookup(cacheMap, key);
}
