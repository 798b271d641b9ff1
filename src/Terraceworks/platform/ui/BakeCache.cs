using System.Runtime.CompilerServices;

namespace Terraceworks.Platform.UI;

/// <summary>A rectangle handed out by <see cref="ShelfPacker"/>, in the packer's own coordinates.</summary>
public readonly record struct PackedCell(int x, int y, int width, int height);

/// <summary>
/// Packs rectangles into a fixed region shelf by shelf, left to right, a new shelf under the tallest
/// cell of the last. Cells are never freed one by one: when the region is full the owner starts over
/// with <see cref="Reset"/>.
/// </summary>
public sealed class ShelfPacker
{
    private readonly int m_width, m_height, m_gap;
    private int m_x, m_y, m_shelfHeight;

    public ShelfPacker(int width, int height, int gap = 1)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a packing region needs a positive size, got " + width + "x" + height);
        m_width = width; m_height = height; m_gap = Math.Max(0, gap);
    }

    public int Width => m_width;
    public int Height => m_height;

    /// <summary>Rows taken so far, the current shelf included.</summary>
    public int UsedRows => m_y + m_shelfHeight;

    /// <summary>Room for a w by h cell; false when it can never fit or the region is full.</summary>
    public bool TryAllocate(int w, int h, out PackedCell cell)
    {
        cell = default;
        if (w <= 0 || h <= 0 || w > m_width || h > m_height) return false;
        int x = m_x, y = m_y, shelf = m_shelfHeight;
        if (x + w > m_width) { y += shelf + m_gap; x = 0; shelf = 0; }
        if (y + h > m_height) return false;
        cell = new PackedCell(x, y, w, h);
        m_x = x + w + m_gap;
        m_y = y;
        m_shelfHeight = Math.Max(shelf, h);
        return true;
    }

    public void Reset() { m_x = m_y = m_shelfHeight = 0; }
}

/// <summary>A drawing kept as a picture: its cell and where it sits against the widget's corner.</summary>
public sealed class BakedPicture
{
    public PackedCell cell;
    /// <summary>Where the picture's corner sits relative to the widget's own corner, in pixels.</summary>
    public int originX, originY;
    public long lastUsed;
}

/// <summary>
/// Remembers drawings kept as pictures: which appearance already sits in which cell, and for each
/// widget whether its appearance has held still for some frames. A widget that keeps its look is
/// worth drawing once and copying after; one that moves in size, colour or fade every frame, or a
/// number that ticks every few frames, is not. Widgets that look alike share one picture.
/// </summary>
public sealed class BakeCache<TKey> where TKey : struct, IEquatable<TKey>
{
    private sealed class Seen { public TKey key; public long frame = long.MinValue; public int run; }

    private readonly Dictionary<TKey, BakedPicture> m_entries;
    private readonly HashSet<TKey> m_pending;
    private readonly ConditionalWeakTable<object, Seen> m_seen = new();
    private readonly int m_settleFrames;

    /// <param name="settleFrames">Frames running a widget must look the same before it counts as settled.</param>
    /// <param name="capacity">Pictures room is made for at once: a screen whose figures keep changing
    /// reaches its number of pictures only after some minutes, and growing to it would be garbage then.</param>
    public BakeCache(int settleFrames = 2, int capacity = 0)
    {
        if (settleFrames < 1) throw new ArgumentOutOfRangeException(nameof(settleFrames), "a widget settles after at least one frame, got " + settleFrames);
        m_settleFrames = settleFrames;
        capacity = Math.Max(0, capacity);
        m_entries = new Dictionary<TKey, BakedPicture>(capacity);
        m_pending = new HashSet<TKey>(capacity);
        m_free = new Stack<BakedPicture>(capacity);
        for (int i = 0; i < capacity; i++) m_free.Push(new BakedPicture());
        m_stale = new List<TKey>(capacity);
        // What a widget looked like is kept from its first drawing on, and a widget may first be drawn
        // deep into play (a window's, a worker's): as many records as pictures are made here.
        m_spareSeen = new Stack<Seen>(capacity);
        for (int i = 0; i < capacity; i++) m_spareSeen.Push(new Seen());
        m_makeSeen = _ => m_spareSeen.Count > 0 ? m_spareSeen.Pop() : new Seen();
    }

    private readonly Stack<Seen> m_spareSeen;
    private readonly ConditionalWeakTable<object, Seen>.CreateValueCallback m_makeSeen;

    public int Count => m_entries.Count;

    /// <summary>The picture of this appearance, or null when none has been drawn yet.</summary>
    public BakedPicture Find(in TKey key, long frame)
    {
        if (!m_entries.TryGetValue(key, out var e)) return null;
        e.lastUsed = frame;
        return e;
    }

    /// <summary>
    /// Notes what the widget looks like this frame; true once it has looked the same for the
    /// settling number of frames running.
    /// </summary>
    public bool Settled(object owner, in TKey key, long frame)
    {
        var s = m_seen.GetValue(owner, m_makeSeen);
        bool same = s.run > 0 && s.key.Equals(key);
        if (!same || s.frame < frame - 1) s.run = 1;
        else if (s.frame == frame - 1) s.run++;
        s.key = key;
        s.frame = frame;
        return s.run >= m_settleFrames;
    }

    /// <summary>Claims the making of a picture; false when one of this look is already on its way.</summary>
    public bool TryMarkPending(in TKey key) => m_pending.Add(key);

    /// <summary>Gives up a claimed picture that could not be made.</summary>
    public void ClearPending(in TKey key) => m_pending.Remove(key);

    /// <summary>A picture record to fill for <see cref="Add"/>: one forgotten before, else a new one.</summary>
    public BakedPicture Rent() => m_free.Count > 0 ? m_free.Pop() : new BakedPicture();

    // Records of forgotten pictures: labels change all through play, and each new picture would make one.
    private readonly Stack<BakedPicture> m_free;

    public void Add(in TKey key, BakedPicture entry)
    {
        m_pending.Remove(key);
        m_entries[key] = entry;
    }

    /// <summary>Forgets appearances not drawn for more than the given number of frames.</summary>
    public int ForgetIdle(long frame, long idleFrames)
    {
        // Kept between calls: pictures go idle whenever a text changes.
        var stale = m_stale;
        stale.Clear();
        foreach (var (k, e) in m_entries)
            if (frame - e.lastUsed > idleFrames) stale.Add(k);
        foreach (var k in stale)
            if (m_entries.Remove(k, out var e)) m_free.Push(e);
        int n = stale.Count;
        stale.Clear();
        return n;
    }

    private readonly List<TKey> m_stale;

    /// <summary>Forgets every picture (their cells are being reused); what widgets looked like is kept.</summary>
    public void Clear()
    {
        // Through the pairs: the first call for the values would make their collection.
        foreach (var (_, e) in m_entries) m_free.Push(e);
        m_entries.Clear();
        m_pending.Clear();
    }
}
