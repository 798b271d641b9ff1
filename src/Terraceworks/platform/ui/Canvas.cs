using System.Numerics;

namespace Terraceworks.Platform.UI;

/// <summary>
/// The root of a tree of interface elements. A screen canvas lays its tree out on the design
/// canvas (750 x 1334 units, fitted into the window; the spare side grows); a world canvas stands at
/// its transform's world position and is drawn and hit-tested where the main camera projects it.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DesignSize = new(750f, 1334f);

    private static readonly List<Canvas> s_active = new();
    private static bool s_registered;

    public CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpace;
    /// <summary>Higher draws later (on top), among root canvases of the same mode.</summary>
    public int sortingOrder;
    /// <summary>World canvases: canvas units per screen pixel of the design canvas (1 = design size).</summary>
    public float worldScale = 1f;

    /// <summary>Active root canvases, in activation order.</summary>
    public static IReadOnlyList<Canvas> Active => s_active;

    public bool isRootCanvas
    {
        get
        {
            for (var t = transform?.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>Screen pixels per canvas unit: the design canvas fitted into the window.</summary>
    public static float ScaleFactor
    {
        get
        {
            float w = Math.Max(1, Engine.Screen.width), h = Math.Max(1, Engine.Screen.height);
            return Math.Min(w / DesignSize.X, h / DesignSize.Y);
        }
    }

    /// <summary>The canvas in units: the design size plus whatever the window's shape adds.</summary>
    public Vector2 CanvasSize
    {
        get
        {
            if (renderMode == CanvasRenderMode.WorldSpace && transform is RectTransform rt) return rt.sizeDelta;
            float s = ScaleFactor;
            return new Vector2(Math.Max(1, Engine.Screen.width) / s, Math.Max(1, Engine.Screen.height) / s);
        }
    }

    /// <summary>Screen pixels of the canvas origin (its pivot) and pixels per unit; false when a world canvas is behind the camera.</summary>
    public bool TryGetScreenPlacement(out Vector2 origin, out float pixelsPerUnit)
    {
        pixelsPerUnit = ScaleFactor;
        if (renderMode == CanvasRenderMode.ScreenSpace)
        {
            origin = new Vector2(Engine.Screen.width * 0.5f, Engine.Screen.height * 0.5f);
            return true;
        }
        origin = default;
        var cam = Camera.main;
        if (cam == null) return false;
        var p = cam.WorldToScreenPoint(transform.position);
        if (p.Z <= cam.nearClipPlane || p.Z >= cam.farClipPlane) return false;
        origin = new Vector2(p.X, p.Y);
        pixelsPerUnit = ScaleFactor * worldScale;
        return true;
    }

    protected override void OnEnable()
    {
        if (!s_registered)
        {
            s_registered = true;
            StaticState.Register(() => { s_active.Clear(); s_registered = false; });
        }
        if (!s_active.Contains(this)) s_active.Add(this);
    }

    protected override void OnDisable() => s_active.Remove(this);

    protected override void OnDestroy() => s_active.Remove(this);

    /// <summary>Root canvases in drawing order: world canvases first, then screen ones, each by sorting order.</summary>
    public static void GetDrawOrder(List<Canvas> into)
    {
        into.Clear();
        foreach (var c in s_active)
            if (c.isActiveAndEnabled && c.transform is RectTransform && c.isRootCanvas) into.Add(c);
        // Stable: equal keys keep activation order.
        var sorted = into.Select((c, i) => (c, i))
            .OrderBy(p => p.c.renderMode == CanvasRenderMode.ScreenSpace ? 1 : 0)
            .ThenBy(p => p.c.sortingOrder).ThenBy(p => p.i).Select(p => p.c).ToList();
        into.Clear();
        into.AddRange(sorted);
    }
}
