namespace Terraceworks.Platform.UI;

/// <summary>A graphic under the pointer and its drawing depth.</summary>
public readonly record struct RaycastResult(GameObject gameObject, Graphic graphic, int depth, GraphicRaycaster module);
