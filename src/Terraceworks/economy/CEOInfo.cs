using System.Globalization;
using Terraceworks.Platform;
using Terraceworks.RefData;
using Terraceworks.Core;

namespace Terraceworks.Economy;

/// <summary>One CEO: hired level 1..5 (0 = not hired) and the skills it brings.</summary>
public class CEOInfo
{
    public const string CEO_LV_KEY = "CEOLv_";
    public const int MAX_LV = 5;

    public RefCEO refCEO;
    private int m_lv;
    public List<RefCEOSkill> skillList = new();

    public CEOInfo(RefCEO _refCEO)
    {
        refCEO = _refCEO;
        m_lv = LocalSave.GetInt(CEO_LV_KEY + refCEO.Index.ToString(CultureInfo.InvariantCulture), 0);
        ReadSkills(refCEO.Skills);
    }

    private void ReadSkills(string skills)
    {
        if (string.IsNullOrWhiteSpace(skills)) return;
        foreach (var piece in skills.Split(','))
        {
            // One bad piece of table text costs that skill only, not the whole CEO list.
            if (!int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index))
            {
                Log.Error("RefCEO " + refCEO.Index + " Skills: \"" + piece + "\" is not a skill index, skipped");
                continue;
            }
            var skill = RefCEOSkill.GetRef(index);
            if (skill != null) skillList.Add(skill);
        }
    }

    public int Lv
    {
        get => m_lv;
        set
        {
            m_lv = value;
            LocalSave.SetInt(CEO_LV_KEY + refCEO.Index.ToString(CultureInfo.InvariantCulture), value);
        }
    }

    /// <summary>Diamonds for the next level: Cost from 1 to 2, two more for each level after.</summary>
    public double GetCost() => refCEO.Cost + 2 * m_lv - 2;

    public bool CanUpgrade() => CurrencyMgr.Instance.Diamond >= GetCost();

    public bool IsMax() => m_lv > MAX_LV - 1;

    public void Upgrade(bool free)
    {
        if (!CanUpgrade() && !free) return;
        if (!free) CurrencyMgr.Instance.AddDiamond(-GetCost());
        Lv = m_lv + 1;
        Send.SendMsg(SendType.CEOUpgrade, Send.EMPTY);
    }

    public float GetSkillAddition(RefCEOSkill refSkill) => refSkill.Add * m_lv;

    public string GetName() => refCEO.Name;

    public string GetCEOIcon() => refCEO.Icon;
}
