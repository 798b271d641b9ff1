using System.Numerics;

namespace Terraceworks.Platform.UI;

/// <summary>
/// A named picture. The game only names sprites; the desktop draws them from the procedural icon
/// catalogue by <see cref="Icon"/> and <see cref="Tint"/>.
/// </summary>
public sealed class Sprite
{
    public Sprite(string atlas, string name, IconKind icon, Color tint, Vector2 size)
    {
        Atlas = atlas;
        Name = name;
        Icon = icon;
        Tint = tint;
        Size = size;
    }

    public string Atlas { get; }
    public string Name { get; }
    public IconKind Icon { get; }
    /// <summary>The icon's main colour (a tier or a factory kind picks it).</summary>
    public Color Tint { get; }
    /// <summary>Native size in canvas units.</summary>
    public Vector2 Size { get; }
    /// <summary>Free for the host: its cached texture, say.</summary>
    public object HostData { get; set; }

    public override string ToString() => Atlas + "/" + Name;
}
