using System.Numerics;

namespace Terraceworks.Platform.Effects;

/// <summary>
/// Text standing in the world, always turned to the camera (an earnings pop-up, a label over a
/// house): bold, with a dark outline, <see cref="size"/> units high a line. The desktop draws every
/// enabled one over the world, far ones first.
/// </summary>
public sealed class WorldText : Behaviour, IHasAlpha
{
    public string text = "";
    public Color color = Color.white;
    public Color outlineColor = new(0.24f, 0.14f, 0.05f, 1f);
    /// <summary>World height of one line.</summary>
    public float size = 0.5f;
    /// <summary>Outline thickness as a part of the line height.</summary>
    public float outline = 0.07f;

    private static readonly List<WorldText> s_active = new();
    private static bool s_registered;
    private string m_linesOf;
    private string[] m_lines = Array.Empty<string>();

    /// <summary>Every enabled text on an active object, in the order they were shown.</summary>
    public static IReadOnlyList<WorldText> Active => s_active;

    /// <summary>Room in the list of active texts: a drawer sized to it grows only when the list does.</summary>
    public static int ActiveRoom => s_active.Capacity;

    public float Alpha
    {
        get => color.a;
        set => color.a = value;
    }

    // Made with the object: a pooled pop-up's first showing may come long into play.
    private readonly string[] m_oneLine = new string[1];

    /// <summary>The text split into lines, split again only when the text changes.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            if (!ReferenceEquals(m_linesOf, text))
            {
                m_linesOf = text;
                // A pop-up shows a new figure at every showing; one line needs no split.
                if (string.IsNullOrEmpty(text)) m_lines = Array.Empty<string>();
                else if (text.IndexOf('\n') < 0) { m_oneLine[0] = text; m_lines = m_oneLine; }
                else m_lines = text.Split('\n');
            }
            return m_lines;
        }
    }

    protected override void OnEnable()
    {
        if (!s_registered)
        {
            s_registered = true;
            StaticState.Register(() => { s_active.Clear(); s_registered = false; });
        }
        s_active.Add(this);
    }

    protected override void OnDisable() => s_active.Remove(this);

    /// <summary>
    /// Where the label sits on the screen (its centre, pixels) and how tall a line is there, for a
    /// camera; false behind the camera, when see-through or empty.
    /// </summary>
    public bool TryGetScreenLabel(Camera camera, out Vector2 centre, out float lineHeight, out float depth)
    {
        centre = default;
        lineHeight = 0f;
        depth = 0f;
        if (camera == null || color.a <= 0.01f || string.IsNullOrEmpty(text)) return false;
        var world = transform.position;
        var s = camera.WorldToScreenPoint(world);
        depth = Vector3.Dot(world - camera.transform.position, camera.transform.forward);
        if (depth <= camera.nearClipPlane) return false;
        float tanHalf = MathF.Tan(Math.Clamp(camera.fieldOfView, 1f, 179f) * MathUtil.Deg2Rad * 0.5f);
        lineHeight = size * transform.lossyScale.Y * Engine.Screen.height / (2f * depth * tanHalf);
        centre = new Vector2(s.X, s.Y);
        return lineHeight >= 1f;
    }
}
