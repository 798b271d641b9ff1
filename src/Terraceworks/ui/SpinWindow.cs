using System.Numerics;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Terraceworks.Progression;
using Terraceworks.RefData;

namespace Terraceworks.UI;

/// <summary>
/// The spin wheel: an ad buys a spin, the wheel turns at least three times to the drawn wedge and
/// pays when it stops. Both buttons wait while it turns.
/// </summary>
public class SpinWindow : BaseWindowWrapper<SpinWindow>
{
    public const string SPIN_PLACE = "Spin";
    public const float SPIN_TIME = 3.0f;
    public const float EXTRA_TURNS = 1080f;

    // The turn of the wheel, apart from the window's own open and close tween.
    public new Tween? tweener;
    public Button btnSpin;
    public Button btnClose;
    public Transform spinParent;
    public List<SpinView> viewList = new();
    // The wheel's own angle, kept unwrapped while it turns so three turns stay three turns.
    private float m_wheelZ;

    public override void InitCtrl()
    {
        btnSpin = UIFind.Get<Button>(gameObject, "Root/BG/btnHire");
        btnClose = UIFind.Get<Button>(gameObject, "Root/BG/btnClose");
        spinParent = UIFind.Child(gameObject, "Root/BG/spinBg");
        if (spinParent == null) return;
        foreach (var child in spinParent.Children.ToArray()) viewList.Add(new SpinView(child.gameObject));
    }

    public bool IsSpinning => tweener != null;

    /// <summary>How far the wheel stands turned (degrees, unwrapped while it turns).</summary>
    public float WheelAngle => m_wheelZ;

    public override void OnPreOpen() => RefreshList();

    public override void InitMsg()
    {
        btnSpin?.onClick.AddListener(OnSpinClick);
        btnClose?.onClick.AddListener(OnCloseClick);
    }

    public override void ClearMsg()
    {
        btnSpin?.onClick.RemoveListener(OnSpinClick);
        btnClose?.onClick.RemoveListener(OnCloseClick);
    }

    public void RefreshList()
    {
        var infos = SpinMgr.Instance.infoList;
        int n = infos.Count;
        for (int i = 0; i < viewList.Count; i++)
        {
            if (i < n) viewList[i].SetData(infos[i], -360f / n * i);
            else viewList[i].Clear();
        }
    }

    public void OnSpinClick()
    {
        if (IsSpinning) return;
        RewardAd.Show(SPIN_PLACE, StartSpin);
    }

    public void OnCloseClick()
    {
        if (IsSpinning) return;
        CloseWindow();
    }

    public void StartSpin()
    {
        if (IsSpinning || spinParent == null) return;
        int index = SpinMgr.Instance.GetSpinIndex();
        Log.Info("Get Spin: " + index);
        float target = 0f;
        foreach (var v in viewList)
            if (v.spinInfo != null && v.spinInfo.refSpin.Index == index) { target = -v.angle; break; }

        float current = m_wheelZ;
        float end = current + (target - current) + EXTRA_TURNS;
        tweener = Engine.Tweens.To(() => m_wheelZ, SetWheel, end, SPIN_TIME, spinParent);
        tweener.Value.OnComplete(() => EndSpin(index));
    }

    private void SetWheel(float z)
    {
        m_wheelZ = z;
        if (spinParent != null) spinParent.localEulerAngles = new Vector3(0f, 0f, z);
    }

    private void EndSpin(int index)
    {
        tweener = null;
        // Back to one turn's worth, where it stands: the next spin starts from here.
        m_wheelZ %= 360f;
        SetWheel(m_wheelZ);
        var info = SpinMgr.Instance.GetSpinInfo(index);
        if (info == null) return;
        double value = info.GetRewardValue();
        info.GetReward();
        UISound.Play(UISound.REWARD);
        var from = UIFind.CanvasPoint(spinParent);
        if (info.refSpin.RewardType == RewardType.Diamond)
            Send.SendMsg(SendType.ShowFlyCoin, new object[] { CurrencyType.Diamond, from, (int)value });
        else
            Send.SendMsg(SendType.ShowFlyCoin, new object[] { CurrencyType.Cash, from, 20 });
    }
}
