/*
 * Carries a dictionary through JSON as two lists matched by index. The serializer's callbacks fill
 * the lists from target before writing and rebuild target after reading, so later changes to
 * target leave the lists stale.
 */
using System.Text.Json.Serialization;

namespace Terraceworks.Core;

/// <summary>A dictionary converted to JSON as parallel "keys" and "values" lists.</summary>
[Serializable]
public class Serialization<TKey, TValue> : IJsonOnSerializing, IJsonOnDeserialized where TKey : notnull
{
    [JsonInclude, JsonPropertyName("keys")]
    public List<TKey> keys;

    [JsonInclude, JsonPropertyName("values")]
    public List<TValue> values;

    [JsonIgnore]
    public Dictionary<TKey, TValue> target;

    public Serialization() { target = new Dictionary<TKey, TValue>(); }

    public Serialization(Dictionary<TKey, TValue> target) { this.target = target; }

    public Dictionary<TKey, TValue> ToDictionary() => target;

    public virtual void OnBeforeSerialize()
    {
        // Keys and Values enumerate in the same order, which keeps each pair at one index.
        keys = new List<TKey>(target.Keys);
        values = new List<TValue>(target.Values);
    }

    public virtual void OnAfterDeserialize()
    {
        // Three keys with two values give two entries; a null list gives none.
        int n = Math.Min(keys?.Count ?? 0, values?.Count ?? 0);
        target = new Dictionary<TKey, TValue>(n);
        for (int i = 0; i < n; i++) target.Add(keys[i], values[i]);
    }

    void IJsonOnSerializing.OnSerializing() => OnBeforeSerialize();
    void IJsonOnDeserialized.OnDeserialized() => OnAfterDeserialize();
}
