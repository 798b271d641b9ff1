/*
 * Reads a CEO skill row into fields through RefBase's getters; GetRef looks loaded rows up in
 * cacheMap by int key.
 */
namespace Terraceworks.RefData;

/// <summary>One CEO skill.</summary>
public class RefCEOSkill : RefBase
{
    public static Dictionary<int, RefCEOSkill> cacheMap = new();

    public int Index;
    public CEOSkillType CEOSkillType;
    public string Desc = "";
    public float Add;

    public override string GetFirstKeyName() => "Index";

    public override void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        base.LoadByLine(_value, _line);
        Index = GetInt("Index");
        // Matches a member name in any case, or a number; unmatched text logs and gives 0.
        CEOSkillType = (CEOSkillType)GetEnum("CEOSkillType", typeof(CEOSkillType));
        Desc = GetString("Desc");
        Add = GetFloat("Add");
    }

    public static RefCEOSkill GetRef(int key) => Lookup(cacheMap, key);
}
