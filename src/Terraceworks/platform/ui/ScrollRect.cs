using System.Numerics;

namespace Terraceworks.Platform.UI;

/// <summary>
/// A scroll view: its content (anchored to the top left of the viewport) moves with drags and the
/// wheel, keeps gliding after a flick and stays within its bounds.
/// </summary>
public sealed class ScrollRect : Behaviour
{
    public RectTransform content;
    /// <summary>The visible window onto the content (its own element when not set).</summary>
    public RectTransform viewport;
    public bool horizontal;
    public bool vertical = true;
    public bool inertia = true;
    /// <summary>Share of the glide speed kept after one second.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units per wheel notch.</summary>
    public float scrollSensitivity = 80f;
    public UIEvent onValueChanged = new();

    private Vector2 m_velocity;
    private bool m_dragging;

    public RectTransform Viewport => viewport ?? transform as RectTransform;
    public bool IsDragging => m_dragging;
    public Vector2 velocity => m_velocity;

    /// <summary>How far the content reaches past the viewport (never negative).</summary>
    public Vector2 Overflow
    {
        get
        {
            if (content == null || Viewport == null) return Vector2.Zero;
            var c = content.rect.size;
            var v = Viewport.rect.size;
            return new Vector2(Math.Max(0, c.X - v.X), Math.Max(0, c.Y - v.Y));
        }
    }

    /// <summary>Scrolled distance from the top left, in canvas units (x right, y down).</summary>
    public Vector2 Offset
    {
        get => content == null ? Vector2.Zero : new Vector2(-content.anchoredPosition.X, content.anchoredPosition.Y);
        set
        {
            if (content == null) return;
            var o = Overflow;
            var clamped = new Vector2(horizontal ? Math.Clamp(value.X, 0, o.X) : Offset.X, vertical ? Math.Clamp(value.Y, 0, o.Y) : Offset.Y);
            var old = Offset;
            content.anchoredPosition = new Vector2(-clamped.X, clamped.Y);
            if (old != clamped) onValueChanged.Invoke();
        }
    }

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float verticalNormalizedPosition
    {
        get { var o = Overflow.Y; return o <= 0 ? 1f : 1f - Offset.Y / o; }
        set { m_velocity = Vector2.Zero; Offset = new Vector2(Offset.X, (1f - Math.Clamp(value, 0f, 1f)) * Overflow.Y); }
    }

    /// <summary>0 at the left, 1 at the right.</summary>
    public float horizontalNormalizedPosition
    {
        get { var o = Overflow.X; return o <= 0 ? 0f : Offset.X / o; }
        set { m_velocity = Vector2.Zero; Offset = new Vector2(Math.Clamp(value, 0f, 1f) * Overflow.X, Offset.Y); }
    }

    public void StopMovement() => m_velocity = Vector2.Zero;

    internal void BeginDrag() { m_dragging = true; m_velocity = Vector2.Zero; }

    /// <summary>Moves with the finger (delta in canvas units, y up).</summary>
    public void Drag(Vector2 delta)
    {
        var before = Offset;
        Offset = before + new Vector2(-delta.X, delta.Y);
        float dt = Math.Max(1e-3f, Engine.Clock.UnscaledDeltaTime);
        m_velocity = (Offset - before) / dt;
    }

    internal void EndDrag() => m_dragging = false;

    /// <summary>One wheel movement: positive scrolls towards the top.</summary>
    public void OnScroll(float wheel)
    {
        m_velocity = Vector2.Zero;
        if (vertical) Offset -= new Vector2(0, wheel * scrollSensitivity);
        else if (horizontal) Offset -= new Vector2(wheel * scrollSensitivity, 0);
    }

    protected override void LateUpdate()
    {
        if (m_dragging || !inertia || m_velocity == Vector2.Zero) return;
        float dt = Engine.Clock.UnscaledDeltaTime;
        m_velocity *= MathF.Pow(decelerationRate, dt);
        if (m_velocity.Length() < 5f) { m_velocity = Vector2.Zero; return; }
        var before = Offset;
        Offset = before + m_velocity * dt;
        if (Offset == before) m_velocity = Vector2.Zero;
    }
}
