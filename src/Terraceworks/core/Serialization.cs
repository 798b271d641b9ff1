using System.Text.Json.Serialization;

namespace Terraceworks.Core;

/// <summary>A list wrapped so it converts to JSON as {"target":[...]}.</summary>
[Serializable]
public class Serialization<T>
{
    [JsonInclude, JsonPropertyName("target")]
    public List<T> target;

    public Serialization() { target = new List<T>(); }

    public Serialization(List<T> target) { this.target = target; }

    public List<T> ToList() => target;
}
