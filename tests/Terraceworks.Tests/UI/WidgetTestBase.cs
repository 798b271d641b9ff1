/*
 * Boots the engine with a 750 by 1334 screen and a canvas, then lets tests build widgets on it and
 * touch them through real input frames. A test calls BootCanvas first, hangs rects and buttons
 * under CanvasRoot, and taps canvas points, which Px turns into screen pixels.
 */
using System.Numerics;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;

namespace Terraceworks.Tests.UI;

/// <summary>A screen canvas of exactly the design size (one pixel per unit) and helpers to build and touch widgets.</summary>
public abstract class WidgetTestBase : GameTest
{
    protected RectTransform CanvasRoot { get; private set; }

    protected void BootCanvas()
    {
        BootEngine();
        Engine.Screen.width = 750;
        Engine.Screen.height = 1334;
        var go = GameObject.Create<RectTransform>("Canvas");
        go.AddComponent<Canvas>();
        go.AddComponent<GraphicRaycaster>();
        CanvasRoot = (RectTransform)go.transform;
    }

    protected static RectTransform Rect(string name, Transform parent, Vector2 size, Vector2 pos = default)
    {
        var rt = (RectTransform)GameObject.Create<RectTransform>(name, parent).transform;
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }

    /// <summary>
    /// The click handler adds the button's own name to the caller's list, so several buttons can
    /// share one list and the order of clicks can be checked.
    /// </summary>
    protected static Button ButtonAt(string name, Transform parent, Vector2 size, Vector2 pos, List<string> clicks)
    {
        var rt = Rect(name, parent, size, pos);
        rt.gameObject.AddComponent<Image>();
        var b = rt.gameObject.AddComponent<Button>();
        b.onClick.AddListener(() => clicks.Add(name));
        return b;
    }

    /// <summary>Screen pixel of a canvas point (origin at the centre, y up).</summary>
    protected static Vector2 Px(float cx, float cy) => new(375 + cx, 667 - cy);

    protected static void Frame(Vector2 pointer, bool down, float wheel = 0f)
    {
        Engine.Input.FeedPointer(pointer, down, wheel);
        Engine.Frames.RunFrame(1f / 60f);
    }

    /// <summary>
    /// Press and release take a frame each, because Frame feeds a single pointer state per run.
    /// Tap(0, 0) lands on pixel (375, 667).
    /// </summary>
    protected static void Tap(float cx, float cy)
    {
        Frame(Px(cx, cy), true);
        Frame(Px(cx, cy), false);
    }

    protected static UINode Node(GameObject go)
    {
        var layout = new UILayout();
        layout.Build();
        return layout.NodeOf(go);
    }
}
