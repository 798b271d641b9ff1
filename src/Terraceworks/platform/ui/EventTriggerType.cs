/*
 * Names pointer events by explicit numbers, which have gaps and are not in order.
 */
namespace Terraceworks.Platform.UI;

public enum EventTriggerType { PointerEnter = 0, PointerExit = 1, PointerDown = 2, PointerUp = 3, PointerClick = 4, Drag = 5, BeginDrag = 13, EndDrag = 14, Scroll = 7 }
