using System.Numerics;
using Terraceworks.Platform;

namespace Terraceworks.RefData;

/// <summary>
/// The pop-in of <see cref="ToolMgr.ActiveAnim"/> as three scale tweens chained by their completion:
/// past the size, back under, then to it. Each step reads the speed boost when it begins. Boards and
/// workers pop in all the time, so the records are pooled by the tool manager and the chain is a
/// cached delegate with the record as its state.
/// </summary>
internal sealed class PopIn
{
    private static readonly Action<object> s_next = o => ((PopIn)o).Next();

    private ToolMgr m_tool;
    private Transform m_target;
    private Vector3 m_size;
    private float m_scaleTime;
    private Action m_done;
    private int m_step;

    public static void Play(ToolMgr tool, Transform target, Vector3 size, float scaleTime, Action done)
    {
        var p = tool.TakePopIn();
        p.m_tool = tool;
        p.m_target = target;
        p.m_size = size;
        p.m_scaleTime = scaleTime;
        p.m_done = done;
        p.m_step = 0;
        p.Next();
    }

    private void Next()
    {
        m_step++;
        if (m_step > 3)
        {
            var done = m_done;
            var tool = m_tool;
            m_tool = null;
            m_target = null;
            m_done = null;
            tool.ReturnPopIn(this);
            done?.Invoke();
            return;
        }
        var to = m_step == 1 ? m_size * m_tool.maxMul : m_step == 2 ? m_size * m_tool.backMul : m_size;
        m_target.TweenScale(to, m_scaleTime / ToolMgr.SpeedMul()).OnComplete(s_next, this);
    }
}
