using System.Numerics;
using Raylib_cs;
using Terraceworks.Platform.Effects;
using TCamera = Terraceworks.Platform.Camera;

namespace Terraceworks.Desktop;

/// <summary>
/// Draws the world's texts (earnings pop-ups, labels) over the 3D world and under the interface:
/// each turned to the camera, sized by its distance, bold with a dark outline, far ones first.
/// </summary>
public sealed class WorldTextDrawer : IOverlayDrawer
{
    private static readonly Vector2[] s_outline =
    {
        new(-1, 0), new(1, 0), new(0, -1), new(0, 1), new(-0.7f, -0.7f), new(0.7f, -0.7f), new(-0.7f, 0.7f), new(0.7f, 0.7f),
    };

    private readonly UiRenderer m_fonts;
    private Label[] m_labels = new Label[32];

    private struct Label
    {
        public WorldText text;
        public Vector2 centre;
        public float line;
        public float depth;
    }

    public WorldTextDrawer(UiRenderer fonts) { m_fonts = fonts; }

    public int DrawnLastFrame { get; private set; }

    public void Draw()
    {
        DrawnLastFrame = 0;
        var cam = TCamera.main;
        var active = WorldText.Active;
        if (cam == null || active.Count == 0) return;
        // As many as could be active: more labels on screen than ever then need no room of their own.
        if (m_labels.Length < WorldText.ActiveRoom) Array.Resize(ref m_labels, WorldText.ActiveRoom);
        int n = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (!t.TryGetScreenLabel(cam, out var centre, out float line, out float depth)) continue;
            if (n == m_labels.Length) Array.Resize(ref m_labels, n * 2);
            m_labels[n++] = new Label { text = t, centre = centre, line = line, depth = depth };
        }
        // Far to near, so a near pop-up covers a far one.
        for (int i = 1; i < n; i++)
        {
            var x = m_labels[i];
            int j = i - 1;
            while (j >= 0 && m_labels[j].depth < x.depth) { m_labels[j + 1] = m_labels[j]; j--; }
            m_labels[j + 1] = x;
        }
        var font = m_fonts.BoldFont;
        for (int i = 0; i < n; i++)
        {
            ref var l = ref m_labels[i];
            var lines = l.text.Lines;
            float px = l.line;
            float top = l.centre.Y - lines.Count * px * 0.5f;
            var main = WorldRenderer.ToRaylib(l.text.color);
            var edge = WorldRenderer.ToRaylib(l.text.outlineColor.WithAlpha(l.text.outlineColor.a * l.text.color.a));
            float o = Math.Max(1f, px * l.text.outline);
            for (int k = 0; k < lines.Count; k++)
            {
                var s = lines[k];
                float w = Raylib.MeasureTextEx(font, s, px, px * UiRenderer.LETTER_SPACING).X;
                var pos = new Vector2(l.centre.X - w * 0.5f, top + k * px);
                for (int e = 0; e < s_outline.Length; e++) Raylib.DrawTextEx(font, s, pos + s_outline[e] * o, px, px * UiRenderer.LETTER_SPACING, edge);
                Raylib.DrawTextEx(font, s, pos, px, px * UiRenderer.LETTER_SPACING, main);
            }
            DrawnLastFrame++;
        }
    }
}
