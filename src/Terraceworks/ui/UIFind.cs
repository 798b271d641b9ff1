using Terraceworks.RefData;
using System.Numerics;
using Terraceworks.Core;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;

namespace Terraceworks.UI;

/// <summary>
/// Child lookups of the windows and their panels. A control a template lacks is logged with its
/// path, so a renamed child shows up at once instead of as a button that silently does nothing.
/// </summary>
public static class UIFind
{
    public const string MISSING = "missing child ";

    /// <summary>The component on the child at a path below <paramref name="root"/>, or null with an error line.</summary>
    public static T Get<T>(GameObject root, string path) where T : class
    {
        var child = Child(root, path);
        if (child == null) return null;
        var c = child.gameObject.GetComponent<T>();
        if (c == null) Log.Error(MISSING + path + " has no " + typeof(T).Name + " under " + root.name);
        return c;
    }

    /// <summary>The object at a path below <paramref name="root"/>, or null with an error line.</summary>
    public static GameObject GO(GameObject root, string path) => Child(root, path)?.gameObject;

    public static Transform Child(GameObject root, string path)
    {
        if (root == null || path == null) return null;
        var t = root.transform.Find(path);
        if (t == null) Log.Error(MISSING + path + " under " + root.name);
        return t;
    }

    /// <summary>
    /// Where an element's pivot sits on the interface canvas, origin at the centre and y up (the
    /// coordinates the flying coins travel in). Scales of the parents are left out: windows stand at 1.
    /// </summary>
    public static Vector3 CanvasPoint(Transform t)
    {
        var p = Vector2.Zero;
        for (var cur = t as RectTransform; cur != null; cur = cur.parent as RectTransform)
        {
            if (cur.gameObject.GetComponent<Canvas>() is { isRootCanvas: true }) break;
            var parentRect = cur.ParentRect();
            p += cur.PivotInParent(parentRect, cur.ComputeSize(parentRect));
        }
        return new Vector3(p, 0f);
    }

    public static void SetActive(GameObject go, bool active) => Util.SetExpandActive(go, active);

    public static void SetActive(Component c, bool active)
    {
        if (c != null) Util.SetExpandActive(c.gameObject, active);
    }

    /// <summary>Writes a label only when its text changes.</summary>
    public static void SetText(Text text, string value)
    {
        // Compared as chars: a label whose words were set from a span makes no string to be compared.
        if (text != null && !text.Chars.SequenceEqual(value ?? "")) text.text = value;
    }

    /// <summary>
    /// A short amount (<see cref="ToolMgr.ACNum"/>) and what follows it, written into the label's
    /// own buffer: figures that change all through play make no string.
    /// </summary>
    public static void SetACNum(Text text, double num, bool getFloat = false, int unitCount = 3, string suffix = null)
    {
        if (text == null) return;
        var words = new CharBuilder(stackalloc char[64]);
        ToolMgr.Instance.AppendACNum(ref words, num, getFloat, unitCount);
        if (suffix != null) words.Append(suffix);
        text.SetText(words.Written);
        words.Dispose();
    }

    /// <summary>A clock (<see cref="ToolMgr.GetTimeDesc"/>) written into the label's own buffer.</summary>
    public static void SetTimeDesc(Text text, float seconds, bool containZero = false)
    {
        if (text == null) return;
        var words = new CharBuilder(stackalloc char[32]);
        ToolMgr.Instance.AppendTimeDesc(ref words, seconds, containZero);
        text.SetText(words.Written);
        words.Dispose();
    }
}
