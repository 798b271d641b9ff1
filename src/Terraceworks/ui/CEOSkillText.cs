using System.Globalization;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.RefData;

namespace Terraceworks.UI;

/// <summary>The skill lines of a CEO at its level, shared by the CEO row and the CEO detail.</summary>
public static class CEOSkillText
{
    public static string Of(CEOInfo info)
    {
        if (info == null) return "";
        var lines = new List<string>();
        foreach (var skill in info.skillList)
        {
            if (skill == null) continue;
            float value = skill.Add * info.Lv;
            // Every kind but the flat one reads as a percentage.
            if ((int)skill.CEOSkillType != 0) value *= 100f;
            // A negative skill of an unhired CEO is -0: it reads "+0", not "+-0".
            if (value == 0f) value = 0f;
            string shown = value >= 0 ? "+" + value.ToString(CultureInfo.InvariantCulture) : value.ToString(CultureInfo.InvariantCulture);
            lines.Add(Util.Format(skill.Desc, new object[] { shown }));
        }
        return string.Join("\n", lines);
    }

    public static string Cost(CEOInfo info) => ToolMgr.Instance.ACNum(info.GetCost(), false, 3);
}
