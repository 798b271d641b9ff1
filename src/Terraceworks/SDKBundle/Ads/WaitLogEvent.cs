namespace OrvGames.Bundles.Internal;

/// <summary>Lets an analytics event of one ad kind through at most once every few seconds.</summary>
public class WaitLogEvent
{
    public const float DELAY_TIME = 5.0f;

    public float waitTime;
    private readonly RequestType m_requestType;

    public WaitLogEvent(RequestType type) { m_requestType = type; }

    public RequestType CurType => m_requestType;

    public bool IsReadyLogEvent => waitTime <= 0f;

    public void Update(float deltaTime)
    {
        if (waitTime > 0f) waitTime = Math.Max(0f, waitTime - deltaTime);
    }

    public void AddDelayTime() => waitTime += DELAY_TIME;

    public void RemoveTime() => waitTime = 0f;
}
