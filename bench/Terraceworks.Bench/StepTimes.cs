/*
 * Gathers the figures whose key starts with the step prefix, one list of times per step, and
 * prints each step's median in whole numbers.
 */
using System.Globalization;
using System.Text;

namespace Terraceworks.Bench;

/// <summary>The desktop host's start-up steps over several starts, in the order the first start named them.</summary>
public sealed class StepTimes
{
    public const string PREFIX = "step:";

    private readonly List<string> m_order = new();
    private readonly Dictionary<string, List<double>> m_times = new(StringComparer.Ordinal);

    public bool Any => m_order.Count > 0;

    public void Add(Dictionary<string, double> figures)
    {
        foreach (var (key, ms) in figures)
        {
            if (!key.StartsWith(PREFIX, StringComparison.Ordinal)) continue;
            var name = key[PREFIX.Length..];
            // A step first seen in a later start goes to the end, and its median rests on fewer
            // samples.
            if (!m_times.TryGetValue(name, out var list)) { m_times[name] = list = new List<double>(); m_order.Add(name); }
            list.Add(ms);
        }
    }

    public string Medians()
    {
        var sb = new StringBuilder();
        foreach (var name in m_order)
        {
            // Sorts a copy, leaving the recorded times in order. Percentile takes the nearest
            // rank: of four times, the second smallest.
            var t = m_times[name].ToArray();
            Array.Sort(t);
            if (sb.Length > 0) sb.Append(", ");
            sb.Append(name).Append(' ').Append(Timing.Percentile(t, 0.5).ToString("F0", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }
}
