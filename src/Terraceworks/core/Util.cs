using System.Globalization;
using System.Numerics;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Terraceworks.RefData;

namespace Terraceworks.Core;

/// <summary>Number parsing and one-line helpers used all over the game.</summary>
public static class Util
{
    /// <summary>Parses a double (point decimal); on failure logs, sets 0 and returns false. Never throws.</summary>
    public static bool TryDoubleParse(string str, ref double value)
    {
        try
        {
            value = double.Parse(str, NumberStyles.Float, CultureInfo.InvariantCulture);
            return true;
        }
        catch (Exception ex)
        {
            value = 0;
            Log.Error(str + " Error:" + ex.Message);
            return false;
        }
    }

    public static void SetPosX(Transform trans, float v)
    {
        if (trans == null) return;
        var p = trans.localPosition; p.X = v; trans.localPosition = p;
    }

    public static void SetPosY(Transform trans, float v)
    {
        if (trans == null) return;
        var p = trans.localPosition; p.Y = v; trans.localPosition = p;
    }

    public static void SetPosZ(Transform trans, float v)
    {
        if (trans == null) return;
        var p = trans.localPosition; p.Z = v; trans.localPosition = p;
    }

    public static void SetRotX(GameObject go, float angle)
    {
        if (go == null) return;
        var e = go.transform.localEulerAngles; e.X = angle; go.transform.localEulerAngles = e;
    }

    public static void SetRotY(GameObject go, float angle)
    {
        if (go == null) return;
        var e = go.transform.localEulerAngles; e.Y = angle; go.transform.localEulerAngles = e;
    }

    public static void SetRotZ(GameObject go, float angle)
    {
        if (go == null) return;
        var e = go.transform.localEulerAngles; e.Z = angle; go.transform.localEulerAngles = e;
    }

    public static void SetScale(Transform trans, float scale)
    {
        if (trans == null) return;
        trans.localScale = new Vector3(scale);
    }

    /// <summary>Changes the active flag only when it differs, so enable hooks do not run for nothing.</summary>
    public static void SetExpandActive(GameObject go, bool isActive)
    {
        if (go == null || go.activeSelf == isActive) return;
        go.SetActive(isActive);
    }

    public static void SetAlpha(IHasAlpha target, float alpha)
    {
        if (target == null) return;
        target.Alpha = alpha;
    }

    public static T AddMissingComponent<T>(GameObject go) where T : Component, new()
    {
        if (go == null) return null;
        return go.GetComponent<T>() ?? go.AddComponent<T>();
    }

    public static T AddMissingComponent<T>(Component comp) where T : Component, new() =>
        comp == null ? null : AddMissingComponent<T>(comp.gameObject);

    /// <summary>The component on the child at <paramref name="path"/>, or null.</summary>
    public static T GetChildControl<T>(GameObject go, string path) where T : class
    {
        if (go == null || path == null) return null;
        var child = go.transform.Find(path);
        return child?.gameObject.GetComponent<T>();
    }

    /// <summary>Sets a label's text with its {n} places filled; nothing without a label.</summary>
    public static void SetTextFormat(Text text, string str, object[] objs)
    {
        if (text == null) return;
        text.text = Format(str, objs);
    }

    /// <summary>A float in the game's usual number form: up to seven significant digits, point decimal.</summary>
    public static void SetText(Text text, float str)
    {
        if (text == null) return;
        text.text = str.ToString("G7", CultureInfo.InvariantCulture);
    }

    public static void SetText(Text text, DateTime str)
    {
        if (text == null) return;
        text.text = DateText(str);
    }

    /// <summary>Shows a sprite of a set on an image (none when missing, with an error line); optionally at the sprite's own size.</summary>
    public static void SetSprite(Image image, string spriteName, string atlasName, bool setNative = false)
    {
        if (image == null) return;
        var sprite = LocalAssetMgr.Instance.Load_UISprite(atlasName, spriteName);
        if (sprite == null) Log.Error("Sprite is null " + atlasName + "/" + spriteName);
        image.sprite = sprite;
        if (setNative) image.SetNativeSize();
    }

    /// <summary>Replaces the colour and keeps the alpha.</summary>
    public static void SetRGB(Graphic graphic, Color color)
    {
        if (graphic == null) return;
        graphic.color = new Color(color.r, color.g, color.b, graphic.color.a);
    }

    public static void AddListener(EventTrigger trigger, EventTriggerType type, Action<PointerEventData> callback)
    {
        if (trigger == null || callback == null) return;
        trigger.AddListener(type, callback);
    }

    public static void RemoveListener(EventTrigger trigger, EventTriggerType type, Action<PointerEventData> callback)
    {
        if (trigger == null || callback == null) return;
        trigger.RemoveListener(type, callback);
    }

    /// <summary>Fills the {n} places of a text; a text with stray braces is logged and shown as written.</summary>
    public static string Format(string str, object[] objs)
    {
        if (str == null) return "";
        if (objs == null || objs.Length == 0) return str;
        try { return string.Format(CultureInfo.CurrentCulture, str, objs); }
        catch (FormatException ex)
        {
            Log.Error("Format failed: " + str + " " + ex.Message);
            return str;
        }
    }

    /// <summary>"{year}-{month}-{day}" without leading zeros.</summary>
    public static string DateText(DateTime date) =>
        string.Format(CultureInfo.InvariantCulture, "{0}-{1}-{2}", date.Year, date.Month, date.Day);
}
