/*
 * Holds the CEOs built from the table, sells hires for diamonds and keeps one summed bonus per
 * skill kind for quick lookup. Hiring is an upgrade from level 0 to 1: both hire paths end in
 * CEOInfo.Upgrade, which sends CEOUpgrade, and the handler registered in Init then rebuilds the
 * sums. Init must run first, as it loads the hire count and the list.
 */
using Terraceworks.Platform;
using Terraceworks.Core;
using Terraceworks.RefData;

namespace Terraceworks.Economy;

/// <summary>The CEOs, the count of paid hires and the summed skill additions by kind.</summary>
public class CEOMgr : Singleton<CEOMgr>
{
    public const string HIRE_CEO_COUNT_KEY = "HireCEOCount";
    public const int HIRE_COST_STEP = 20;

    private int m_hireCount;
    public List<CEOInfo> infoList = new();
    public Dictionary<CEOSkillType, float> additionDic = new();

    public int HireCount
    {
        get => m_hireCount;
        set
        {
            m_hireCount = value;
            LocalSave.SetInt(HIRE_CEO_COUNT_KEY, value);
        }
    }

    public void Init()
    {
        m_hireCount = LocalSave.GetInt(HIRE_CEO_COUNT_KEY, 0);
        InitList();
        Send.RegisterMsg(SendType.CEOUpgrade, CEOUpgrade);
    }

    public void InitList()
    {
        infoList = new List<CEOInfo>();
        foreach (var row in RefCEO.cacheMap.Values) infoList.Add(new CEOInfo(row));
        RefreshAddition();
    }

    public void InitMsg() => Send.RegisterMsg(SendType.CEOUpgrade, CEOUpgrade);

    public void ClearMsg() => Send.UnregisterMsg(SendType.CEOUpgrade, CEOUpgrade);

    public void Clear() => Send.UnregisterMsg(SendType.CEOUpgrade, CEOUpgrade);

    public void CEOUpgrade(object[] objs) => RefreshAddition();

    public void RefreshAddition()
    {
        // Sums are reset before adding, or each refresh would count old levels again. Skills of
        // one kind add up across CEOs: 0.1 at level 3 and 0.2 at level 1 give 0.5, and an unhired
        // CEO adds 0.
        foreach (var key in additionDic.Keys.ToList()) additionDic[key] = 0f;
        foreach (var ceo in infoList)
        {
            foreach (var skill in ceo.skillList)
            {
                additionDic.TryGetValue(skill.CEOSkillType, out float v);
                additionDic[skill.CEOSkillType] = v + skill.Add * ceo.Lv;
            }
        }
    }

    public float GetTypeAddition(CEOSkillType skillType) =>
        additionDic.TryGetValue(skillType, out float v) ? v : 0f;

    /// <summary>20 per building id, or 20 per hire already made for the random hire (id 0).</summary>
    public double GetHireCost(int buidingID) => HIRE_COST_STEP * (buidingID == 0 ? m_hireCount : buidingID);

    public bool CanHire(int buidingID) => CurrencyMgr.Instance.Diamond >= GetHireCost(buidingID);

    public bool HasCEOLock() => infoList.Any(c => c.Lv == 0);

    /// <summary>Hires one of the CEOs not yet hired, weighted by probability; the first hire is the first of the table.</summary>
    public void RandomHire(bool fix)
    {
        if (!CanHire(0) && !fix) return;
        var open = new List<CEOInfo>();
        int total = 0;
        foreach (var ceo in infoList)
        {
            if (ceo.Lv != 0) continue;
            open.Add(ceo);
            total += ceo.refCEO.Probability;
        }
        // Returning before the charge keeps the diamonds when everyone is already hired.
        if (open.Count == 0) return;

        if (!fix)
        {
            // Paid before the count rises, so the charge equals the price CanHire tested: 0, then
            // 20, then 40. A fix hire skips both and leaves the next price unchanged.
            CurrencyMgr.Instance.AddDiamond(-HIRE_COST_STEP * m_hireCount);
            HireCount = m_hireCount + 1;
        }

        CEOInfo chosen;
        // The count was raised above, so the first paid hire sees 1 here.
        if (m_hireCount == 1)
        {
            chosen = open[0];
        }
        else
        {
            // The first CEO whose running sum reaches r wins: with weights 10, 30 and 60, r = 35
            // passes 10, stops at 40 and picks the second.
            int r = ToolMgr.Instance.RangeWithMax(1, total);
            chosen = open[open.Count - 1];
            int running = 0;
            foreach (var ceo in open)
            {
                running += ceo.refCEO.Probability;
                if (running >= r) { chosen = ceo; break; }
            }
        }
        chosen.Upgrade(true);
    }

    /// <summary>
    /// Does not test the balance, so call CanHire with the same building id first.
    /// </summary>
    public void HireCEO(CEOInfo ceoInfo)
    {
        CurrencyMgr.Instance.AddDiamond(-GetHireCost(ceoInfo.refCEO.BuildingID));
        ceoInfo.Upgrade(true);
    }

    public CEOInfo GetInfo(int index) => infoList.FirstOrDefault(c => c.refCEO.Index == index);

    public bool CanUnlockOrUpgrade()
    {
        foreach (var ceo in infoList)
        {
            // A hired CEO is judged by its upgrade price, an unhired one by its building's hire
            // price.
            if (ceo.Lv > 0 ? ceo.CanUpgrade() : CanHire(ceo.refCEO.BuildingID)) return true;
        }
        return false;
    }
}
