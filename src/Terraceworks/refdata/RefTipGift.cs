/*
 * Reads a random gift row into fields; its table is loaded by RefDataMgr.Init and searched through
 * GetRef.
 */
namespace Terraceworks.RefData;

/// <summary>A random gift.</summary>
public class RefTipGift : RefBase
{
    public static Dictionary<int, RefTipGift> cacheMap = new();

    public int Index;
    public TipGiftType TipGiftType;
    public string Desc = "";

    public override string GetFirstKeyName() => "Index";

    public override void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        base.LoadByLine(_value, _line);
        Index = GetInt("Index");
        TipGiftType = (TipGiftType)GetEnum("TipGiftType", typeof(TipGiftType));
        // A missing column logs an error and gives "", so Desc is not null after loading.
        Desc = GetString("Desc");
    }

    public static RefTipGift GetRef(int key) => Lookup(cacheMap, key);
}
