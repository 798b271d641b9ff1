/*
 * Reads a floor row into fields and finds loaded rows in cacheMap through GetRef. Its table is the
 * first that RefDataMgr.Init loads.
 */
namespace Terraceworks.RefData;

/// <summary>A floor of a factory: its factory, table number, unlock time, animal and product.</summary>
public class RefFloor : RefBase
{
    public static Dictionary<int, RefFloor> cacheMap = new();

    public int FloorID;
    public int Factory;
    public int GrindRate;
    public float UnlockTime;
    public FactoryType FactoryType;
    public int ProductID;
    public int TipModel;

    public override string GetFirstKeyName() => "FloorID";

    public override void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        base.LoadByLine(_value, _line);
        FloorID = GetInt("FloorID");
        Factory = GetInt("Factory");
        GrindRate = GetInt("GrindRate");
        UnlockTime = GetInt("UnlockTime");
        // FactoryType starts at 1, so a blank or unknown cell leaves 0, which matches no animal;
        // "cow" and "2" both give Cow.
        FactoryType = (FactoryType)GetEnum("FactoryType", typeof(FactoryType));
        ProductID = GetInt("ProductID");
        TipModel = GetInt("TipModel");
    }

    public static RefFloor GetRef(int key) => Lookup(cacheMap, key);
}
