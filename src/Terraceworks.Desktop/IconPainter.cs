/*
 * Turns an icon kind, a centre, a side length and a tint into a stack of flat Raylib shapes. Draw
 * picks one case per kind and paints from back to front, so a later shape covers the earlier ones
 * and the order of calls is part of the picture. Positions are fractions of half the side, with y
 * growing downward, so an icon scales with its square. Triangles, quads, stars and arrows all end
 * in Tri, which settles the winding, and C converts the platform's float colours to Raylib's
 * bytes. Several kinds, such as Plus, Cow and House, use fixed colours and ignore the tint.
 * Nothing is kept between calls but the font, and the calls need an open window with drawing
 * begun.
 */
using System.Numerics;
using Raylib_cs;
using Terraceworks.Platform;
using RColor = Raylib_cs.Color;
using Terraceworks.Platform.UI;

namespace Terraceworks.Desktop;

/// <summary>
/// Draws the icons of the procedural catalogue with flat shapes, an outline shade and a highlight,
/// into a square centred at a point. Every icon is made of the same few colours of its tint.
/// </summary>
public sealed class IconPainter
{
    /// <summary>
    /// Used by Text alone, for the coin's "$" and the tip's "!". It is not unloaded here, so
    /// whoever passes it in must keep it loaded as long as icons are drawn.
    /// </summary>
    private readonly Font m_bold;

    public IconPainter(Font bold) { m_bold = bold; }

    /// <summary>
    /// Scales channels from 0..1 to bytes; the clamp comes before the cast so that a value above 1
    /// gives 255 and does not wrap. The cast drops the fraction: an opaque colour at alpha 0.55
    /// gives 140.25, stored as 140. The alpha is applied to each shape by itself, not to the
    /// finished icon, so at low alpha covered shapes show through.
    /// </summary>
    private static RColor C(Terraceworks.Platform.Color c, float alpha) =>
        new((byte)Math.Clamp(c.r * 255f, 0, 255), (byte)Math.Clamp(c.g * 255f, 0, 255), (byte)Math.Clamp(c.b * 255f, 0, 255), (byte)Math.Clamp(c.a * alpha * 255f, 0, 255));

    /// <summary>
    /// Multiplies toward black and leaves the alpha alone; k is meant to lie in 0..1.
    /// </summary>
    private static Terraceworks.Platform.Color Shade(Terraceworks.Platform.Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);
    /// <summary>
    /// Moves each channel the fraction k of its way to white, so it cannot overshoot for k in 0..1:
    /// a channel of 0.2 at k 0.45 becomes 0.2 + 0.8 * 0.45 = 0.56.
    /// </summary>
    private static Terraceworks.Platform.Color Light(Terraceworks.Platform.Color c, float k) => new(c.r + (1 - c.r) * k, c.g + (1 - c.g) * k, c.b + (1 - c.b) * k, c.a);
    private static Terraceworks.Platform.Color Rgb(float r, float g, float b) => new(r, g, b, 1f);

