using System.Numerics;

namespace Terraceworks.Platform.Navigation;

/// <summary>
/// Walks its object over the <see cref="NavSurface"/> above it in the tree towards
/// <see cref="destination"/> at up to <see cref="speed"/>, around houses and never off a terrace.
/// Setting the same destination again (every frame, as walkers do) costs nothing; a new one, or the
/// object being moved by something else (a hop, a tween, a new parent), plans again.
/// </summary>
public sealed class NavAgent : Behaviour
{
    /// <summary>Maximum speed, units per second of game time.</summary>
    public float speed = 2f;
    /// <summary>Degrees per second the walker turns to face its way.</summary>
    public float angularSpeed = 720f;
    /// <summary>It stops this far short of the destination.</summary>
    public float stoppingDistance;
    public bool updateRotation = true;
    /// <summary>The can-move switch: while set it stands still and keeps its path.</summary>
    public bool isStopped;

    private const float SAME_POINT = 1e-4f;

    private readonly List<Vector3> m_corners = new(32);
    private readonly List<float> m_tail = new(32);
    private int m_next;
    private Vector3 m_pos;          // in the surface's frame
    private Vector3 m_goal;         // in the surface's frame
    private Vector3 m_request;      // as asked, in world space
    private bool m_hasRequest;
    private bool m_needsPlan;
    private int m_requestSurfaceVersion = -1;
    private int m_writtenVersion = -1;
    private int m_planVersion = -1;
    private NavSurface m_surface;
    private Transform m_surfaceParentSeen;
    private bool m_surfaceSearched;
    private float m_yaw;           // about y, in the surface's frame
    private bool m_yawDirty = true;
    private Vector3 m_localVelocity;
    private Transform m_frameParent;
    private int m_frameParentVersion = -1, m_frameSurfaceVersion = -1;
    private Matrix4x4 m_surfaceToParent;
    private Quaternion m_surfaceToParentRotation;

    public Vector3 destination
    {
        get => m_hasRequest ? m_request : transform?.position ?? default;
        set => SetDestination(value);
    }

    public NavPathStatus pathStatus { get; private set; }

    /// <summary>True while it has somewhere to walk to (a path that is not used up).</summary>
    public bool hasPath => m_hasRequest && pathStatus is NavPathStatus.Complete or NavPathStatus.Partial && m_next < m_corners.Count;

    /// <summary>Distance still to walk along the path; infinity when the destination cannot be reached.</summary>
    public float remainingDistance
    {
        get
        {
            if (!m_hasRequest) return 0f;
            Refresh();
            if (pathStatus == NavPathStatus.Unreachable) return float.PositiveInfinity;
            if (m_next >= m_corners.Count) return 0f;
            return Vector3.Distance(m_pos, m_corners[m_next]) + m_tail[m_next];
        }
    }

    /// <summary>At the end of a walkable path, within the stopping distance.</summary>
    public bool isArrived
    {
        get
        {
            if (!m_hasRequest) return false;
            Refresh();
            if (pathStatus == NavPathStatus.Unreachable) return false;
            return m_next >= m_corners.Count || (stoppingDistance > 0f && remainingDistance <= stoppingDistance + SAME_POINT);
        }
    }

    /// <summary>World velocity of the last frame.</summary>
    public Vector3 velocity
    {
        get
        {
            var s = m_surface;
            return s == null || m_localVelocity == Vector3.Zero ? Vector3.Zero : Vector3.TransformNormal(m_localVelocity, s.transform.localToWorldMatrix);
        }
    }

    public NavSurface surface => ResolveSurface();

    /// <summary>Walk towards a world point. False when no walkable way leads there.</summary>
    public bool SetDestination(Vector3 target)
    {
        var s = ResolveSurface();
        int sv = s?.Version ?? -1;
        int surfaceTransformVersion = s?.transform.Version ?? 0;
        if (m_hasRequest && sv == m_planVersion && surfaceTransformVersion == m_requestSurfaceVersion
            && Vector3.DistanceSquared(target, m_request) < SAME_POINT * SAME_POINT)
            return pathStatus != NavPathStatus.Unreachable;
        m_request = target;
        m_hasRequest = true;
        m_requestSurfaceVersion = surfaceTransformVersion;
        m_needsPlan = true;
        Plan();
        return pathStatus != NavPathStatus.Unreachable;
    }

    /// <summary>Forgets the destination; it stands where it is.</summary>
    public void ResetPath()
    {
        m_hasRequest = false;
        m_needsPlan = false;
        m_corners.Clear();
        m_tail.Clear();
        m_next = 0;
        pathStatus = NavPathStatus.None;
        m_localVelocity = Vector3.Zero;
    }

    /// <summary>Puts it on the nearest walkable point to a world position, keeping its destination.</summary>
    public bool Warp(Vector3 worldPosition)
    {
        var s = ResolveSurface();
        if (s == null) return false;
        var local = ToSurface(s, worldPosition);
        if (s.Mesh.FindPolygon(local, out var onMesh, out _) < 0) return false;
        m_pos = onMesh;
        Write(s, default, 0f);
        if (m_hasRequest) m_needsPlan = true;
        return true;
    }

    protected override void OnEnable()
    {
        // Whatever moved it while it was off (a pool, a tween) is read again on the next step.
        m_writtenVersion = -1;
    }

