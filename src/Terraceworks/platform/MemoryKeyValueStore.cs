namespace Terraceworks.Platform;

/// <summary>A store that lives in memory only (tests, tools).</summary>
public class MemoryKeyValueStore : IKeyValueStore
{
    private protected readonly Dictionary<string, StoredValue> m_values = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Keys => m_values.Keys;

    /// <summary>Sets made, changed or not.</summary>
    public int SetCount { get; private set; }

    /// <summary>Sets and deletes that changed what is stored (what a file store has to write).</summary>
    public int ChangeCount { get; private set; }

    public int GetInt(string key, int defaultValue)
    {
        if (key == null || !m_values.TryGetValue(key, out var v) || v.Kind != StoredKind.Int) return defaultValue;
        if (v.Int >= int.MinValue && v.Int <= int.MaxValue) return (int)v.Int;
        // A save written by something else can hold a wider integer; wrapping would flip its sign.
        int nearest = v.Int < 0 ? int.MinValue : int.MaxValue;
        Log.Error("store: the integer stored under " + key + " (" + v.Int + ") does not fit 32 bits; read as " + nearest);
        return nearest;
    }

    public float GetFloat(string key, float defaultValue) =>
        key != null && m_values.TryGetValue(key, out var v) && v.Kind == StoredKind.Float ? (float)v.Float : defaultValue;

    public string GetString(string key, string defaultValue) =>
        key != null && m_values.TryGetValue(key, out var v) && v.Kind == StoredKind.Text ? v.Text : defaultValue;

    public bool HasKey(string key) => key != null && m_values.ContainsKey(key);

    public void SetInt(string key, int value) => Put(key, new StoredValue(StoredKind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Put(key, new StoredValue(StoredKind.Float, 0, value, null));
    public void SetString(string key, string value) => Put(key, new StoredValue(StoredKind.Text, 0, 0, value ?? ""));

    /// <summary>
    /// <see cref="SetString"/> from a span: a value written often (a balance at each autosave) is
    /// kept in a buffer of its key, not made a string each time; the same words again write nothing.
    /// </summary>
    public void SetChars(string key, ReadOnlySpan<char> value)
    {
        if (key == null) { Log.Error("store: a value was set with a null key"); return; }
        SetCount++;
        ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(m_values, key, out bool existed);
        if (existed && slot.Kind == StoredKind.Text && slot.TextSpan.SequenceEqual(value)) return;
        var chars = existed && slot.Kind == StoredKind.Text && slot.Chars != null ? slot.Chars : new StoredChars();
        chars.Set(value);
        slot = new StoredValue(chars);
        ChangeCount++;
        OnPut(key, slot);
    }

    public void DeleteKey(string key)
    {
        if (key == null || !m_values.Remove(key)) return;
        ChangeCount++;
        OnDelete(key);
    }

    public void DeleteAll()
    {
        m_values.Clear();
        ChangeCount++;
        OnDeleteAll();
    }

    public virtual void Save() { }

    public virtual bool IsWriteBlocked => false;

    public virtual void RetryBlockedWrites() { }

    private void Put(string key, StoredValue value)
    {
        if (key == null) { Log.Error("store: a value was set with a null key"); return; }
        SetCount++;
        // The same value again is no change: nothing to write (games set a balance whether or not it moved).
        ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(m_values, key, out bool existed);
        if (existed && slot.Equals(value)) return;
        slot = value;
        ChangeCount++;
        OnPut(key, value);
    }

    private protected virtual void OnPut(string key, StoredValue value) { }
    private protected virtual void OnDelete(string key) { }
    private protected virtual void OnDeleteAll() { }

    public virtual void Dispose() { }
}
