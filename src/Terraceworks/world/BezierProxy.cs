using System.Numerics;
using Terraceworks.Economy;
using Terraceworks.Platform;

namespace SampleView;

/// <summary>One curved hop of a scene object to a point, reused by <see cref="BezierMgr"/> once it ends.</summary>
public class BezierProxy
{
    public bool inUse;
    public float curTime;
    public Transform item;
    public Vector3 target;
    public float height;
    public float flyTime;
    public Action action;
    public Vector3[] path;
    public bool isLocal;
    public Vector3 firstPos;

    /// <summary>Changes with every new flight, so the manager can tell a reused record from the one it saw.</summary>
    internal int flight;

    private readonly Vector3[] m_track = new Vector3[3];
    private readonly Vector3[] m_controls = new Vector3[5];

    public void SetFollow(Transform _item, Vector3 _target, float _height, float _time, Action _action, bool isLocal)
    {
        flight++;
        item = _item;
        target = _target;
        height = _height;
        flyTime = _time;
        action = _action;
        this.isLocal = isLocal;
        firstPos = isLocal ? _item.localPosition : _item.position;
        curTime = 0f;
        inUse = _time > 0f;
        path = GetPath();
    }

    /// <summary>Start, a point half way and <see cref="height"/> up, and the target, sampled into 31 points.</summary>
    public Vector3[] GetPath()
    {
        var d = target - firstPos;
        float len = d.Length();
        // A hop on the spot goes straight up and down.
        var along = len > 1e-6f ? d / len * (len / 2f) : Vector3.Zero;
        m_track[0] = firstPos;
        m_track[1] = firstPos + along + new Vector3(0f, height, 0f);
        m_track[2] = target;
        Bezier.PathControlPointGenerator(m_track, m_controls);
        // The buffer is reused: every flight samples the same number of points.
        if (path == null || path.Length != m_track.Length * Bezier.baseCount + 1) path = new Vector3[m_track.Length * Bezier.baseCount + 1];
        Bezier.GetTrackPoint(m_track, m_controls, path);
        return path;
    }

    /// <summary>
    /// One frame of the flight at the factory speed. On arrival the item is put exactly on the
    /// target, the record goes back to the manager's idle list and the callback runs, once.
    /// </summary>
    public void OnUpdate()
    {
        if (!inUse) return;
        curTime += Engine.Clock.DeltaTime * FactoryMgr.Instance.GetBoostSpeedMul();
        Place(Bezier.Interp(path, curTime / flyTime));
        if (curTime < flyTime) return;
        inUse = false;
        curTime = 0f;
        Place(target);
        // Idle again before the callback, which may well start the item's next hop on this record.
        var callback = action;
        action = null;
        BezierMgr.Instance.Release(this);
        if (callback == null) return;
        try { callback(); }
        catch (Exception ex) { Engine.ReportFailure("BezierMgr flight callback", ex); }
    }

    private void Place(Vector3 p)
    {
        if (item == null || item.IsDestroyed) return;
        if (isLocal) item.localPosition = p;
        else item.position = p;
    }
}
