using System.Collections;

namespace Terraceworks.Platform;

/// <summary>
/// The live behaviours of one kind (enabled, on an active object), in scene order: roots in order,
/// depth first, component order. The scene adds and removes members as they change; reading the set
/// settles what changed since the last read, so a frame with no changes costs nothing and one with
/// changes costs those changes plus one quick pass over the list. Read it, do not hold on to it
/// across game code: the contents move as soon as the scene does.
/// </summary>
public sealed class SceneSet<T> : IReadOnlyList<T> where T : Behaviour
{
    private readonly List<T> m_items = new();
    // Members whose place is not known yet: new ones, and ones whose branch moved in the tree.
    private readonly List<T> m_pending = new();
    private readonly IComparer<Component> m_order;
    private readonly List<T> m_scratch = new();
    private readonly List<int> m_runs = new();
    private readonly SceneSlot m_slot;
    private int m_dead;
    private int m_pendingDead;
    private int m_version;

    internal SceneSet(IComparer<Component> order, SceneSlot slot)
    {
        m_order = order;
        m_slot = slot;
    }

    /// <summary>Changes whenever a member comes, goes or moves; lets caches notice.</summary>
    public int Version => m_version;

    public int Count { get { Settle(); return m_items.Count; } }

    public T this[int index] { get { Settle(); return m_items[index]; } }

    public List<T>.Enumerator GetEnumerator() { Settle(); return m_items.GetEnumerator(); }

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void CopyTo(T[] array, int index) { Settle(); m_items.CopyTo(array, index); }

    /// <summary>The members as they are now, for a pass that changes no membership while it reads them.</summary>
    internal ReadOnlySpan<T> Settled
    {
        get
        {
            Settle();
            return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_items);
        }
    }

    // Each behaviour carries its place in each set it can belong to (see SceneSlot):
    // >= 0 an index into m_items, <= -2 an index into m_pending, -1 not a member.
    private ref int Slot(T item)
    {
        if (m_slot == SceneSlot.Kind) return ref item.kindSlot;
        if (m_slot == SceneSlot.Update) return ref item.updateSlot;
        return ref item.sceneSlot;
    }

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
        else RemovePending(-2 - slot);
        slot = -1;
        m_version++;
    }

    // A set nobody reads for a while (colliders between ray casts) must not pile up the members
    // that came and went meanwhile: the last one is dropped at once, others once they are the most.
    private void RemovePending(int index)
    {
        if (index == m_pending.Count - 1)
        {
            m_pending.RemoveAt(index);
            return;
        }
        m_pending[index] = null;
        m_pendingDead++;
        if (m_pendingDead > 16 && m_pendingDead * 2 > m_pending.Count) CompactPending();
    }

    private void CompactPending()
    {
        int write = 0;
        for (int read = 0; read < m_pending.Count; read++)
        {
            var item = m_pending[read];
            if (item == null) continue;
            m_pending[write] = item;
            Slot(item) = -2 - write;
            write++;
        }
        m_pending.RemoveRange(write, m_pending.Count - write);
        m_pendingDead = 0;
    }

    /// <summary>Entries kept beyond the members (not yet settled); stays small however long the set goes unread.</summary>
    internal int Backlog => m_dead + m_pending.Count;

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
        m_pendingDead = 0;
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
        if (m_pendingDead > 0) CompactPending();
        int k = m_pending.Count;
        if (k == 0) return;
        if (k > 1) SortPending();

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

    // Pending members arrive in runs already in order (a branch switched on adds its members depth
    // first), so a natural merge sort costs about one comparison per member and run boundary.
    private void SortPending()
    {
        m_runs.Clear();
        m_runs.Add(0);
        for (int i = 1; i < m_pending.Count; i++)
            if (m_order.Compare(m_pending[i - 1], m_pending[i]) > 0) m_runs.Add(i);
        if (m_runs.Count == 1) return;
        m_runs.Add(m_pending.Count);

        var from = m_pending;
        var to = m_scratch;
        to.Clear();
        for (int i = 0; i < from.Count; i++) to.Add(null);
        while (m_runs.Count > 2)
        {
            int write = 0, r = 0;
            int kept = 0;
            for (; r + 2 < m_runs.Count; r += 2)
            {
                int a = m_runs[r], mid = m_runs[r + 1], end = m_runs[r + 2];
                m_runs[kept++] = a;
                int i = a, j = mid;
                while (i < mid && j < end)
                    to[write++] = m_order.Compare(from[i], from[j]) <= 0 ? from[i++] : from[j++];
                while (i < mid) to[write++] = from[i++];
                while (j < end) to[write++] = from[j++];
            }
            if (r + 1 < m_runs.Count)
            {
                // An odd run out: carried over as it is.
                m_runs[kept++] = m_runs[r];
                for (int i = m_runs[r]; i < m_runs[r + 1]; i++) to[write++] = from[i];
            }
            m_runs[kept++] = from.Count;
            m_runs.RemoveRange(kept, m_runs.Count - kept);
            (from, to) = (to, from);
        }
        if (!ReferenceEquals(from, m_pending))
            for (int i = 0; i < from.Count; i++) m_pending[i] = from[i];
        m_scratch.Clear();
    }

    /// <summary>First index below <paramref name="hi"/> whose member comes after <paramref name="x"/>.</summary>
    private int UpperBound(T x, int hi)
    {
        // Galloping down from hi: pending members that belong together (an object switched on
        // with its children) land next to each other, so most need one comparison, not log n.
        int lo = 0, step = 1, probe = hi - 1;
        while (probe >= 0 && m_order.Compare(m_items[probe], x) > 0)
        {
            hi = probe;
            probe -= step;
            step <<= 1;
        }
        lo = probe < 0 ? 0 : probe + 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (m_order.Compare(m_items[mid], x) > 0) hi = mid;
            else lo = mid + 1;
        }
        return lo;
    }
}
