using System.Numerics;
using Terraceworks.Core;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Terraceworks.RefData;

namespace SampleView;

/// <summary>
/// One interface coin of the flying-coin effect: it bursts out around where it was paid, then flies
/// to its counter and goes back to the pool. The burst radius and the speed count in units of
/// <see cref="unit"/> position units: 1 by default, <see cref="UNIT"/> canvas pixels for the top
/// bar's coins (the HUD's unit, like the flying bonus).
/// </summary>
public class FxCoinProxy : Behaviour
{
    public const string ATLAS = "UI";
    public const float UNIT = 100f;

    public Image imgCoin;
    public Vector3 spawnPos;
    public Vector3 flyPos;
    public Vector3 targetPos;
    public Tween? tweener;
    public bool canCollect;
    public float speed = 5f;
    /// <summary>Position units to one unit of radius and speed.</summary>
    public float unit = 1f;
    private bool m_bound;

    public void SetData(string _iconStr)
    {
        imgCoin = transform.Find("imgIcon")?.gameObject.GetComponent<Image>();
        Util.SetSprite(imgCoin, _iconStr, ATLAS);
        canCollect = false;
        if (!m_bound)
        {
            m_bound = true;
            var trigger = gameObject.GetComponent<EventTrigger>() ?? gameObject.AddComponent<EventTrigger>();
            trigger.AddListener(EventTriggerType.PointerEnter, PointerEnter);
        }
        gameObject.SetActive(true);
    }

    public void Spawn(Vector3 _spawnPos, Vector3 _targetPos, float _radius, float size)
    {
        transform.localPosition = _spawnPos;
        spawnPos = _spawnPos;
        targetPos = _targetPos;
        transform.localScale = new Vector3(size);
        int angle = ToolMgr.Instance.RangeWithMax(0, 360);
        flyPos = ToolMgr.GetRotPos(_spawnPos + new Vector3(0, _radius * unit, 0), _spawnPos, angle, false);
        tweener?.Kill();
        tweener = transform.TweenLocalMove(flyPos, Vector3.Distance(flyPos, _spawnPos) / unit * 0.5f).OnComplete(() =>
        {
            tweener = null;
            canCollect = true;
            Collect();
        });
    }

    public void Collect()
    {
        if (!canCollect) return;
        canCollect = false;
        tweener?.Kill();
        float time = Vector3.Distance(targetPos, transform.localPosition) / unit / speed;
        tweener = transform.TweenLocalMove(targetPos, time).OnComplete(() => { tweener = null; ClearData(); });
    }

    public void PointerEnter(PointerEventData data) => Collect();

    public void ClearData()
    {
        tweener?.Kill();
        tweener = null;
        ObjectPool.Instance.Recycle(gameObject, false);
    }
}
