using Terraceworks.RefData;

namespace SampleView;

/// <summary>
/// The earnings texts of the last few amounts. Pop-ups come from one pool for every floor and house,
/// so a text kept on the pop-up itself would be made again nearly every time; the floors earn the
/// same few amounts over and over, and a handful of entries covers them.
/// </summary>
public sealed class EarnTextCache
{
    public const int SIZE = 32;

    private readonly double[] m_gain = new double[SIZE];
    private readonly float[] m_mul = new float[SIZE];
    private readonly NumberNotation[] m_notation = new NumberNotation[SIZE];
    private readonly string[] m_text = new string[SIZE];
    private int m_next;

    public string Get(double gain, float mul)
    {
        var notation = ToolMgr.Instance.Notation;
        for (int i = 0; i < SIZE; i++)
            if (m_text[i] != null && m_gain[i].Equals(gain) && m_mul[i].Equals(mul) && m_notation[i] == notation) return m_text[i];
        var text = FxEarnProxy.EarnText(gain, mul);
        // The oldest entry makes room.
        m_gain[m_next] = gain;
        m_mul[m_next] = mul;
        m_notation[m_next] = notation;
        m_text[m_next] = text;
        m_next = (m_next + 1) % SIZE;
        return text;
    }
}
