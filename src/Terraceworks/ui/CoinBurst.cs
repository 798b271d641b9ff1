using System.Numerics;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;

namespace Terraceworks.UI;

/// <summary>
/// A short burst of the interface: its children fly out from the centre and fade, then the object
/// hides itself. Playing again restarts it.
/// </summary>
public class CoinBurst : Behaviour
{
    public float duration = 0.6f;
    public float radius = 90f;
    public float time = -1f;
    private CanvasGroup m_group;

    public bool IsPlaying => time >= 0f;

    public void Play()
    {
        time = 0f;
        gameObject.SetActive(true);
        Apply(0f);
    }

    protected override void Update()
    {
        if (time < 0f) return;
        time += Engine.Clock.UnscaledDeltaTime;
        if (time >= duration)
        {
            time = -1f;
            gameObject.SetActive(false);
            return;
        }
        Apply(time / duration);
    }

    private void Apply(float k)
    {
        m_group ??= gameObject.GetOrAddComponent<CanvasGroup>();
        m_group.alpha = 1f - k * k;
        float r = radius * Easing.Evaluate(Ease.OutQuad, k);
        int n = transform.childCount;
        for (int i = 0; i < n; i++)
        {
            float a = MathF.PI * 2f * i / Math.Max(1, n) + 0.4f;
            transform.GetChild(i).localPosition = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r + 30f * k, 0f);
        }
    }
}
