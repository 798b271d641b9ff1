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

    public const float LIFE_SECONDS = 2f;

    // When the pop-up goes (game time), checked by its own update: a pop-up shows every few frames,
    // and a routine for each would cost its iterator, its wait and its handle.
    private double m_endTime = double.NaN;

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

    // Shared by every pop-up of the factory (they come from one pool); a pop-up shown without one
    // keeps its own.
    private EarnTextCache m_ownTexts;

    private string CachedEarnText(double gain, float mul) =>
        (factoryView?.EarnTexts ?? (m_ownTexts ??= new EarnTextCache())).Get(gain, mul);

    public void SetData(double gain, FactoryView _factoryView)
    {
        Bind();
        factoryView = _factoryView;
        State = ItemState.InUse;
        animEarn?.Rebind();
        float m = BoostMgr.Instance.TotalMul * FactoryMgr.Instance.GetDoubleIncome();
        if (txtEarn != null) txtEarn.text = CachedEarnText(gain, m);
        gameObject.SetActive(true);
        m_endTime = Engine.Clock.Time + LIFE_SECONDS;
    }

    protected override void Update()
    {
        if (double.IsNaN(m_endTime) || Engine.Clock.Time < m_endTime) return;
        ClearData();
    }

    public void ClearData()
    {
        m_endTime = double.NaN;
        if (State == ItemState.None && !gameObject.activeSelf) return; // already back in the pool
        State = ItemState.None;
        ObjectPool.Instance.Recycle(gameObject, false);
        factoryView?.HideEarn(this);
    }
}
