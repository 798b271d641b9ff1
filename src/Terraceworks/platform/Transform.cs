using System.Numerics;

namespace Terraceworks.Platform;

/// <summary>
/// Position, rotation and scale relative to the parent, and the parent-child tree.
/// Rotations as System.Numerics builds them, y up; an unrotated object faces -z (its <see cref="forward"/>).
/// The camera shows the world left-handed: looking along +z, +x is on the right (see <see cref="Camera"/>).
/// </summary>
public class Transform : Component
{
    private Vector3 m_localPosition;
    private Quaternion m_localRotation = Quaternion.Identity;
    private Vector3 m_localScale = Vector3.One;
    private Transform m_parent;
    private readonly List<Transform> m_children = new();
    private Matrix4x4 m_world = Matrix4x4.Identity;
    private bool m_worldDirty = true;
    private int m_version;
    // Scene order asks for sibling indices often: each child list has a stamp that changes with it,
    // and a child's cached index holds while the stamp it was taken at does.
    private int m_childrenStamp;
    private int m_siblingIndex;
    private int m_siblingStamp = -1;

    public Transform parent => m_parent;
    public int childCount => m_children.Count;
    public Transform GetChild(int index) => index >= 0 && index < m_children.Count ? m_children[index] : null;
    public IReadOnlyList<Transform> Children => m_children;

    /// <summary>Changes whenever this transform or any ancestor moves; lets caches notice.</summary>
    public int Version
    {
        get
        {
            // Read only when clean, so a transform still dirty has had its version read by nobody
            // since it moved, and a second move need not walk below it again (see MarkDirty).
            if (m_worldDirty) ComputeWorld();
            return m_version;
        }
    }

    public Vector3 localPosition
    {
        get => m_localPosition;
        set
        {
            // Setting the value it already has moves nothing: caches keyed on the version stay valid.
            if (m_localPosition == value) return;
            m_localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => m_localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (m_localRotation == q) return;
            m_localRotation = q;
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => m_localScale;
        set
        {
            if (m_localScale == value) return;
            m_localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (x pitch, y yaw, z roll).</summary>
    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(m_localRotation);
        set => localRotation = MathUtil.FromEuler(value);
    }

    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.FromEuler(value);
    }

    public Matrix4x4 localToWorldMatrix => WorldMatrix;

    /// <summary>The cached local-to-world matrix, recomputed only after this transform or an ancestor moved.</summary>
    internal ref readonly Matrix4x4 WorldMatrix
    {
        get
        {
            if (m_worldDirty) ComputeWorld();
            return ref m_world;
        }
    }

    private void ComputeWorld()
    {
        // Scale, then rotate, then translate, written out in one go: the same numbers as multiplying
        // the three matrices, without the two products.
        var q = m_localRotation;
        var s = m_localScale;
        var p = m_localPosition;
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        float xy = q.X * q.Y, wz = q.Z * q.W, xz = q.Z * q.X;
        float wy = q.Y * q.W, yz = q.Y * q.Z, wx = q.X * q.W;
        var local = new Matrix4x4(
            s.X * (1f - 2f * (yy + zz)), s.X * (2f * (xy + wz)), s.X * (2f * (xz - wy)), 0f,
            s.Y * (2f * (xy - wz)), s.Y * (1f - 2f * (zz + xx)), s.Y * (2f * (yz + wx)), 0f,
            s.Z * (2f * (xz + wy)), s.Z * (2f * (yz - wx)), s.Z * (1f - 2f * (yy + xx)), 0f,
            p.X, p.Y, p.Z, 1f);
        m_world = m_parent == null ? local : local * m_parent.WorldMatrix;
        m_worldDirty = false;
    }

    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => WorldMatrix.Translation;
        set => localPosition = m_parent == null ? value : Vector3.Transform(value, m_parent.worldToLocalMatrix);
    }

    public Quaternion rotation
    {
        // q1 * q2 applies q2 first, so a child's world rotation is parent * local.
        get => m_parent == null ? m_localRotation : Quaternion.Normalize(m_parent.rotation * m_localRotation);
        set => localRotation = m_parent == null ? value : Quaternion.Inverse(m_parent.rotation) * value;
    }

    /// <summary>World scale, ignoring skew.</summary>
    public Vector3 lossyScale => m_parent == null ? m_localScale : m_localScale * m_parent.lossyScale;

    public Vector3 forward => Vector3.Transform(-Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 dir) => Vector3.Transform(dir, rotation);

    public void Translate(Vector3 delta) => position += delta;

    public void Rotate(Vector3 eulerDegrees) => localRotation = m_localRotation * MathUtil.FromEuler(eulerDegrees);

