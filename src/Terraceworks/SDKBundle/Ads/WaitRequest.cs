namespace OrvGames.Bundles.Internal;

/// <summary>
/// Spaces out load requests of one ad kind: a second after each request, and after consecutive
/// failures 0, 1, 2, 4, 8 … seconds more.
/// </summary>
public class WaitRequest
{
    public const float DELAY_TIME = 1.0f;

    public float waitTime;
    /// <summary>Consecutive failures.</summary>
    public int RequestCount;
    private readonly RequestType m_requestType;

    public WaitRequest(RequestType type) { m_requestType = type; }

    public RequestType CurType => m_requestType;

    public bool IsReadyRequest => waitTime <= 0f;

    public void Update(float deltaTime)
    {
        if (waitTime > 0f) waitTime = Math.Max(0f, waitTime - deltaTime);
    }

    public void AddDelayTime() => waitTime += DELAY_TIME;

    public void AddFailTime()
    {
        waitTime += RequestCount == 0 ? 0f : MathF.Pow(2f, RequestCount - 1);
        RequestCount++;
    }

    public void RemoveFailTime()
    {
        waitTime = 0f;
        RequestCount = 0;
    }
}
