using System.Numerics;

namespace Terraceworks.Platform.UI;

/// <summary>
/// A coloured rectangle (rounded when <see cref="cornerRadius"/> is set) or a sprite; filled images
/// show only <see cref="fillAmount"/> of themselves, left to right, bottom to top or clockwise from the top.
/// </summary>
public class Image : Graphic, IHasFill
{
    public Sprite sprite;
    /// <summary>Authored sprite as "set/name" (loaded from "Atlas/set/name" when the image is created).</summary>
    public string spriteName;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 top (clockwise).</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool preserveAspect = true;
    /// <summary>Rounded corners, in canvas units (0: square).</summary>
    public float cornerRadius;
    /// <summary>Outline width in canvas units (0: none), drawn in <see cref="borderColor"/>.</summary>
    public float borderWidth;
    public Color borderColor = new(0f, 0f, 0f, 0.35f);
    /// <summary>Lighter top half, like a glossy button.</summary>
    public bool gloss;
    /// <summary>Fades from <see cref="color"/> at the top to <see cref="gradientColor"/> at the bottom.</summary>
    public bool gradient;
    public Color gradientColor = Color.white;

    private float m_fillAmount = 1f;

    public float fillAmount
    {
        get => m_fillAmount;
        set => m_fillAmount = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    public float FillAmount { get => fillAmount; set => fillAmount = value; }

    protected override void Awake()
    {
        if (sprite != null || string.IsNullOrEmpty(spriteName)) return;
        var path = SpriteCatalog.PathOf(spriteName);
        sprite = Engine.Resources.Load<Sprite>(path) ?? SpriteCatalog.Load(path);
        if (sprite == null) Log.Error("Sprite is null " + spriteName);
    }

    /// <summary>Resizes the element to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (sprite == null || rectTransform == null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = sprite.Size;
    }

    public Vector2 nativeSize => sprite?.Size ?? Vector2.Zero;
}