    protected override void Update()
    {
        var s = ResolveSurface();
        // Held (riding a shelf, queueing) it is not followed: where it was carried to is read, and
        // the way planned again, only once it may walk.
        if (s == null || isStopped || speed <= 0f || !m_hasRequest)
        {
            m_localVelocity = Vector3.Zero;
            return;
        }
        if (transform.Version != m_writtenVersion) ReadBack(s);
        if (m_needsPlan || m_planVersion != s.Version) Plan();
        if (m_next >= m_corners.Count || (stoppingDistance > 0f && remainingDistance <= stoppingDistance))
        {
            m_localVelocity = Vector3.Zero;
            return;
        }
        float dt = Engine.Clock.DeltaTime;
        if (dt <= 0f) return;
        float step = speed * dt;
        var before = m_pos;
        Vector3 heading = default;
        float stopAt = stoppingDistance;
        while (step > 0f && m_next < m_corners.Count)
        {
            var c = m_corners[m_next];
            var d = c - m_pos;
            float len = d.Length();
            // Stop short on the last leg when asked to.
            float usable = m_next == m_corners.Count - 1 ? Math.Max(0f, len - stopAt) : len;
            if (len > 1e-6f) heading = d / len;
            if (usable <= step)
            {
                if (usable < len) { m_pos += heading * usable; step = 0f; break; }
                m_pos = c;
                step -= len;
                m_next++;
            }
            else
            {
                m_pos += heading * step;
                step = 0f;
            }
        }
        m_localVelocity = (m_pos - before) / dt;
        Write(s, heading, dt);
    }

    // Brings position and path up to date for a question asked between steps.
    private void Refresh()
    {
        if (transform.Version != m_writtenVersion)
        {
            var s = ResolveSurface();
            if (s != null) ReadBack(s);
        }
        if (m_needsPlan) Plan();
    }

    private void Plan()
    {
        m_needsPlan = false;
        m_corners.Clear();
        m_tail.Clear();
        m_next = 0;
        var s = ResolveSurface();
        if (s == null) { pathStatus = NavPathStatus.Unreachable; return; }
        m_planVersion = s.Version;
        if (transform.Version != m_writtenVersion) ReadBack(s, replan: false);
        m_goal = ToSurface(s, m_request);
        pathStatus = s.Mesh.FindPath(m_pos, m_goal, m_corners);
        float acc = 0f;
        for (int i = m_corners.Count - 1; i >= 0; i--)
        {
            m_tail.Add(acc);
            if (i > 0) acc += Vector3.Distance(m_corners[i], m_corners[i - 1]);
        }
        m_tail.Reverse();
    }

    // Something else moved the object: take its position as ours, and plan from there if it really moved.
    private void ReadBack(NavSurface s, bool replan = true)
    {
        var local = ToSurface(s, transform.position);
        bool moved = Vector3.DistanceSquared(local, m_pos) > SAME_POINT * SAME_POINT;
        m_pos = local;
        var f = Vector3.TransformNormal(transform.forward, s.transform.worldToLocalMatrix);
        if (f.X * f.X + f.Z * f.Z > 1e-8f) m_yaw = MathF.Atan2(-f.X, -f.Z);
        m_yawDirty = true;
        m_writtenVersion = transform.Version;
        if (replan && moved && m_hasRequest) m_needsPlan = true;
    }

    // Surface frame to the parent's frame, cached while neither moves: a step is then one
    // matrix-vector product, and a turn one quaternion product, however deep the walker sits.
    private void Write(NavSurface s, Vector3 heading, float dt)
    {
        var t = transform;
        var parent = t.parent;
        int pv = parent?.Version ?? 0, sv = s.transform.Version;
        if (parent != m_frameParent || pv != m_frameParentVersion || sv != m_frameSurfaceVersion)
        {
            m_frameParent = parent;
            m_frameParentVersion = pv;
            m_frameSurfaceVersion = sv;
            var w2p = parent?.worldToLocalMatrix ?? Matrix4x4.Identity;
            m_surfaceToParent = s.transform.localToWorldMatrix * w2p;
            m_surfaceToParentRotation = parent == null ? s.transform.rotation : Quaternion.Inverse(parent.rotation) * s.transform.rotation;
        }
        t.localPosition = Vector3.Transform(m_pos, m_surfaceToParent);
        if (updateRotation && heading.X * heading.X + heading.Z * heading.Z > 1e-8f)
        {
            float target = MathF.Atan2(-heading.X, -heading.Z);
            float delta = target - m_yaw;
            while (delta > MathF.PI) delta -= 2f * MathF.PI;
            while (delta < -MathF.PI) delta += 2f * MathF.PI;
            if (MathF.Abs(delta) > 1e-5f || m_yawDirty)
            {
                float maxTurn = angularSpeed * MathUtil.Deg2Rad * dt;
                m_yaw += Math.Clamp(delta, -maxTurn, maxTurn);
                t.localRotation = m_surfaceToParentRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, m_yaw);
                m_yawDirty = false;
            }
        }
        m_writtenVersion = t.Version;
    }

    private static Vector3 ToSurface(NavSurface s, Vector3 world) => Vector3.Transform(world, s.transform.worldToLocalMatrix);


    private NavSurface ResolveSurface()
    {
        var parent = transform?.parent;
        if (m_surfaceSearched && parent == m_surfaceParentSeen && (m_surface == null || !m_surface.IsDestroyed)) return m_surface;
        var found = GetComponentInParent<NavSurface>();
        if (found != m_surface)
        {
            m_surface = found;
            m_writtenVersion = -1;
            if (m_hasRequest) m_needsPlan = true;
        }
        m_surfaceParentSeen = parent;
        m_surfaceSearched = true;
        return m_surface;
    }
}
