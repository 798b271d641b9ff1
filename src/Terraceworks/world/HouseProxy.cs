using System.Numerics;
using Terraceworks.Platform;
using Terraceworks.Platform.Effects;
using Terraceworks.RefData;

namespace SampleView;

/// <summary>One building of a house plot, with the door workers walk into and its chimney smoke.</summary>
public sealed class HouseProxy : Behaviour
{
    public GameObject go;
    public Transform doorPos;
    public ParticleBurst smokeFX;
    public House house;
    public TweenSequence tween;
    public Vector3 maxScale = new(1.2f, 1.2f, 1.2f);
    public Vector3 minScale = new(0.8f, 0.8f, 0.8f);
    public float scaleTime = 0.2f;

    protected override void Awake() => Bind();

    /// <summary>Finds its children; safe to call again (a building built before it was started).</summary>
    public void Bind()
    {
        if (doorPos != null) return;
        go = gameObject;
        doorPos = transform.Find("DoorPos") ?? transform;
        smokeFX = transform.Find("Smoke")?.gameObject.GetComponent<ParticleBurst>();
    }

    public void SetData(House _house)
    {
        Bind();
        house = _house;
        if (house != null && house.Stage == 0) PlaySmokeFX();
        transform.localScale = Vector3.One;
    }

    public void OnUnlock()
    {
        Bind();
        go.SetActive(true);
        ToolMgr.Instance.ShowTree(transform);
    }

    public void PlaySmokeFX() => smokeFX?.Play();

    public void OnHumanGetIn()
    {
        house?.AddHumanNum();
        PlaySmokeFX();
        GetAnim();
    }

    // Built once and played again for every worker that walks in.
    private TweenSequence m_anim;

    public void GetAnim()
    {
        tween?.Kill();
        tween = (m_anim ??= BuildAnim()).Play();
    }

    // Apart from GetAnim, so its closures are made here once and not on every call.
    private TweenSequence BuildAnim()
    {
        var t = transform;
        return new TweenSequence(t)
            .Append(() => t.TweenScale(maxScale, scaleTime))
            .Append(() => t.TweenScale(minScale, scaleTime))
            .Append(() => t.TweenScale(Vector3.One, scaleTime));
    }
}
