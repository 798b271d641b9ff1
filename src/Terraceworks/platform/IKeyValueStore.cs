namespace Terraceworks.Platform;

/// <summary>
/// The persistent key-value store: ints, floats and strings by key. A value read with the wrong
/// kind (an int under a text key) gives the caller's default.
/// </summary>
public interface IKeyValueStore : IDisposable
{
    int GetInt(string key, int defaultValue);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue);
    void SetString(string key, string value);
    /// <summary>A text set from a span; a store that can keeps it without making a string.</summary>
    void SetChars(string key, ReadOnlySpan<char> value) => SetString(key, value.ToString());
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Makes sure everything written so far is on disk.</summary>
    void Save();
    /// <summary>
    /// True while the file refuses writes (locked by another program, read-only, disk full): the
    /// values are kept in memory and written once it accepts them again.
    /// </summary>
    bool IsWriteBlocked { get; }
    /// <summary>Tries the writes kept in memory again if it is time to; cheap when none wait. Hosts call it every frame.</summary>
    void RetryBlockedWrites();
    IReadOnlyCollection<string> Keys { get; }
}
