using Terraceworks.Core;
using Terraceworks.Economy;
namespace Terraceworks.App;

/// <summary>The run state that gates the per-frame simulation.</summary>
public class BattleMgr : Singleton<BattleMgr>
{
    public BattleState state = BattleState.Wait;

    public void Init() { }
    public void InitMsg() { }
    public void Clear() { }
    public void ClearMsg() { }

    /// <summary>Settles time spent away, then lets the simulation tick.</summary>
    public void StartBattle()
    {
        OfflineMgr.Instance.OnPause(false);
        state = BattleState.Game;
    }
}