    /// <summary>Turns the object so its forward points at the target.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = MathUtil.LookRotation(Vector3.Normalize(dir), worldUp);
    }

    public void LookAt(Transform target) { if (target != null) LookAt(target.position); }

    public void SetParent(Transform newParent) => SetParent(newParent, true);

    /// <summary>Moves the transform under a new parent (null: a root of the scene).</summary>
    public void SetParent(Transform newParent, bool worldPositionStays)
    {
        if (newParent == m_parent) return;
        for (var p = newParent; p != null; p = p.m_parent)
            if (p == this) { Log.Error("SetParent: cannot parent " + name + " under its own child"); return; }

        Vector3 worldPos = position;
        Quaternion worldRot = rotation;
        Vector3 worldScale = lossyScale;
        bool wasActive = gameObject.activeInHierarchy;

        if (m_parent != null) m_parent.RemoveChild(this);
        else Engine.Scene.RemoveRoot(gameObject);
        m_parent = newParent;
        if (m_parent != null) m_parent.AddChild(this);
        else Engine.Scene.AddRoot(gameObject);

        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
            var ps = m_parent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        MarkDirty();
        OnParentChanged();

        bool nowActive = gameObject.activeInHierarchy;
        if (wasActive != nowActive) Engine.Scene.TrackTree(gameObject, nowActive);
        else if (nowActive) Engine.Scene.Reorder(gameObject);
        if (wasActive != nowActive && !Engine.Scene.IsConstructing(gameObject)) Engine.Scene.PropagateActivation(gameObject, nowActive);
    }

    private static float SafeDiv(float a, float b) => Math.Abs(b) < 1e-9f ? a : a / b;

    /// <summary>Hook for derived transforms (interface rects re-layout on a new parent).</summary>
    protected virtual void OnParentChanged() { }

    /// <summary>Makes room for this many children at once (a parent about to hold a crowd).</summary>
    public void EnsureChildCapacity(int count) => m_children.EnsureCapacity(count);

    private void AddChild(Transform child)
    {
        m_children.Add(child);
        m_childrenStamp = Engine.Scene.NextOrderStamp();
    }

    private void RemoveChild(Transform child)
    {
        m_children.Remove(child);
        m_childrenStamp = Engine.Scene.NextOrderStamp();
    }

    /// <summary>The sibling index, from a cache that re-indexes a child list only after it changed.</summary>
    internal int CachedSiblingIndex()
    {
        if (m_parent == null) return Engine.Scene.CachedRootIndex(this);
        if (m_siblingStamp != m_parent.m_childrenStamp) m_parent.IndexChildren();
        return m_siblingIndex;
    }

    private void IndexChildren()
    {
        for (int i = 0; i < m_children.Count; i++) m_children[i].SetSiblingCache(i, m_childrenStamp);
    }

    internal void SetSiblingCache(int index, int stamp)
    {
        m_siblingIndex = index;
        m_siblingStamp = stamp;
    }

    internal bool HasSiblingCache(int stamp) => m_siblingStamp == stamp;

    internal int SiblingCache => m_siblingIndex;

    public int GetSiblingIndex() => m_parent == null ? Engine.Scene.RootIndex(gameObject) : m_parent.m_children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        int before = GetSiblingIndex();
        if (m_parent == null) Engine.Scene.SetRootIndex(gameObject, index);
        else
        {
            var list = m_parent.m_children;
            list.Remove(this);
            index = Math.Clamp(index, 0, list.Count);
            list.Insert(index, this);
            m_parent.m_childrenStamp = Engine.Scene.NextOrderStamp();
        }
        if (GetSiblingIndex() != before && gameObject.activeInHierarchy) Engine.Scene.Reorder(gameObject);
        if (m_parent != null) OnSiblingOrderChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    protected virtual void OnSiblingOrderChanged() { }

    /// <summary>Finds a descendant by a path of child names such as "Panel/Title/Text".</summary>
    public Transform Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        Transform cur = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform next = null;
            foreach (var child in cur.m_children)
                if (child.gameObject.name == part) { next = child; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }

    /// <summary>Searches the whole subtree for a child of that name (depth first).</summary>
    public Transform FindDeep(string childName)
    {
        foreach (var child in m_children)
        {
            if (child.gameObject.name == childName) return child;
            var found = child.FindDeep(childName);
            if (found != null) return found;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.m_parent) if (t == other) return true;
        return false;
    }

    protected void MarkDirty()
    {
        m_version++;
        // Already dirty: so is everything below (only a clean parent's child is ever cleaned), and
        // no version down there has been read since (a read cleans), so walking it again would
        // change nothing a cache could have seen. A walker moved, then swung limb by limb, walks
        // its figure once.
        if (m_worldDirty) return;
        m_worldDirty = true;
        for (int i = 0; i < m_children.Count; i++) m_children[i].MarkDirty();
    }

    internal void DetachForDestroy()
    {
        if (m_parent != null) { m_parent.RemoveChild(this); m_parent = null; }
        else Engine.Scene.RemoveRoot(gameObject);
    }
}