    /// <summary>Draws the icon filling a square of side <paramref name="s"/> centred at <paramref name="c"/>.</summary>
    public void Draw(IconKind icon, Vector2 c, float s, Terraceworks.Platform.Color tint, float a)
    {
        // The three tones are worked out before the switch, for the cases that follow the tint;
        // those with fixed colours leave them unused.
        var dark = Shade(tint, 0.62f);
        var mid = tint;
        var hi = Light(tint, 0.45f);
        // Half the side: the square runs from -h to +h around the centre. Offsets written with s
        // are twice as large as the same factor of h, so s * 0.03 is 0.06h.
        float h = s * 0.5f;
        switch (icon)
        {
            case IconKind.Coin:
                // Shifted 0.06h down and slightly larger than the rim above it, so a darker edge
                // shows mostly below and gives the coin thickness.
                Raylib.DrawCircleV(c + new Vector2(0, s * 0.03f), h * 0.96f, C(Shade(tint, 0.5f), a));
                Raylib.DrawCircleV(c, h * 0.92f, C(dark, a));
                Raylib.DrawCircleV(c, h * 0.78f, C(mid, a));
                Raylib.DrawRing(c, h * 0.62f, h * 0.68f, 0, 360, 36, C(Shade(tint, 0.8f), a));
                Text(c, "$", s * 0.62f, C(Shade(tint, 0.55f), a));
                // Angles are in degrees from the right, growing clockwise on screen, so 200 to 250
                // is the upper left. Drawn after the "$", the pale glint passes over the sign as
                // well, hence its reduced alpha.
                Raylib.DrawCircleSector(c, h * 0.74f, 200, 250, 8, C(Light(tint, 0.7f), a * 0.55f));
                break;
            case IconKind.Diamond:
            {
                // Three heights shape the stone: the flat top, the wide middle line and the bottom
                // point. The triangle below the middle and the quad above it share the edge from l
                // to r, so they meet without a gap.
                var top = c.Y - h * 0.55f; var mid2 = c.Y - h * 0.12f; var bot = c.Y + h * 0.85f;
                Vector2 l = new(c.X - h * 0.9f, mid2), r = new(c.X + h * 0.9f, mid2);
                Vector2 tl = new(c.X - h * 0.5f, top), tr = new(c.X + h * 0.5f, top), b = new(c.X, bot);
                Tri(l, r, b, C(mid, a));
                Quad(tl, tr, r, l, C(hi, a));
                Tri(new(c.X - h * 0.35f, mid2), new(c.X + h * 0.35f, mid2), b, C(Light(tint, 0.2f), a));
                Tri(tl, new(c.X, mid2), new(c.X - h * 0.2f, top), C(Light(tint, 0.75f), a));
                // Outlines come last, or the facets would cover them. The floor of one pixel keeps
                // them visible on small icons: at a side of 20 the width would be 0.8 and becomes
                // 1.
                Raylib.DrawLineEx(l, b, Math.Max(1, s * 0.04f), C(dark, a));
                Raylib.DrawLineEx(r, b, Math.Max(1, s * 0.04f), C(dark, a));
                Raylib.DrawLineEx(l, r, Math.Max(1, s * 0.03f), C(dark, a * 0.6f));
                break;
            }
            // Three stars from large to small: the dark one sits lower and sticks out as a shaded
            // edge, and the small bright one is raised a little as a highlight.
            case IconKind.Star: Star(c + new Vector2(0, s * 0.03f), h * 0.95f, C(dark, a)); Star(c, h * 0.85f, C(mid, a)); Star(c - new Vector2(0, s * 0.02f), h * 0.45f, C(hi, a * 0.7f)); break;
            case IconKind.Medal:
                // Both ribbons end on the same span, 0.2h either side of the centre, and the
                // second lies over the first. The disc drawn next reaches up to 0.25h above the
                // centre and hides those ends.
                Quad(new(c.X - h * 0.55f, c.Y - h), new(c.X - h * 0.15f, c.Y - h), new(c.X + h * 0.2f, c.Y), new(c.X - h * 0.2f, c.Y), C(Rgb(0.85f, 0.25f, 0.25f), a));
                Quad(new(c.X + h * 0.15f, c.Y - h), new(c.X + h * 0.55f, c.Y - h), new(c.X + h * 0.2f, c.Y), new(c.X - h * 0.2f, c.Y), C(Rgb(0.25f, 0.45f, 0.85f), a));
                Raylib.DrawCircleV(c + new Vector2(0, h * 0.35f), h * 0.6f, C(dark, a));
                Raylib.DrawCircleV(c + new Vector2(0, h * 0.35f), h * 0.5f, C(mid, a));
                Star(c + new Vector2(0, h * 0.35f), h * 0.32f, C(hi, a));
                break;
            case IconKind.Trophy:
                Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.6f, c.Y - h * 0.8f, h * 1.2f, h * 0.95f), 0.5f, 8, C(mid, a));
                // Half rings centred on the cup's sides: 90 to 270 degrees is the left half and
                // -90 to 90 the right, so each handle bulges outward and its ends meet the cup.
                Raylib.DrawRing(new(c.X - h * 0.6f, c.Y - h * 0.4f), h * 0.18f, h * 0.3f, 90, 270, 12, C(dark, a));
                Raylib.DrawRing(new(c.X + h * 0.6f, c.Y - h * 0.4f), h * 0.18f, h * 0.3f, -90, 90, 12, C(dark, a));
                // The stem runs from 0.1h to 0.55h, overlapping the cup, which ends at 0.15h, and
                // the foot, which starts at 0.5h, so no gap opens at either joint.
                Raylib.DrawRectangleV(new(c.X - h * 0.12f, c.Y + h * 0.1f), new(h * 0.24f, h * 0.45f), C(dark, a));
                Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.5f, c.Y + h * 0.5f, h, h * 0.3f), 0.4f, 6, C(dark, a));
                Star(c - new Vector2(0, h * 0.35f), h * 0.26f, C(hi, a));
                break;
            case IconKind.ArrowLeft: Arrow(c, h, MathF.PI, C(dark, a), C(mid, a)); break;
            case IconKind.ArrowRight: Arrow(c, h, 0, C(dark, a), C(mid, a)); break;
            // The only arrow that ignores the tint: it is green whatever the caller passes. The
            // angle is negative because y grows downward, which makes -90 degrees point up.
            case IconKind.ArrowUp: Arrow(c, h, -MathF.PI / 2, C(Shade(Rgb(0.3f, 0.75f, 0.3f), 0.7f), a), C(Rgb(0.45f, 0.85f, 0.35f), a)); break;
            case IconKind.ArrowDown: Arrow(c, h, MathF.PI / 2, C(dark, a), C(mid, a)); break;
            case IconKind.Chest:
            {
                var gold = Rgb(1f, 0.8f, 0.25f);
                Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.9f, c.Y - h * 0.1f, h * 1.8f, h * 0.85f), 0.15f, 6, C(mid, a));
                Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.9f, c.Y - h * 0.75f, h * 1.8f, h * 0.7f), 0.5f, 8, C(Light(tint, 0.15f), a));
                // Covers the join: the lid ends at 0.05h above the centre and the body starts at
                // 0.1h above it, both with rounded corners, and this strip spans 0.12h above down
                // to the centre.
                Raylib.DrawRectangleV(new(c.X - h * 0.9f, c.Y - h * 0.12f), new(h * 1.8f, h * 0.12f), C(dark, a));
                // The two straps mirror each other, covering 0.48h to 0.62h on either side, and
                // run the chest's full height of 1.5h. They must follow the lid and body to lie on
                // top.
                Raylib.DrawRectangleV(new(c.X - h * 0.62f, c.Y - h * 0.75f), new(h * 0.14f, h * 1.5f), C(gold, a));
                Raylib.DrawRectangleV(new(c.X + h * 0.48f, c.Y - h * 0.75f), new(h * 0.14f, h * 1.5f), C(gold, a));
                Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.17f, c.Y - h * 0.25f, h * 0.34f, h * 0.4f), 0.3f, 4, C(gold, a));
                Raylib.DrawCircleV(new(c.X, c.Y - h * 0.08f), h * 0.06f, C(dark, a));
                break;
            }
            case IconKind.Gift:
            {
                var ribbon = Rgb(1f, 0.85f, 0.3f);
                Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.8f, c.Y - h * 0.2f, h * 1.6f, h * 0.95f), 0.12f, 6, C(mid, a));
                Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.9f, c.Y - h * 0.45f, h * 1.8f, h * 0.32f), 0.3f, 6, C(Light(tint, 0.15f), a));
                // Starts at the lid's top and ends at the box's bottom, 0.75h below the centre, so
                // one strip crosses both parts. The bow follows it, the darker knot last to cover
                // where the loops meet.
                Raylib.DrawRectangleV(new(c.X - h * 0.13f, c.Y - h * 0.45f), new(h * 0.26f, h * 1.2f), C(ribbon, a));
                Raylib.DrawCircleV(new(c.X - h * 0.28f, c.Y - h * 0.6f), h * 0.22f, C(ribbon, a));
                Raylib.DrawCircleV(new(c.X + h * 0.28f, c.Y - h * 0.6f), h * 0.22f, C(ribbon, a));
                Raylib.DrawCircleV(new(c.X, c.Y - h * 0.5f), h * 0.12f, C(Shade(ribbon, 0.8f), a));
                break;
            }
            case IconKind.Tip:
                Raylib.DrawCircleV(c, h * 0.92f, C(dark, a));
                Raylib.DrawCircleV(c, h * 0.8f, C(mid, a));
                // The text is lowered by 0.02 of the side, which moves the mark off the exact
                // centre of its measured box.
                Text(c + new Vector2(0, s * 0.02f), "!", s * 0.7f, C(Rgb(1, 1, 1), a));
                break;
            case IconKind.Research:
            {
                var glass = Rgb(0.85f, 0.93f, 1f);
                Raylib.DrawRectangleV(new(c.X - h * 0.18f, c.Y - h * 0.85f), new(h * 0.36f, h * 0.55f), C(glass, a));
                // The flask's body is a trapezoid made of two triangles sharing the edge from the
                // neck's left corner to the bottom right corner; moving one shared point without
                // the other opens a crack.
                Tri(new(c.X - h * 0.2f, c.Y - h * 0.35f), new(c.X - h * 0.8f, c.Y + h * 0.8f), new(c.X + h * 0.8f, c.Y + h * 0.8f), C(glass, a));
                Tri(new(c.X + h * 0.2f, c.Y - h * 0.35f), new(c.X - h * 0.2f, c.Y - h * 0.35f), new(c.X + h * 0.8f, c.Y + h * 0.8f), C(glass, a));
                // Only the liquid and its bubbles follow the tint. Its top edge must stay inside
                // the glass: at 0.15h below the centre the flask's side is 0.46h out, and the
                // liquid stops at 0.45h. Changing the level means changing this width too.
                Quad(new(c.X - h * 0.45f, c.Y + h * 0.15f), new(c.X + h * 0.45f, c.Y + h * 0.15f), new(c.X + h * 0.8f, c.Y + h * 0.8f), new(c.X - h * 0.8f, c.Y + h * 0.8f), C(mid, a));
                Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.3f, c.Y - h * 0.95f, h * 0.6f, h * 0.16f), 0.5f, 4, C(Shade(glass, 0.7f), a));
                Raylib.DrawCircleV(new(c.X - h * 0.15f, c.Y + h * 0.45f), h * 0.1f, C(hi, a));
                Raylib.DrawCircleV(new(c.X + h * 0.2f, c.Y + h * 0.3f), h * 0.07f, C(hi, a));
                break;
            }
            case IconKind.CEO:
            {
                // The braces around this case matter: the sections of a switch share one scope,
                // and skin is declared again for Hand.
                var skin = Rgb(1f, 0.82f, 0.66f);
                Raylib.DrawCircleV(c, h * 0.98f, C(Light(tint, 0.75f), a));
                Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.7f, c.Y + h * 0.15f, h * 1.4f, h * 0.85f), 0.6f, 8, C(mid, a));
                // The white collar lies on the suit and the narrower, longer tie on the collar, so
                // these two keep this order after the shoulders.
                Tri(new(c.X - h * 0.25f, c.Y + h * 0.15f), new(c.X + h * 0.25f, c.Y + h * 0.15f), new(c.X, c.Y + h * 0.5f), C(Rgb(1, 1, 1), a));
                Tri(new(c.X - h * 0.08f, c.Y + h * 0.22f), new(c.X + h * 0.08f, c.Y + h * 0.22f), new(c.X, c.Y + h * 0.72f), C(Rgb(0.85f, 0.2f, 0.2f), a));
                Raylib.DrawCircleV(new(c.X, c.Y - h * 0.3f), h * 0.38f, C(skin, a));
                // The upper half of a disc a little larger and higher than the head, drawn after
                // it, so it caps the top and leaves the face free.
                Raylib.DrawCircleSector(new(c.X, c.Y - h * 0.36f), h * 0.4f, 180, 360, 12, C(Rgb(0.3f, 0.2f, 0.15f), a));
                break;
            }
            case IconKind.Clock:
                Raylib.DrawCircleV(c, h * 0.92f, C(dark, a));
                Raylib.DrawCircleV(c, h * 0.76f, C(Rgb(1, 1, 1), a));
                // The long hand points up and the short one right, which reads three o'clock. The
                // small disc drawn afterwards hides the joint of the two.
                Raylib.DrawLineEx(c, c + new Vector2(0, -h * 0.55f), Math.Max(1, s * 0.07f), C(Rgb(0.2f, 0.2f, 0.25f), a));
                Raylib.DrawLineEx(c, c + new Vector2(h * 0.4f, 0), Math.Max(1, s * 0.07f), C(Rgb(0.2f, 0.2f, 0.25f), a));
                Raylib.DrawCircleV(c, h * 0.1f, C(dark, a));
                break;
            case IconKind.Lightning:
                // Both dark pieces are drawn before the two smaller tinted ones. Finishing one
                // half of the bolt first would let the other half's dark piece cut across the fill
                // at the joint.
                Quad(new(c.X + h * 0.1f, c.Y - h), new(c.X + h * 0.45f, c.Y - h), new(c.X + h * 0.05f, c.Y - h * 0.05f), new(c.X - h * 0.5f, c.Y + h * 0.05f), C(dark, a));
                Tri(new(c.X - h * 0.5f, c.Y + h * 0.05f), new(c.X + h * 0.55f, c.Y - h * 0.1f), new(c.X - h * 0.15f, c.Y + h), C(dark, a));
                Quad(new(c.X + h * 0.12f, c.Y - h * 0.85f), new(c.X + h * 0.32f, c.Y - h * 0.85f), new(c.X, c.Y - h * 0.1f), new(c.X - h * 0.35f, c.Y), C(mid, a));
                Tri(new(c.X - h * 0.35f, c.Y), new(c.X + h * 0.4f, c.Y - h * 0.1f), new(c.X - h * 0.1f, c.Y + h * 0.75f), C(mid, a));
                break;
            case IconKind.Hand:
            {
                var skin = Rgb(1f, 0.84f, 0.68f);
                Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.55f, c.Y - h * 0.1f, h * 1.1f, h * 0.9f), 0.45f, 8, C(skin, a));
                // Left edges step by 0.28h against a width of 0.25h, leaving slits of 0.03h, and
                // the last finger ends at 0.54h, within the palm's 0.55h. The two middle ones
                // start 0.2h higher; with equal lengths the lower ends fall at 0 or 0.2h, below
                // the palm's top edge at -0.1h, so the fingers stay attached.
                for (int i = 0; i < 4; i++)
                    Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.55f + i * h * 0.28f, c.Y - h * (i == 1 || i == 2 ? 0.8f : 0.6f), h * 0.25f, h * 0.8f), 0.6f, 6, C(skin, a));
                Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.85f, c.Y + h * 0.05f, h * 0.5f, h * 0.22f), 0.6f, 6, C(Shade(skin, 0.92f), a));
                break;
            }
            case IconKind.Plus:
                Raylib.DrawCircleV(c, h * 0.92f, C(Rgb(0.25f, 0.6f, 0.2f), a));
                Raylib.DrawCircleV(c, h * 0.8f, C(Rgb(0.4f, 0.8f, 0.3f), a));
                // Two equal bars, one lying and one standing, h long and 0.26h thick, both centred
                // so that they cross in the middle.
                Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.5f, c.Y - h * 0.13f, h, h * 0.26f), 0.5f, 4, C(Rgb(1, 1, 1), a));
                Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.13f, c.Y - h * 0.5f, h * 0.26f, h), 0.5f, 4, C(Rgb(1, 1, 1), a));
                break;
            case IconKind.Close:
                Raylib.DrawCircleV(c, h * 0.92f, C(Rgb(0.65f, 0.15f, 0.15f), a));
                Raylib.DrawCircleV(c, h * 0.8f, C(Rgb(0.9f, 0.3f, 0.28f), a));
                // The thickness of 0.13 of the side equals 0.26h, the same as the bars of Plus, so
                // the two signs look equally heavy.
                Raylib.DrawLineEx(c + new Vector2(-h * 0.38f, -h * 0.38f), c + new Vector2(h * 0.38f, h * 0.38f), s * 0.13f, C(Rgb(1, 1, 1), a));
                Raylib.DrawLineEx(c + new Vector2(h * 0.38f, -h * 0.38f), c + new Vector2(-h * 0.38f, h * 0.38f), s * 0.13f, C(Rgb(1, 1, 1), a));
                break;
            case IconKind.Check:
                Raylib.DrawCircleV(c, h * 0.92f, C(Rgb(0.2f, 0.55f, 0.2f), a));
                Raylib.DrawCircleV(c, h * 0.8f, C(Rgb(0.35f, 0.78f, 0.3f), a));
                Raylib.DrawLineEx(c + new Vector2(-h * 0.42f, 0), c + new Vector2(-h * 0.1f, h * 0.35f), s * 0.13f, C(Rgb(1, 1, 1), a));
                // Starts 0.04h to the left of where the short stroke ends, so the two thick
                // strokes overlap at the corner and no notch shows.
                Raylib.DrawLineEx(c + new Vector2(-h * 0.14f, h * 0.35f), c + new Vector2(h * 0.45f, -h * 0.35f), s * 0.13f, C(Rgb(1, 1, 1), a));
                break;
            case IconKind.Lock:
                // The shackle's arch is the upper half of a ring, 0.3h to 0.46h from its centre.
                // The legs below take the same 0.16h width and the same distances; change one and
                // the others must follow.
                Raylib.DrawRing(new(c.X, c.Y - h * 0.25f), h * 0.3f, h * 0.46f, 180, 360, 16, C(dark, a));
                // The legs start 0.02h above the ring's centre line to overlap the arch, and end
                // below the body's top edge. The body is drawn after them and hides the ends.
                Raylib.DrawRectangleV(new(c.X - h * 0.46f, c.Y - h * 0.27f), new(h * 0.16f, h * 0.2f), C(dark, a));
                Raylib.DrawRectangleV(new(c.X + h * 0.3f, c.Y - h * 0.27f), new(h * 0.16f, h * 0.2f), C(dark, a));
                Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.65f, c.Y - h * 0.1f, h * 1.3f, h * 0.95f), 0.25f, 6, C(Rgb(1f, 0.78f, 0.25f), a));
                Raylib.DrawCircleV(new(c.X, c.Y + h * 0.3f), h * 0.12f, C(Rgb(0.45f, 0.3f, 0.1f), a));
                break;
            case IconKind.Gear:
                for (int i = 0; i < 8; i++)
                {
                    float ang = i * 45f;
                    // The rectangle's position is its pivot and the origin is half its size, so
                    // the bar turns about the icon's centre. It reaches 0.95h both ways and shows
                    // as two opposite teeth; the discs drawn next cover all within 0.72h, leaving
                    // only the tips.
                    Raylib.DrawRectanglePro(new Rectangle(c.X, c.Y, h * 0.34f, h * 1.9f), new Vector2(h * 0.17f, h * 0.95f), ang, C(dark, a));
                }
                Raylib.DrawCircleV(c, h * 0.72f, C(dark, a));
                Raylib.DrawCircleV(c, h * 0.6f, C(Rgb(0.75f, 0.77f, 0.8f), a));
                Raylib.DrawCircleV(c, h * 0.25f, C(dark, a));
                break;
            case IconKind.Wheel:
            {
                var cols = new[] { Rgb(0.95f, 0.3f, 0.3f), Rgb(1f, 0.8f, 0.2f), Rgb(0.3f, 0.7f, 0.95f), Rgb(0.45f, 0.8f, 0.35f) };
                Raylib.DrawCircleV(c, h * 0.98f, C(Rgb(0.45f, 0.3f, 0.2f), a));
                // Eight sectors of 45 degrees fill the circle, and the four colours go round
                // twice. Neighbours differ, also at the seam, where sector 7 takes colour 3 beside
                // sector 0's colour 0. Another count of sectors or colours has to keep that.
                for (int i = 0; i < 8; i++) Raylib.DrawCircleSector(c, h * 0.86f, i * 45, i * 45 + 45, 6, C(cols[i % 4], a));
                Raylib.DrawCircleV(c, h * 0.18f, C(Rgb(1, 1, 1), a));
                break;
            }
            case IconKind.Shop:
            {
                var awning = Rgb(0.9f, 0.3f, 0.28f);
                Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.75f, c.Y - h * 0.2f, h * 1.5f, h), 0.1f, 4, C(Rgb(1f, 0.95f, 0.85f), a));
                // Five stripes of 0.36h make 1.8h, exactly from -0.9h to 0.9h. Even ones are red,
                // so with an odd count both ends are red. They hang 0.05h over the wall's top and
                // must be drawn after it.
                for (int i = 0; i < 5; i++)
                    Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.9f + i * h * 0.36f, c.Y - h * 0.75f, h * 0.36f, h * 0.6f), 0.5f, 6, C(i % 2 == 0 ? awning : Rgb(1, 1, 1), a));
                Raylib.DrawRectangleV(new(c.X - h * 0.2f, c.Y + h * 0.25f), new(h * 0.4f, h * 0.55f), C(Rgb(0.55f, 0.35f, 0.2f), a));
                break;
            }
            case IconKind.Mission:
                Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.65f, c.Y - h * 0.8f, h * 1.3f, h * 1.7f), 0.15f, 6, C(Rgb(0.7f, 0.5f, 0.3f), a));
                Raylib.DrawRectangleV(new(c.X - h * 0.5f, c.Y - h * 0.6f), new(h, h * 1.35f), C(Rgb(1, 1, 1), a));
                // Lines of text at 0.3h above, 0.05h below and 0.4h below the centre, all inside
                // the sheet, which ends at 0.75h below.
                for (int i = 0; i < 3; i++) Raylib.DrawRectangleV(new(c.X - h * 0.35f, c.Y - h * 0.3f + i * h * 0.35f), new(h * 0.7f, h * 0.1f), C(Rgb(0.6f, 0.6f, 0.65f), a));
                Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.3f, c.Y - h * 0.92f, h * 0.6f, h * 0.25f), 0.4f, 4, C(Rgb(0.75f, 0.77f, 0.8f), a));
                break;
            // Three kinds share the two-tone disc and differ only in the white sign on it; the
            // last branch below is Vibrate, so a kind added to these labels needs a branch of its
            // own.
            case IconKind.Sound:
            case IconKind.Music:
            case IconKind.Vibrate:
                Raylib.DrawCircleV(c, h * 0.92f, C(dark, a));
                Raylib.DrawCircleV(c, h * 0.8f, C(mid, a));
                if (icon == IconKind.Music)
                {
                    Raylib.DrawCircleV(new(c.X - h * 0.18f, c.Y + h * 0.3f), h * 0.2f, C(Rgb(1, 1, 1), a));
                    // The stem begins at -0.02h while the note's round head reaches 0.02h, so they
                    // overlap. The flag starts from the same top left corner as the stem.
                    Raylib.DrawRectangleV(new(c.X - h * 0.02f, c.Y - h * 0.45f), new(h * 0.12f, h * 0.78f), C(Rgb(1, 1, 1), a));
                    Raylib.DrawRectangleV(new(c.X - h * 0.02f, c.Y - h * 0.45f), new(h * 0.38f, h * 0.14f), C(Rgb(1, 1, 1), a));
                }
                else if (icon == IconKind.Sound)
                {
                    Raylib.DrawRectangleV(new(c.X - h * 0.5f, c.Y - h * 0.16f), new(h * 0.25f, h * 0.32f), C(Rgb(1, 1, 1), a));
                    Tri(new(c.X - h * 0.3f, c.Y - h * 0.16f), new(c.X + h * 0.05f, c.Y - h * 0.45f), new(c.X + h * 0.05f, c.Y + h * 0.45f), C(Rgb(1, 1, 1), a));
                    // Completes the loudspeaker: the triangle's single point sits at the upper
                    // corner, and this rectangle fills what it leaves open below, joining the box
                    // to the cone.
                    Raylib.DrawRectangleV(new(c.X - h * 0.3f, c.Y - h * 0.16f), new(h * 0.35f, h * 0.32f), C(Rgb(1, 1, 1), a));
                    // Two arcs spreading 50 degrees above and below the rightward direction, both
                    // centred on the cone's mouth so that they run parallel.
                    Raylib.DrawRing(new(c.X + h * 0.05f, c.Y), h * 0.25f, h * 0.35f, -50, 50, 10, C(Rgb(1, 1, 1), a));
                    Raylib.DrawRing(new(c.X + h * 0.05f, c.Y), h * 0.45f, h * 0.55f, -50, 50, 10, C(Rgb(1, 1, 1), a));
                }
                else
                {
                    Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.25f, c.Y - h * 0.5f, h * 0.5f, h), 0.3f, 4, C(Rgb(1, 1, 1), a));
                    // The two bars mirror each other, 0.45h to 0.55h from the centre, which leaves
                    // 0.2h between them and the body's sides.
                    Raylib.DrawRectangleV(new(c.X - h * 0.55f, c.Y - h * 0.3f), new(h * 0.1f, h * 0.6f), C(Rgb(1, 1, 1), a));
                    Raylib.DrawRectangleV(new(c.X + h * 0.45f, c.Y - h * 0.3f), new(h * 0.1f, h * 0.6f), C(Rgb(1, 1, 1), a));
                }
                break;
            case IconKind.Play:
            case IconKind.Ad:
                // Ad and Play share the white triangle drawn next; only the ground differs, a wide
                // rounded box or the two-tone disc.
                if (icon == IconKind.Ad) Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.9f, c.Y - h * 0.65f, h * 1.8f, h * 1.3f), 0.3f, 8, C(mid, a));
                else { Raylib.DrawCircleV(c, h * 0.92f, C(dark, a)); Raylib.DrawCircleV(c, h * 0.8f, C(mid, a)); }
                // Reaches further right than left because a triangle's weight lies near its flat
                // side: its centroid is at (-0.25 - 0.25 + 0.42) / 3, about -0.03h, so it looks
                // centred.
                Tri(new(c.X - h * 0.25f, c.Y - h * 0.4f), new(c.X - h * 0.25f, c.Y + h * 0.4f), new(c.X + h * 0.42f, c.Y), C(Rgb(1, 1, 1), a));
                break;
            case IconKind.Pause:
                Raylib.DrawCircleV(c, h * 0.92f, C(dark, a));
                Raylib.DrawCircleV(c, h * 0.8f, C(mid, a));
                Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.35f, c.Y - h * 0.4f, h * 0.24f, h * 0.8f), 0.4f, 4, C(Rgb(1, 1, 1), a));
                Raylib.DrawRectangleRounded(new Rectangle(c.X + h * 0.11f, c.Y - h * 0.4f, h * 0.24f, h * 0.8f), 0.4f, 4, C(Rgb(1, 1, 1), a));
                break;
            case IconKind.Chicken:
                Raylib.DrawCircleV(new(c.X - h * 0.05f, c.Y + h * 0.2f), h * 0.62f, C(Rgb(0.98f, 0.96f, 0.9f), a));
                Raylib.DrawCircleV(new(c.X + h * 0.3f, c.Y - h * 0.35f), h * 0.35f, C(Rgb(0.98f, 0.96f, 0.9f), a));
                Raylib.DrawCircleV(new(c.X + h * 0.28f, c.Y - h * 0.75f), h * 0.14f, C(Rgb(0.9f, 0.2f, 0.2f), a));
                // The beak's flat side at 0.6h lies just inside the head, whose edge there is
                // about 0.64h out, so the beak grows from it without a gap.
                Tri(new(c.X + h * 0.6f, c.Y - h * 0.42f), new(c.X + h * 0.6f, c.Y - h * 0.25f), new(c.X + h * 0.85f, c.Y - h * 0.33f), C(Rgb(1f, 0.6f, 0.15f), a));
                Raylib.DrawCircleV(new(c.X + h * 0.38f, c.Y - h * 0.42f), h * 0.06f, C(Rgb(0.1f, 0.1f, 0.1f), a));
                break;
            case IconKind.Cow:
                Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.6f, c.Y - h * 0.7f, h * 1.2f, h * 1.3f), 0.6f, 8, C(Rgb(0.97f, 0.97f, 0.97f), a));
                Raylib.DrawCircleV(new(c.X - h * 0.3f, c.Y - h * 0.35f), h * 0.2f, C(Rgb(0.15f, 0.15f, 0.15f), a));
                // The muzzle goes over the face and hangs 0.1h below it; the nostrils have to
                // follow it.
                Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.5f, c.Y + h * 0.15f, h, h * 0.55f), 0.6f, 8, C(Rgb(1f, 0.7f, 0.72f), a));
                Raylib.DrawCircleV(new(c.X - h * 0.2f, c.Y + h * 0.42f), h * 0.07f, C(Rgb(0.6f, 0.3f, 0.35f), a));
                Raylib.DrawCircleV(new(c.X + h * 0.2f, c.Y + h * 0.42f), h * 0.07f, C(Rgb(0.6f, 0.3f, 0.35f), a));
                break;
            case IconKind.Sheep:
                for (int i = 0; i < 6; i++)
                {
                    float ang = i * MathF.PI / 3;
                    // Six puffs, 60 degrees apart, form a ring. Their centres are 0.45h out with a
                    // radius of 0.36h, which leaves a hole of 0.09h in the middle; the disc after
                    // the loop fills it.
                    Raylib.DrawCircleV(c + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * h * 0.45f, h * 0.36f, C(Rgb(0.97f, 0.97f, 0.93f), a));
                }
                Raylib.DrawCircleV(c, h * 0.45f, C(Rgb(0.97f, 0.97f, 0.93f), a));
                Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.22f, c.Y - h * 0.2f, h * 0.44f, h * 0.55f), 0.7f, 8, C(Rgb(0.25f, 0.22f, 0.22f), a));
                break;
            case IconKind.Boat:
                Quad(new(c.X - h * 0.9f, c.Y + h * 0.3f), new(c.X + h * 0.9f, c.Y + h * 0.3f), new(c.X + h * 0.6f, c.Y + h * 0.75f), new(c.X - h * 0.6f, c.Y + h * 0.75f), C(Rgb(0.6f, 0.38f, 0.22f), a));
                // The mast's foot ends exactly at the hull's upper edge, 0.3h below the centre, so
                // moving the hull means changing the mast's length.
                Raylib.DrawRectangleV(new(c.X - h * 0.04f, c.Y - h * 0.85f), new(h * 0.08f, h * 1.15f), C(Rgb(0.4f, 0.28f, 0.18f), a));
                Tri(new(c.X + h * 0.06f, c.Y - h * 0.8f), new(c.X + h * 0.06f, c.Y + h * 0.2f), new(c.X + h * 0.7f, c.Y + h * 0.2f), C(Rgb(1, 1, 1), a));
                break;
            case IconKind.House:
            {
                var roof = new Terraceworks.Platform.Color(0.82f, 0.27f, 0.22f);
                Raylib.DrawRectangleV(new(c.X - h * 0.65f, c.Y - h * 0.1f), new(h * 1.3f, h * 0.9f), C(Rgb(0.98f, 0.93f, 0.8f), a));
                // The roof overhangs the walls by 0.25h on each side, and its base lies 0.05h
                // below their top so that no line of background shows between them.
                Tri(new(c.X - h * 0.9f, c.Y - h * 0.05f), new(c.X + h * 0.9f, c.Y - h * 0.05f), new(c.X, c.Y - h * 0.85f), C(roof, a));
                Raylib.DrawRectangleV(new(c.X + h * 0.35f, c.Y - h * 0.8f), new(h * 0.2f, h * 0.4f), C(Shade(roof, 0.8f), a));
                Raylib.DrawRectangleV(new(c.X - h * 0.18f, c.Y + h * 0.3f), new(h * 0.36f, h * 0.5f), C(Rgb(0.55f, 0.35f, 0.2f), a));
                Raylib.DrawRectangleV(new(c.X - h * 0.5f, c.Y + h * 0.05f), new(h * 0.25f, h * 0.22f), C(Rgb(0.55f, 0.8f, 0.95f), a));
                break;
            }
            case IconKind.Factory:
                Raylib.DrawRectangleV(new(c.X - h * 0.85f, c.Y - h * 0.1f), new(h * 1.7f, h * 0.9f), C(Rgb(0.8f, 0.55f, 0.35f), a));
                Raylib.DrawRectangleV(new(c.X + h * 0.35f, c.Y - h * 0.8f), new(h * 0.3f, h * 0.75f), C(Rgb(0.55f, 0.4f, 0.3f), a));
                Raylib.DrawCircleV(new(c.X + h * 0.5f, c.Y - h * 0.95f), h * 0.15f, C(Rgb(0.9f, 0.9f, 0.9f), a * 0.8f));
                // Left edges at -0.65h, -0.2h and 0.25h with a width of 0.25h: the windows stay
                // within the wall, which ends at 0.85h on both sides.
                for (int i = 0; i < 3; i++) Raylib.DrawRectangleV(new(c.X - h * 0.65f + i * h * 0.45f, c.Y + h * 0.15f), new(h * 0.25f, h * 0.25f), C(Rgb(1f, 0.9f, 0.55f), a));
                break;
            case IconKind.Heart:
                Raylib.DrawCircleV(new(c.X - h * 0.38f, c.Y - h * 0.2f), h * 0.45f, C(mid, a));
                Raylib.DrawCircleV(new(c.X + h * 0.38f, c.Y - h * 0.2f), h * 0.45f, C(mid, a));
                // The base lies at the centre's height, where the two lobes reach about 0.78h out;
                // at 0.8h it nearly meets their outline. Changing the lobes' size or position asks
                // for a new width here.
                Tri(new(c.X - h * 0.8f, c.Y), new(c.X + h * 0.8f, c.Y), new(c.X, c.Y + h * 0.85f), C(mid, a));
                Raylib.DrawCircleV(new(c.X - h * 0.45f, c.Y - h * 0.35f), h * 0.13f, C(hi, a));
                break;
            case IconKind.Panel:
                // The one icon that fills the square to its edges. Roundness is relative to half
                // the side, so the corner radius is 0.25 * h.
                Raylib.DrawRectangleRounded(new Rectangle(c.X - h, c.Y - h, s, s), 0.25f, 8, C(mid, a));
                break;
            default:
                // A kind without a case of its own becomes a plain two-tone disc in the tint, so
                // it still shows something.
                Raylib.DrawCircleV(c, h * 0.9f, C(dark, a));
                Raylib.DrawCircleV(c, h * 0.78f, C(mid, a));
                break;
        }
    }

    /// <summary>
    /// Centres a string on c; here s is the text, not a side length.
    /// </summary>
    private void Text(Vector2 c, string s, float size, RColor col)
    {
        // Measured with the same size and zero spacing as the drawing below; if the two differed,
        // the text would sit off centre. Rounding the corner puts it on whole pixels: a centre of
        // 50 and a width of 13 give 43.5, drawn at 44.
        var m = Raylib.MeasureTextEx(m_bold, s, size, 0);
        Raylib.DrawTextEx(m_bold, s, new Vector2(MathF.Round(c.X - m.X / 2), MathF.Round(c.Y - m.Y / 2)), size, 0, col);
    }

    // Raylib fills triangles given counter-clockwise on screen; accept either order.
    private static void Tri(Vector2 a, Vector2 b, Vector2 c, RColor col)
    {
        // With y downward a negative cross product means counter-clockwise on screen: (0,0),
        // (0,1), (1,0) gives 0 * 0 - 1 * 1 = -1 and is passed on unchanged. Otherwise b and c are
        // swapped, since back-face culling would drop the triangle. Zero means the points lie on
        // one line, with no area to fill.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0) Raylib.DrawTriangle(a, b, c, col);
        else Raylib.DrawTriangle(a, c, b, col);
    }

    /// <summary>
    /// Splits along the diagonal from a to c, so the corners must be given in order around the
    /// edge, in either direction, and form a convex shape; crossed corners would fill a different
    /// area.
    /// </summary>
    private static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RColor col) { Tri(a, b, c, col); Tri(a, c, d, col); }

    /// <summary>
    /// A five-pointed star whose tips lie r from the centre.
    /// </summary>
    private static void Star(Vector2 c, float r, RColor col)
    {
        // Ten corners held on the stack, so drawing a star allocates nothing on the heap.
        Span<Vector2> p = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up and steps by 36 degrees. Even corners are tips at r, odd ones the
            // notches at 0.45r, so corner 1 sits at -54 degrees on the small radius.
            float ang = -MathF.PI / 2 + i * MathF.PI / 5;
            float rr = i % 2 == 0 ? r : r * 0.45f;
            p[i] = c + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * rr;
        }
        // Fans out from the centre, because the outline is concave but all of it can be seen from
        // there. The remainder closes the ring: corner 9 pairs with corner 0.
        for (int i = 0; i < 10; i++) Tri(c, p[i], p[(i + 1) % 10], col);
    }

    /// <summary>
    /// Draws one arrow for all four directions; the angle is in radians, 0 pointing right and
    /// positive turning clockwise on screen.
    /// </summary>
    private static void Arrow(Vector2 c, float h, float angle, RColor dark, RColor fill)
    {
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        // The direction turned by a quarter, for widths across the arrow: pointing right, dir is
        // (1, 0) and n is (0, 1), which is down on screen.
        var n = new Vector2(-dir.Y, dir.X);
        void Shape(float grow, RColor col)
        {
            // Growth pushes out the tip, the tail and the widths, while the back of the head stays
            // at 0.05h along the direction.
            var tip = c + dir * (h * 0.9f + grow);
            var bl = c + dir * (h * 0.05f) + n * (h * 0.75f + grow);
            var br = c + dir * (h * 0.05f) - n * (h * 0.75f + grow);
            Tri(tip, bl, br, col);
            var s0 = c - dir * (h * 0.85f + grow) + n * (h * 0.3f + grow);
            var s1 = c - dir * (h * 0.85f + grow) - n * (h * 0.3f + grow);
            // The shaft runs to 0.1h, 0.05h into the head, so the two parts overlap without a
            // seam. The four points go around the edge, as Quad needs.
            var s2 = c + dir * (h * 0.1f) - n * (h * 0.3f + grow);
            var s3 = c + dir * (h * 0.1f) + n * (h * 0.3f + grow);
            Quad(s0, s1, s2, s3, col);
        }
        // The larger dark shape goes first and the fill on top, leaving a rim. Growing by 0.1h
        // puts the tip at 0.9h + 0.1h = h, just at the square's edge; a larger growth would leave
        // it.
        Shape(h * 0.1f, dark);
        Shape(0, fill);
    }
}
