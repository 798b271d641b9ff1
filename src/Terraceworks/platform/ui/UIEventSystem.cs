/*
 * Each frame ProcessInput rebuilds the layout, stores the top hit in Hovered, updates the hover
 * triggers, then passes the first touch to Down, Move or Up and lastly the wheel to a scroll view.
 * Hovered has to be set first because all the later steps read it. Down records the press (object,
 * button, scroll view, start point), and Move and Up work from that record until Up clears it.
 * Handlers are found by walking up from the object hit, so a label inside a button presses the
 * button.
 */
using System.Numerics;

namespace Terraceworks.Platform.UI;

/// <summary>
/// Turns the frame's pointer into interface events: asks every raycaster for its hits, keeps the
/// single top-most one, presses the button above it, drags or wheels the scroll view above it and
/// tells event triggers when the pointer enters or leaves them. Runs first in every frame.
/// </summary>
public sealed class UIEventSystem : IInputProcessor
{
    /// <summary>Pixels a touch travels before it counts as a drag (and stops being a tap).</summary>
    public const float DRAG_THRESHOLD = 10f;

    private static UIEventSystem s_current;
    private readonly List<GraphicRaycaster> m_raycasters = new();
    private readonly List<RaycastResult> m_results = new();
    private readonly List<EventTrigger> m_hovered = new();
    private readonly List<EventTrigger> m_scratch = new();
    /// <summary>
    /// The driver this instance last joined; comparing it with Engine.Frames lets a new driver get
    /// the processor once, without adding it again on each access.
    /// </summary>
    private FrameDriver m_registeredWith;

    /// <summary>
    /// Null while no press is held, or when the press began on nothing; Move and Up then send no
    /// events.
    /// </summary>
    private GameObject m_pressGo;
    private Button m_pressButton;
    private ScrollRect m_dragScroll;
    private bool m_dragging;
    private Vector2 m_downPos;

    /// <summary>
    /// An instance separate from UILayout.Current, with its own nodes. A raycaster's span belongs
    /// to whichever layout marked it last; the other one searches all its nodes.
    /// </summary>
    public UILayout Layout { get; } = new();

    public static UIEventSystem Current
    {
        get
        {
            if (s_current == null)
            {
                s_current = new UIEventSystem();
                StaticState.Register(() => s_current = null);
            }
            s_current.EnsureRegistered();
            return s_current;
        }
    }

    /// <summary>The top-most raycast target under the pointer in the last processed frame.</summary>
    public GameObject Hovered { get; private set; }

    private void EnsureRegistered()
    {
        if (m_registeredWith == Engine.Frames) return;
        m_registeredWith = Engine.Frames;
        Engine.Frames.AddInputProcessor(this);
    }

    internal void Register(GraphicRaycaster r) { if (!m_raycasters.Contains(r)) m_raycasters.Add(r); }
    internal void Unregister(GraphicRaycaster r) => m_raycasters.Remove(r);

    /// <summary>The single top-most hit over every raycaster, or null.</summary>
    public RaycastResult? RaycastTop(Vector2 screenPoint)
    {
        m_results.Clear();
        // Loops over a copy, so a raycaster registered or removed during the loop does not break
        // the enumeration.
        foreach (var r in m_raycasters.ToArray())
            if (r.isActiveAndEnabled) r.Raycast(Layout, screenPoint, m_results);
        RaycastResult? best = null;
        // Only a greater depth replaces the best, so on a tie the earlier result stays: of depths
        // 4, 9, 9 the second wins.
        foreach (var res in m_results)
            if (best == null || res.depth > best.Value.depth) best = res;
        return best;
    }

    /// <summary>Whether the pointer is over an interface element (on the given layer, or any with -1).</summary>
    public bool IsPointerOver(Vector2 screenPoint, int layer = -1)
    {
        // Between frames the last build is reused; a query in a frame not yet built builds it
        // first.
        if (Layout.BuiltFrame != Engine.Clock.FrameCount) Layout.Build();
        var hit = RaycastTop(screenPoint);
        return hit != null && (layer < 0 || hit.Value.gameObject.layer == layer);
    }

    public void ProcessInput(InputState input)
    {
        Layout.Build();
        var hit = RaycastTop(input.pointerPosition);
        Hovered = hit?.gameObject;
        UpdateHover(input);

        if (input.touchCount > 0)
        {
            // Only touch 0 drives presses and drags; further fingers are ignored.
            var touch = input.GetTouch(0);
            switch (touch.phase)
            {
                case TouchPhase.Began: Down(touch.position); break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary: Move(touch.position, touch.deltaPosition); break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled: Up(touch.position, touch.phase == TouchPhase.Ended); break;
            }
        }

        if (Math.Abs(input.wheelDelta) > 1e-4f && Hovered != null)
            FindUp<ScrollRect>(Hovered)?.OnScroll(input.wheelDelta);
    }

    private void Down(Vector2 pos)
    {
        m_pressGo = Hovered;
        m_downPos = pos;
        m_dragging = false;
        m_pressButton = null;
        m_dragScroll = null;
        if (m_pressGo == null) return;
        var b = FindUp<Button>(m_pressGo);
        // Only the nearest active button is considered: if it cannot be clicked, the press does
        // not pass to a button further up.
        if (b != null && b.CanClick) { m_pressButton = b; b.IsPressed = true; }
        m_dragScroll = FindUp<ScrollRect>(m_pressGo);
        Fire(m_pressGo, EventTriggerType.PointerDown, pos, Vector2.Zero);
    }

