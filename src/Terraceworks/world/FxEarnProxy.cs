using System.Collections;
using System.Globalization;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Platform;
using Terraceworks.Platform.Effects;
using Terraceworks.Platform.UI;
using Terraceworks.RefData;

namespace SampleView;

/// <summary>The earnings text that rises over a floor or a house for two seconds.</summary>
public sealed class FxEarnProxy : Behaviour
{
    public Animator animEarn;
    public WorldText txtEarn;
    public ItemState State;
    public FactoryView factoryView;

    private Routine m_life;

    protected override void Awake() => Bind();

    private void Bind()
    {
        animEarn ??= gameObject.GetComponent<Animator>();
        txtEarn ??= gameObject.GetComponent<WorldText>();
    }

    /// <summary>The pop-up's text for an amount under the given multiplier.</summary>
    public static string EarnText(double gain, float mul)
    {
        var tool = ToolMgr.Instance;
        var text = "+" + (gain <= 1000 ? tool.ACNumToRound(gain, 3) : tool.ACNum(gain, true, 3));
        if (mul > 1) text += "\nx" + mul.ToString(CultureInfo.InvariantCulture);
        return text;
    }

    // The same floor earns the same amount again and again: its text is made once, not every pop-up.
    private double m_textGain = double.NaN;
    private float m_textMul = float.NaN;
    private NumberNotation m_textNotation;
    private string m_text;

    private string CachedEarnText(double gain, float mul)
    {
        var notation = ToolMgr.Instance.Notation;
        if (m_text == null || gain != m_textGain || mul != m_textMul || notation != m_textNotation)
        {
            m_text = EarnText(gain, mul);
            m_textGain = gain;
            m_textMul = mul;
            m_textNotation = notation;
        }
        return m_text;
    }

    public void SetData(double gain, FactoryView _factoryView)
    {
        Bind();
        factoryView = _factoryView;
        State = ItemState.InUse;
        animEarn?.Rebind();
        float m = BoostMgr.Instance.TotalMul * FactoryMgr.Instance.GetDoubleIncome();
        if (txtEarn != null) txtEarn.text = CachedEarnText(gain, m);
        gameObject.SetActive(true);
        if (m_life != null) CoDelegator.StopCoroutineEx(m_life);
        m_life = CoDelegator.Coroutine(Life());
    }

    private IEnumerator Life()
    {
        yield return new WaitSeconds(2f);
        m_life = null;
        ClearData();
    }

    public void ClearData()
    {
        if (m_life != null) { CoDelegator.StopCoroutineEx(m_life); m_life = null; }
        if (State == ItemState.None && !gameObject.activeSelf) return; // already back in the pool
        State = ItemState.None;
        ObjectPool.Instance.Recycle(gameObject, false);
        factoryView?.HideEarn(this);
    }
}
