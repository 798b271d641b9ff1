using System.Numerics;
using Terraceworks.Core;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Terraceworks.RefData;

namespace SampleView;

/// <summary>A coin of the interface that bursts out and then flies to the cash counter.</summary>
public sealed class FxCoinProxy : Behaviour
{
    public Image imgCoin;
    public Vector3 spawnPos;
    public Vector3 flyPos;
    public Vector3 targetPos;
    public Tween tweener;
    public bool canCollect;
    public float speed = 5f;

    public void SetData(string _iconStr)
    {
        imgCoin = transform.Find("imgIcon")?.gameObject.GetComponent<Image>();
        Util.SetSprite(imgCoin, _iconStr, "UI");
        canCollect = false;
        gameObject.SetActive(true);
        var trigger = gameObject.GetComponent<EventTrigger>();
        if (trigger != null)
        {
            Util.RemoveListener(trigger, EventTriggerType.PointerEnter, PointerEnter);
            Util.AddListener(trigger, EventTriggerType.PointerEnter, PointerEnter);
        }
    }

    public void Spawn(Vector3 _spawnPos, Vector3 _targetPos, float _radius, float size)
    {
        transform.position = _spawnPos;
        spawnPos = _spawnPos;
        targetPos = _targetPos;
        transform.localScale = new Vector3(size, size, size);
        int angle = ToolMgr.Instance.RangeWithMax(0, 360);
        flyPos = ToolMgr.GetRotPos(_spawnPos + new Vector3(0, _radius, 0), _spawnPos, angle, false);
        tweener = transform.TweenMove(flyPos, Vector3.Distance(flyPos, _spawnPos) * 0.5f).OnComplete(() =>
        {
            canCollect = true;
            Collect();
        });
    }

    public void Collect()
    {
        if (!canCollect) return;
        canCollect = false;
        tweener?.Kill();
        float d = Vector3.Distance(targetPos, transform.position);
        tweener = transform.TweenMove(targetPos, d / speed).OnComplete(ClearData);
    }

    public void PointerEnter(PointerEventData data) => Collect();

    public void ClearData()
    {
        tweener?.Kill();
        tweener = null;
        ObjectPool.Instance.Recycle(gameObject, false);
    }
}