    private void Move(Vector2 pos, Vector2 delta)
    {
        if (m_pressGo == null) return;
        // Without a scroll view above the press it never becomes a drag, however far it travels.
        // Exactly 10 pixels is still a tap.
        if (!m_dragging && m_dragScroll != null && Vector2.Distance(pos, m_downPos) > DRAG_THRESHOLD)
        {
            m_dragging = true;
            // Dropping the button here means the release that ends a drag cannot click it.
            if (m_pressButton != null) { m_pressButton.IsPressed = false; m_pressButton = null; }
            m_dragScroll.BeginDrag();
            // The first drag step covers all the travel since the press, so the content does not
            // lag by the threshold: moves of 6 and 6 pixels one way give 12, not 6.
            delta = pos - m_downPos;
        }
        if (m_dragging)
        {
            // Converts screen pixels to canvas units: at scale 2, a delta of (12, 8) becomes (6,
            // -4). The canvas factor serves when the scroll view has no node in this layout, and
            // the lower bound prevents division by zero.
            float ppu = Layout.NodeOf(m_dragScroll.gameObject)?.pixelScale ?? Canvas.ScaleFactor;
            // Screen y grows downwards, canvas y upwards.
            m_dragScroll.Drag(new Vector2(delta.X, -delta.Y) / Math.Max(1e-4f, ppu));
            Fire(m_pressGo, EventTriggerType.Drag, pos, delta);
        }
        else if (m_pressButton != null)
            m_pressButton.IsPressed = Hovered != null && Hovered.transform.IsChildOf(m_pressButton.transform);
    }

    private void Up(Vector2 pos, bool ended)
    {
        // Copied out and cleared before any handler runs, so one that throws cannot leave a press
        // held.
        var pressGo = m_pressGo;
        var button = m_pressButton;
        m_pressGo = null;
        m_pressButton = null;
        if (button != null) button.IsPressed = false;
        // A finished drag ends here, with neither PointerUp nor PointerClick fired.
        if (m_dragging) { m_dragScroll?.EndDrag(); m_dragging = false; m_dragScroll = null; return; }
        m_dragScroll = null;
        if (pressGo == null) return;
        Fire(pressGo, EventTriggerType.PointerUp, pos, Vector2.Zero);
        // The release may land on the pressed object, a descendant or an ancestor of it; a
        // cancelled touch gets PointerUp but never a click.
        bool over = ended && Hovered != null && (Hovered == pressGo || Hovered.transform.IsChildOf(pressGo.transform) || pressGo.transform.IsChildOf(Hovered.transform));
        if (!over) return;
        // The tap lands on exactly one element: the button above what was hit.
        if (button != null && Hovered.transform.IsChildOf(button.transform)) button.Click();
        Fire(pressGo, EventTriggerType.PointerClick, pos, Vector2.Zero);
    }

    private void UpdateHover(InputState input)
    {
        // Collects the triggers from the hit object up to the root, so moving between two children
        // of one trigger sends it no exit or enter.
        m_scratch.Clear();
        for (var t = Hovered?.transform; t != null; t = t.parent)
        {
            var trig = t.gameObject.GetComponent<EventTrigger>();
            if (trig != null) m_scratch.Add(trig);
        }
        // Exits are sent before enters, and triggers destroyed while hovered are skipped.
        foreach (var old in m_hovered)
            if (!m_scratch.Contains(old) && !old.IsDestroyed) old.Fire(EventTriggerType.PointerExit, Data(input.pointerPosition, Vector2.Zero));
        foreach (var now in m_scratch)
            if (!m_hovered.Contains(now)) now.Fire(EventTriggerType.PointerEnter, Data(input.pointerPosition, Vector2.Zero));
        m_hovered.Clear();
        m_hovered.AddRange(m_scratch);
    }

    private void Fire(GameObject from, EventTriggerType type, Vector2 pos, Vector2 delta)
    {
        // A trigger that does not handle this type is passed over, so the event reaches the
        // nearest ancestor that does.
        var trig = FindUp<EventTrigger>(from, t => t.Has(type));
        trig?.Fire(type, Data(pos, delta));
    }

    private PointerEventData Data(Vector2 pos, Vector2 delta) => new()
    {
        position = pos, delta = delta, pointerCurrentRaycast = Hovered, pointerPress = m_pressGo,
    };

    private static T FindUp<T>(GameObject go, Func<T, bool> accept = null) where T : Behaviour
    {
        for (var t = go?.transform; t != null; t = t.parent)
        {
            // An inactive or rejected component does not stop the search; it goes on to the
            // parent.
            var c = t.gameObject.GetComponent<T>();
            if (c != null && c.isActiveAndEnabled && (accept == null || accept(c))) return c;
        }
        return null;
    }

    /// <summary>False when a canvas group above the element switches interaction off.</summary>
    public static bool GroupsAllowInteraction(Transform t)
    {
        // Starts at the element itself; one enabled, non-interactable group anywhere up the chain
        // is enough to refuse, and a null transform gives true.
        for (; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g != null && g.enabled && !g.interactable) return false;
        }
        return true;
    }
}
