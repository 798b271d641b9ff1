using System.Numerics;

namespace Terraceworks.Platform.UI;

/// <summary>What a pointer event carries: where (screen pixels), how far it moved, and what it hit.</summary>
public sealed class PointerEventData
{
    public Vector2 position;
    public Vector2 delta;
    public GameObject pointerCurrentRaycast;
    public GameObject pointerPress;
    public float scrollDelta;
}
