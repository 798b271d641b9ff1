using System.Numerics;
using Terraceworks.Platform;
using Terraceworks.App;
using Terraceworks.Core;

namespace Terraceworks.UI;

/// <summary>
/// The loading screen: the game's title over an animated indicator. It listens to the loading
/// progress and ignores the value. Its group lies outside the game states', so it stays up for at
/// least <see cref="minShowTime"/> seconds and then fades out once the game has left its loading state.
/// </summary>
public class LoadingWindow : BaseWindowWrapper<LoadingWindow>
{
    public float minShowTime = 2f;
    public float shownTime;
    private readonly List<Transform> m_dots = new();
    private Transform m_spinner;

    public override void InitCtrl()
    {
        var indicator = transform.Find("Root/Indicator");
        if (indicator != null)
            for (int i = 0; i < indicator.childCount; i++) m_dots.Add(indicator.GetChild(i));
        m_spinner = transform.Find("Root/Spinner");
    }

    public override void OnPreOpen() => shownTime = 0f;

    public override void InitMsg() => Send.RegisterMsg(SendType.LoadingProgress, OnLoadingProgress);

    public override void ClearMsg() => Send.UnregisterMsg(SendType.LoadingProgress, OnLoadingProgress);

    public void OnLoadingProgress(object[] objs) { }

    protected override void Update()
    {
        float dt = Engine.Clock.UnscaledDeltaTime;
        shownTime += dt;
        float t = (float)Engine.Clock.UnscaledTime;
        for (int i = 0; i < m_dots.Count; i++)
        {
            // A wave running through the dots.
            float k = 0.5f + 0.5f * MathF.Sin(t * 6f - i * 0.9f);
            float s = 0.6f + 0.5f * k;
            m_dots[i].localScale = new Vector3(s, s, 1f);
        }
        if (m_spinner != null) m_spinner.localEulerAngles = new Vector3(0, 0, -t * 180f % 360f);

        if (hasOpen && shownTime >= minShowTime && GameStateMgr.Instance.curState != GameState.Loading)
            WindowMgr.Instance.CloseWindow(GetType().Name);
    }
}
