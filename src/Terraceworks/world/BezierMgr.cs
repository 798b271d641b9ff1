using System.Numerics;
using Terraceworks.Core;
using Terraceworks.Platform;

namespace SampleView;

/// <summary>
/// Runs every curved hop in progress once a frame at the factory speed, and keeps finished flight
/// records for the next ones. A new hop of an item replaces the one it is on, without its callback.
/// </summary>
public class BezierMgr : Singleton<BezierMgr>
{
    public List<BezierProxy> ListUse = new();
    public List<BezierProxy> ListUnUse = new();

    // The flights of this frame, taken before any of them runs: one that ends (and whose callback
    // starts another) leaves the others' turn alone.
    private (BezierProxy proxy, int flight)[] m_frame = new (BezierProxy, int)[8];

    public void AddFollow(Transform _item, Vector3 _target, float _height, float _time, Action _action, bool isLocal)
    {
        if (_item == null)
        {
            Log.Error("BezierMgr.AddFollow: no item to move");
            return;
        }
        for (int i = ListUse.Count - 1; i >= 0; i--)
        {
            var old = ListUse[i];
            if (old.item != _item) continue;
            Stop(old);
            ListUse.RemoveAt(i);
            ListUnUse.Add(old);
        }
        BezierProxy proxy;
        if (ListUnUse.Count > 0)
        {
            proxy = ListUnUse[0];
            ListUnUse.RemoveAt(0);
        }
        else proxy = new BezierProxy();
        ListUse.Add(proxy);
        proxy.SetFollow(_item, _target, _height, _time, _action, isLocal);
    }

    public void Update()
    {
        int count = ListUse.Count;
        if (count == 0) return;
        if (m_frame.Length < count) m_frame = new (BezierProxy, int)[Math.Max(count, m_frame.Length * 2)];
        for (int i = 0; i < count; i++) m_frame[i] = (ListUse[i], ListUse[i].flight);
        for (int i = 0; i < count; i++)
        {
            var (proxy, flight) = m_frame[i];
            m_frame[i] = default;
            if (proxy.flight != flight || !proxy.inUse) continue;
            try { proxy.OnUpdate(); }
            catch (Exception ex)
            {
                Engine.ReportFailure("BezierProxy.OnUpdate", ex);
                proxy.inUse = false;
                proxy.action = null;
                Release(proxy);
            }
        }
    }

    /// <summary>A finished flight's record goes from the flights in progress to the idle ones.</summary>
    internal void Release(BezierProxy proxy)
    {
        if (ListUse.Remove(proxy) && !ListUnUse.Contains(proxy)) ListUnUse.Add(proxy);
    }

    private static void Stop(BezierProxy proxy)
    {
        proxy.inUse = false;
        proxy.curTime = 0f;
        proxy.action = null;
    }
}
