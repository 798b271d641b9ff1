using System.Numerics;
using Terraceworks.Platform;

namespace Terraceworks.UI;

/// <summary>A window's authored settings: its panel, animations, mask, tap-outside close and group.</summary>
public class WindowInfo : Behaviour
{
    public WindowType windowType = WindowType.Normal;
    public OpenAnimType openAnimType = OpenAnimType.None;
    public OpenAnimType closeAnimType = OpenAnimType.None;
    public float animTime = 0.3f;
    public bool closeOnEmpty;
    public bool mask;
    public Vector3 defaultPos = Vector3.Zero;
    public Vector3 openPos = Vector3.Zero;
    public int group;
}
