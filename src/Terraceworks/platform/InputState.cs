using System.Numerics;

namespace Terraceworks.Platform;

/// <summary>
/// Pointer, touches, wheel and keys for the current frame. Hosts feed it before the frame runs
/// (<see cref="FeedPointer"/>); the primary pointer doubles as touch 0.
/// Screen positions are pixels with the origin at the top-left and y going down.
/// </summary>
public sealed class InputState
{
    private readonly List<Touch> m_touches = new();
    private readonly HashSet<string> m_keysDown = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_keysPressed = new(StringComparer.Ordinal);
    private bool m_pointerDown;
    private bool m_prevPointerDown;
    private Vector2 m_prevPosition;

    public Vector2 pointerPosition { get; private set; }
    public bool pointerHeld => m_pointerDown;
    public bool pointerPressedThisFrame => m_pointerDown && !m_prevPointerDown;
    public bool pointerReleasedThisFrame => !m_pointerDown && m_prevPointerDown;
    public float wheelDelta { get; private set; }
    public int touchCount => m_touches.Count;
    public Touch GetTouch(int index) => m_touches[index];
    public IReadOnlyList<Touch> Touches => m_touches;

    /// <summary>Pinch zoom from a second source (the wheel on the desktop): positive zooms in.</summary>
    public float pinchDelta { get; private set; }

    public bool GetKeyDown(string key) => m_keysPressed.Contains(key);
    public bool GetKey(string key) => m_keysDown.Contains(key);

    /// <summary>Called by the host once before each frame.</summary>
    public void FeedPointer(Vector2 position, bool down, float wheel = 0f)
    {
        m_prevPointerDown = m_pointerDown;
        m_prevPosition = pointerPosition;
        pointerPosition = position;
        m_pointerDown = down;
        wheelDelta = wheel;
        pinchDelta = wheel;
        m_touches.Clear();
        if (down || m_prevPointerDown)
        {
            TouchPhase phase = down && !m_prevPointerDown ? TouchPhase.Began
                : !down ? TouchPhase.Ended
                : position != m_prevPosition ? TouchPhase.Moved : TouchPhase.Stationary;
            var delta = phase == TouchPhase.Began ? Vector2.Zero : position - m_prevPosition;
            m_touches.Add(new Touch(0, position, delta, phase));
        }
    }

    public void FeedKeys(IEnumerable<string> down, IEnumerable<string> pressed)
    {
        m_keysDown.Clear();
        m_keysPressed.Clear();
        if (down != null) foreach (var k in down) m_keysDown.Add(k);
        if (pressed != null) foreach (var k in pressed) m_keysPressed.Add(k);
    }

    /// <summary>A frame with nothing pressed (headless frames).</summary>
    public void FeedIdle() => FeedPointer(pointerPosition, false, 0f);
}
