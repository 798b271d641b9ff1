using System.Collections;

namespace Terraceworks.Platform;

/// <summary>
/// The live behaviours of one kind (enabled, on an active object), in scene order: roots in order,
/// depth first, component order. The scene adds and removes members as they change; reading the set
/// settles what changed since the last read, so a frame with no changes costs nothing and a frame
/// with changes costs about as much as the changes. Read it, do not hold on to it across game code:
/// the contents move as soon as the scene does.
/// </summary>
public sealed class SceneSet<T> : IReadOnlyList<T> where T : Behaviour
{
    private readonly List<T> m_items = new();
    // Members whose place is not known yet: new ones, and ones whose branch moved in the tree.
    private readonly List<T> m_pending = new();
    private readonly IComparer<Component> m_order;
    private readonly bool m_usesKindSlot;
    private int m_dead;
    private int m_version;

    internal SceneSet(IComparer<Component> order, bool usesKindSlot)
    {
        m_order = order;
        m_usesKindSlot = usesKindSlot;
    }

    /// <summary>Changes whenever a member comes, goes or moves; lets caches notice.</summary>
    public int Version => m_version;

    public int Count { get { Settle(); return m_items.Count; } }

    public T this[int index] { get { Settle(); return m_items[index]; } }

    public List<T>.Enumerator GetEnumerator() { Settle(); return m_items.GetEnumerator(); }

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void CopyTo(T[] array, int index) { Settle(); m_items.CopyTo(array, index); }

    // Each behaviour carries its place in up to two sets (every behaviour, and its own kind):
    // >= 0 an index into m_items, <= -2 an index into m_pending, -1 not a member.
    private ref int Slot(T item) => ref m_usesKindSlot ? ref item.kindSlot : ref item.sceneSlot;

    internal void Add(T item)
    {
        ref int slot = ref Slot(item);
        if (slot != -1) return;
        slot = -2 - m_pending.Count;
        m_pending.Add(item);
        m_version++;
    }

    internal void Remove(T item)
    {
        ref int slot = ref Slot(item);
        if (slot == -1) return;
        if (slot >= 0) { m_items[slot] = null; m_dead++; }
        else m_pending[-2 - slot] = null;
        slot = -1;
        m_version++;
    }

    /// <summary>The member's branch moved in the tree: find its place again on the next read.</summary>
    internal void Reposition(T item)
    {
        ref int slot = ref Slot(item);
        if (slot < 0) return;
        m_items[slot] = null;
        m_dead++;
        slot = -2 - m_pending.Count;
        m_pending.Add(item);
        m_version++;
    }

    internal void Clear()
    {
        foreach (var item in m_items) if (item != null) Slot(item) = -1;
        foreach (var item in m_pending) if (item != null) Slot(item) = -1;
        m_items.Clear();
        m_pending.Clear();
        m_dead = 0;
        m_version++;
    }

    private void Settle()
    {
        if (m_dead == 0 && m_pending.Count == 0) return;
        if (m_dead > 0) Compact();
        if (m_pending.Count > 0) MergePending();
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < m_items.Count; read++)
        {
            var item = m_items[read];
            if (item == null) continue;
            m_items[write] = item;
            Slot(item) = write;
            write++;
        }
        m_items.RemoveRange(write, m_items.Count - write);
        m_dead = 0;
    }

    // Sorts the few pending members and slots each into the sorted list from the back, so the
    // comparisons are (pending x log members) and every member moves at most once.
    private void MergePending()
    {
        int write = 0;
        for (int read = 0; read < m_pending.Count; read++)
            if (m_pending[read] != null) m_pending[write++] = m_pending[read];
        m_pending.RemoveRange(write, m_pending.Count - write);
        int k = m_pending.Count;
        if (k == 0) return;
        if (k > 1) m_pending.Sort(m_order);

        int hi = m_items.Count;
        for (int i = 0; i < k; i++) m_items.Add(null);
        int dest = hi + k - 1;
        for (int p = k - 1; p >= 0; p--)
        {
            var x = m_pending[p];
            int pos = UpperBound(x, hi);
            for (int i = hi - 1; i >= pos; i--)
            {
                var moved = m_items[i];
                m_items[dest] = moved;
                Slot(moved) = dest;
                dest--;
            }
            m_items[dest] = x;
            Slot(x) = dest;
            dest--;
            hi = pos;
        }
        m_pending.Clear();
    }

    /// <summary>First index below <paramref name="hi"/> whose member comes after <paramref name="x"/>.</summary>
    private int UpperBound(T x, int hi)
    {
        int lo = 0;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (m_order.Compare(m_items[mid], x) > 0) hi = mid;
            else lo = mid + 1;
        }
        return lo;
    }
}
