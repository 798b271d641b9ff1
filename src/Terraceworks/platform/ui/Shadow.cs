using System.Numerics;

namespace Terraceworks.Platform.UI;

/// <summary>A soft drop shadow under the image or text of the same element.</summary>
public class Shadow : Behaviour
{
    public Color effectColor = new(0f, 0f, 0f, 0.35f);
    /// <summary>Offset in canvas units (x right, y up: negative y drops the shadow below).</summary>
    public Vector2 effectDistance = new(0f, -8f);
    /// <summary>How far the shadow's edge fades out, in canvas units (images only).</summary>
    public float softness = 10f;
}
