using System.Numerics;

namespace Terraceworks.Platform;

/// <summary>One finger on the screen. Positions are pixels, origin top-left, y down.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);
