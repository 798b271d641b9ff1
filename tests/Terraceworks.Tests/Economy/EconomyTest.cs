using Terraceworks.Hosting;
using Terraceworks.Platform;
using Terraceworks.Core;
using Terraceworks.Economy;

namespace Terraceworks.Tests.Economy;

/// <summary>
/// Starts the real game on the small fixture tables (three factories: 1 and 2 in world 100,
/// 3 in world 101; every product speed 1 but level 2 at 0.8 and level 25 at 2; level 24 missing)
/// and records messages.
/// </summary>
public abstract class EconomyTest : GameTest
{
    public static readonly string FixturePath = Path.Combine(AppContext.BaseDirectory, "Economy", "Resources");

    protected MemoryKeyValueStore Store = new();
    private readonly List<(SendType type, object[] objs)> m_sent = new();

    protected HeadlessGame StartFixture(DateTimeOffset? start = null, string resources = null)
    {
        var game = StartGame(new HeadlessOptions { ResourcesPath = resources ?? FixturePath, Store = Store, StartTime = start });
        return game;
    }

    protected static void SetFloor(IKeyValueStore store, int floorId, int level, int prestige = 0)
    {
        int factory = (floorId - 1) / 9 + 1;
        store.SetInt($"FLOOR_LEVEL_{floorId}_{factory}", level);
        if (prestige > 0) store.SetInt($"FLOOR_PRESTIGE_LEVEL_{floorId}_{factory}", prestige);
    }

    /// <summary>Starts recording the given messages (payloads in order of posting).</summary>
    protected void Record(params SendType[] types)
    {
        foreach (var t in types)
        {
            var type = t;
            Send.RegisterMsg(type, objs => m_sent.Add((type, objs)));
        }
    }

    protected List<object[]> Sent(SendType type) => m_sent.Where(m => m.type == type).Select(m => m.objs).ToList();

    protected List<SendType> SentOrder => m_sent.Select(m => m.type).ToList();

    protected void ClearSent() => m_sent.Clear();

    protected static FloorInfo Floor(int floorId)
    {
        int factory = (floorId - 1) / 9 + 1;
        return FactoryMgr.Instance.FactoryDic[factory].GetFloorInfoFromID(floorId);
    }

    protected static long Now => Engine.Clock.UtcNowSeconds;
}
