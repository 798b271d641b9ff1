using Terraceworks.Core;
using Terraceworks.RefData;
namespace Terraceworks.Progression;

/// <summary>The spin wheel: its wedges and the weighted draw of the winner.</summary>
public class SpinMgr : SingletonMonoBehavior<SpinMgr>
{
    public List<SpinInfo> infoList = new();
    public int totalProbability;

    public void Init() => InitDic();

    public void InitDic()
    {
        foreach (var row in RefSpin.cacheMap.Values)
        {
            infoList.Add(new SpinInfo(row));
            totalProbability += row.Probability;
        }
    }

    public void InitMsg() { }
    public void Clear() { }
    public void ClearMsg() { }

    /// <summary>Each wedge wins with its share of the total weight; a weight of 0 never wins.</summary>
    public int GetSpinIndex()
    {
        int r = ToolMgr.Instance.RangeWithMax(1, totalProbability);
        int sum = 0;
        foreach (var info in infoList)
        {
            sum += info.refSpin.Probability;
            if (sum >= r) return info.refSpin.Index;
        }
        return 0;
    }

    public SpinInfo GetSpinInfo(int index)
    {
        foreach (var info in infoList)
            if (info.refSpin.Index == index) return info;
        return null;
    }
}
