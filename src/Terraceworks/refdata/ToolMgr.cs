using System.Collections;
using System.Globalization;
using System.Numerics;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Terraceworks.Core;

namespace Terraceworks.RefData;

/// <summary>
/// Formatting rules for amounts, clocks and colours, plus the small random, interpolation, delay
/// and pop-in helpers the views share.
/// </summary>
public class ToolMgr : Singleton<ToolMgr>
{
    public const int UI_LAYER = 5;

    public float maxMul = 1.2f;
    public float backMul = 0.8f;
    public float maxOffset = 1.5f;
    public float scaleTime = 0.2f;

    /// <summary>Design size of the interface canvas.</summary>
    public static readonly Vector2 windowScale = new(750, 1334);

    private static float? s_curWindowScaleY;

    /// <summary>Canvas height for the screen's shape, worked out once (the canvas is 750 wide).</summary>
    public static float curWindowScaleY
    {
        get
        {
            if (s_curWindowScaleY == null)
            {
                int w = Math.Max(1, Engine.Screen.width);
                s_curWindowScaleY = windowScale.X / w * Engine.Screen.height;
                StaticState.Register(() => s_curWindowScaleY = null);
            }
            return s_curWindowScaleY.Value;
        }
    }

    /// <summary>The factory manager's speed multiplier; 1 until the economy fills it in.</summary>
    public static Func<float> BoostSpeedMul
    {
        get => s_boostSpeedMul;
        set { s_boostSpeedMul = value; StaticState.Register(() => s_boostSpeedMul = null); }
    }

    private static Func<float> s_boostSpeedMul;


    private static readonly CultureInfo s_inv = CultureInfo.InvariantCulture;

    // ---- notation ----

    public const string NOTATION_KEY = "NumberNotation";

    private NumberNotation m_notation;

    /// <summary>How every amount above the digit limit is written; set stores it and tells the screens.</summary>
    public NumberNotation Notation
    {
        get => m_notation;
        set
        {
            if (!Enum.IsDefined(value)) value = NumberNotation.Units;
            bool changed = value != m_notation;
            m_notation = value;
            LocalSave.SetInt(NOTATION_KEY, (int)value);
            if (changed) Send.SendMsg(SendType.NotationChange, Send.EMPTY);
        }
    }

    /// <summary>Reads the stored notation; a number no notation has reads as the units, with an error line.</summary>
    public void InitNotation()
    {
        int stored = LocalSave.GetInt(NOTATION_KEY, (int)NumberNotation.Units);
        m_notation = Enum.IsDefined((NumberNotation)stored) ? (NumberNotation)stored : NumberNotation.Units;
        if ((int)m_notation != stored)
            Log.Error("stored value of " + NOTATION_KEY + " is " + stored.ToString(s_inv) + ", no notation has that number; read as the units");
    }

    // ---- amounts ----

    /// <summary>The short amount: up to <paramref name="unitCount"/> integer digits, then a unit suffix.</summary>
    public string ACNum(double num, bool getFloat = false, int unitCount = 3)
    {
        double limit = Math.Pow(10, unitCount);
        if (!(num >= limit) || double.IsInfinity(num))
            return NoNegativeZero(num.ToString(getFloat ? "#0.0" : "#0", s_inv));
        if (m_notation != NumberNotation.Units) return Exponent(num, m_notation);

        string pattern = UnitsPattern(ref num, limit, out int n);
        var s = num.ToString(pattern, s_inv);
        if (pattern != "#0") s = TrimZeros(s);
        return s + GetUnit(n);
    }

    /// <summary>Divides by thousands until under the limit; the unit index and the pattern to show it with.</summary>
    private static string UnitsPattern(ref double num, double limit, out int n)
    {
        n = 0;
        do { num /= 1000; n++; } while (num >= limit);
        if (num < 100) return "#0.00";
        int firstDecimal = (int)((num - Math.Truncate(num)) * 10);
        return firstDecimal > 0 ? "#0.0" : "#0";
    }

    /// <summary>
    /// <see cref="ACNum"/> written into <paramref name="dest"/> instead of a new string, so a counter
    /// can compare before it makes one. False (nothing written) under the exponent notations or when
    /// the text does not fit: the caller then uses <see cref="ACNum"/>.
    /// </summary>
    public bool TryFormatACNum(Span<char> dest, double num, bool getFloat, int unitCount, out int written)
    {
        written = 0;
        double limit = Math.Pow(10, unitCount);
        if (!(num >= limit) || double.IsInfinity(num))
        {
            if (!num.TryFormat(dest, out written, getFloat ? "#0.0" : "#0", s_inv)) return false;
            written = NoNegativeZero(dest, written);
            return true;
        }
        if (m_notation != NumberNotation.Units) return false;

        string pattern = UnitsPattern(ref num, limit, out int n);
        if (!num.TryFormat(dest, out int len, pattern, s_inv)) return false;
        if (pattern != "#0") len = TrimZeros(dest, len);
        var unit = GetUnit(n);
        if (len + unit.Length > dest.Length) return false;
        unit.AsSpan().CopyTo(dest[len..]);
        written = len + unit.Length;
        return true;
    }

    /// <summary><see cref="ACNum"/> under any notation, written onto <paramref name="into"/> (it grows when the text does not fit).</summary>
    public void AppendACNum(ref CharBuilder into, double num, bool getFloat = false, int unitCount = 3)
    {
        for (int tries = 0; tries < 4; tries++)
        {
            bool done;
            int n;
            if (m_notation != NumberNotation.Units && num >= Math.Pow(10, unitCount) && !double.IsInfinity(num))
                done = TryExponent(into.Free, num, m_notation, out n);
            else done = TryFormatACNum(into.Free, num, getFloat, unitCount, out n);
            if (done) { into.Advance(n); return; }
            into.Grow(Math.Max(64, into.Free.Length * 2));
        }
        into.Append(ACNum(num, getFloat, unitCount));
    }

    /// <summary>The short amount rounded to a whole number.</summary>
    public string ACNumToRound(double num, int unitCount = 3)
    {
        double limit = Math.Pow(10, unitCount);
        if (m_notation != NumberNotation.Units && num >= limit && !double.IsInfinity(num)) return Exponent(num, m_notation);
        int n = 0;
        if (!double.IsInfinity(num))
            while (num >= limit) { num /= 1000; n++; }
        return NoNegativeZero(num.ToString("0", s_inv)) + GetUnit(n);
    }

    /// <summary>Only the unit suffix of an amount ("" for 1000 and below, and always "" outside the units notation).</summary>
    public string GetNumToUnit(double num)
    {
        if (m_notation != NumberNotation.Units) return "";
        if (double.IsInfinity(num)) return "";
        int steps = 0;
        while (num > 1000) { num /= 1000; steps++; }
        return steps == 0 ? "" : GetUnit(steps);
    }

    /// <summary>The suffix for a number of thousand-steps; steps the units table does not reach get none.</summary>
    public string GetUnit(int Units)
    {
        if (Units > 0 && Units < RefUnits.cacheMap.Count)
            return RefUnits.GetRef(Units - 1)?.Part ?? "";
        return "";
    }

    /// <summary>
    /// A positive finite amount as mantissa and power of ten: three significant digits, trailing
    /// zeros dropped (1.23e15, 1e6); engineering keeps the power a multiple of three (123e12, 1.5e3).
    /// </summary>
    public static string Exponent(double num, NumberNotation notation)
    {
        Span<char> buffer = stackalloc char[32];
        TryExponent(buffer, num, notation, out int n);
        return new string(buffer[..n]);
    }

    /// <summary><see cref="Exponent"/> written into <paramref name="dest"/>; false when it does not fit.</summary>
    public static bool TryExponent(Span<char> dest, double num, NumberNotation notation, out int written)
    {
        written = 0;
        int e = (int)Math.Floor(Math.Log10(num));
        if (notation == NumberNotation.Engineering) e = (int)Math.Floor(e / 3.0) * 3;
        double m = num / Math.Pow(10, e);
        // Log10 of a value just under a power of ten can land on the power itself.
        if (m < 1) { e -= notation == NumberNotation.Engineering ? 3 : 1; m = num / Math.Pow(10, e); }
        int decimals = m < 10 ? 2 : m < 100 ? 1 : 0;
        double rounded = Math.Round(m, decimals, MidpointRounding.AwayFromZero);
        double next = notation == NumberNotation.Engineering ? 1000 : 10;
        if (rounded >= next)
        {
            // 9.996e5 rounds to 10.0e5: write it as the next power instead.
            e += notation == NumberNotation.Engineering ? 3 : 1;
            rounded = Math.Round(num / Math.Pow(10, e), 2, MidpointRounding.AwayFromZero);
            decimals = 2;
        }
        if (!rounded.TryFormat(dest, out int len, decimals == 0 ? "0" : decimals == 1 ? "0.0" : "0.00", s_inv)) return false;
        len = TrimZeros(dest, len);
        if (len >= dest.Length) return false;
        dest[len++] = 'e';
        if (!e.TryFormat(dest[len..], out int digits, default, s_inv)) return false;
        written = len + digits;
        return true;
    }

    /// <summary>A small negative that rounds away to nothing is shown as a plain zero, not "-0".</summary>
    private static string NoNegativeZero(string s)
    {
        if (s.Length < 2 || s[0] != '-') return s;
        for (int i = 1; i < s.Length; i++)
            if (s[i] is not ('0' or '.')) return s;
        return s.Substring(1);
    }

    private static int NoNegativeZero(Span<char> s, int len)
    {
        if (len < 2 || s[0] != '-') return len;
        for (int i = 1; i < len; i++)
            if (s[i] is not ('0' or '.')) return len;
        s[1..len].CopyTo(s);
        return len - 1;
    }

    private static int TrimZeros(Span<char> s, int len)
    {
        if (s[..len].IndexOf('.') < 0) return len;
        int end = len;
        while (end > 1 && s[end - 1] == '0') end--;
        if (end > 1 && s[end - 1] == '.') end--;
        return end;
    }

    private static string TrimZeros(string s)
    {
        if (s.IndexOf('.') < 0) return s;
        int end = s.Length;
        while (end > 1 && s[end - 1] == '0') end--;
        if (end > 1 && s[end - 1] == '.') end--;
        return s.Substring(0, end);
    }

    // ---- time ----

    /// <summary>"mm:ss" below an hour, "hh:mm:ss" from then on; "--:--" for a zero the caller does not want shown.</summary>
    public string GetTimeDesc(float _second, bool containZero = false)
    {
        if (_second == 0 && !containZero) return "--:--";
        // A clock never runs backwards on screen, even when an end time has passed.
        long t = float.IsNaN(_second) || _second < 0 ? 0 : (long)_second;
        long h = t / 3600;
        long m = (t - 3600 * h) / 60;
        long s = t % 60;
        // Countdown labels ask every second, mostly for a time just asked for (a stopped timer reads
        // 0): the same text again, not a new one each time.
        for (int i = 0; i < TIME_TEXTS; i++)
            if (m_timeKeys[i] == t && m_timeTexts[i] != null) return m_timeTexts[i];
        var text = t < 3600
            ? string.Format(s_inv, "{0}:{1}", m.ToString("00", s_inv), s.ToString("00", s_inv))
            : string.Format(s_inv, "{0}:{1}:{2}", h.ToString("00", s_inv), m.ToString("00", s_inv), s.ToString("00", s_inv));
        m_timeKeys[m_nextTimeText] = t;
        m_timeTexts[m_nextTimeText] = text;
        m_nextTimeText = (m_nextTimeText + 1) % TIME_TEXTS;
        return text;
    }

    /// <summary><see cref="GetTimeDesc"/> written onto <paramref name="into"/>, for a countdown that changes every second.</summary>
    public void AppendTimeDesc(ref CharBuilder into, float _second, bool containZero = false)
    {
        if (_second == 0 && !containZero) { into.Append("--:--"); return; }
        long t = float.IsNaN(_second) || _second < 0 ? 0 : (long)_second;
        long h = t / 3600;
        long m = (t - 3600 * h) / 60;
        long s = t % 60;
        if (t >= 3600) { AppendTwoDigits(ref into, h); into.Append(':'); }
        AppendTwoDigits(ref into, m);
        into.Append(':');
        AppendTwoDigits(ref into, s);
    }

    private static void AppendTwoDigits(ref CharBuilder into, long v)
    {
        int n;
        while (!v.TryFormat(into.Free, out n, "00", s_inv)) into.Grow(24);
        into.Advance(n);
    }

    private const int TIME_TEXTS = 4;
    private readonly long[] m_timeKeys = { -1, -1, -1, -1 };
    private readonly string[] m_timeTexts = new string[TIME_TEXTS];
    private int m_nextTimeText;

    // ---- colours ----

    private static readonly Dictionary<string, Color> s_colorNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new Color(1, 0, 0), ["cyan"] = new Color(0, 1, 1), ["blue"] = new Color(0, 0, 1),
        ["darkblue"] = new Color(0, 0, 160 / 255f), ["lightblue"] = new Color(173 / 255f, 216 / 255f, 230 / 255f),
        ["purple"] = new Color(128 / 255f, 0, 128 / 255f), ["yellow"] = new Color(1, 1, 0), ["lime"] = new Color(0, 1, 0),
        ["fuchsia"] = new Color(1, 0, 1), ["magenta"] = new Color(1, 0, 1), ["white"] = new Color(1, 1, 1),
        ["silver"] = new Color(192 / 255f, 192 / 255f, 192 / 255f), ["grey"] = new Color(128 / 255f, 128 / 255f, 128 / 255f),
        ["gray"] = new Color(128 / 255f, 128 / 255f, 128 / 255f), ["black"] = new Color(0, 0, 0),
        ["orange"] = new Color(1, 165 / 255f, 0), ["brown"] = new Color(165 / 255f, 42 / 255f, 42 / 255f),
        ["maroon"] = new Color(128 / 255f, 0, 0), ["green"] = new Color(0, 128 / 255f, 0), ["olive"] = new Color(128 / 255f, 128 / 255f, 0),
        ["navy"] = new Color(0, 0, 128 / 255f), ["teal"] = new Color(0, 128 / 255f, 128 / 255f), ["aqua"] = new Color(0, 1, 1),
    };

    /// <summary>An HTML colour ("#RRGGBB", "#RRGGBBAA" or a name); transparent black and an error line otherwise.</summary>
    public Color HexToColor(string hex)
    {
        if (!string.IsNullOrWhiteSpace(hex))
        {
            var s = hex.Trim();
            if (s[0] == '#')
            {
                if (s.Length is 7 or 9 && TryHex(s.Substring(1), out var c)) return c;
            }
            else if (s_colorNames.TryGetValue(s, out var named)) return named;
        }
        Log.Error("Hex " + hex + " To Color Failed!");
        return new Color(0, 0, 0, 0);
    }

    private static bool TryHex(string digits, out Color color)
    {
        color = default;
        foreach (var ch in digits) if (!Uri.IsHexDigit(ch)) return false;
        return Color.TryParseHtml(digits, out color);
    }

    /// <summary>Six upper-case hex digits, no alpha, no "#".</summary>
    public string ColorToHex(Color color) =>
        string.Create(s_inv, $"{Byte(color.r):X2}{Byte(color.g):X2}{Byte(color.b):X2}");

    private static int Byte(float v) => (int)MathF.Round(Math.Clamp(float.IsNaN(v) ? 0 : v, 0f, 1f) * 255f);

    // ---- random ----

    /// <summary>A whole number in [min, max], both ends included.</summary>
    public int RangeWithMax(int min, int max)
    {
        if (max <= min) return min;
        if (max < int.MaxValue) return Engine.Random.Range(min, max + 1);
        long span = (long)max - min + 1;
        return (int)(min + (long)(Engine.Random.NextDouble() * span));
    }

    // ---- interpolation and geometry ----

    public long Lerp(long a, long b, float t)
    {
        if (t <= 0) return a;
        if (t >= 1) return b;
        return (long)(a + (b - a) * (double)t);
    }

    public static int Lerp(int a, int b, float t)
    {
        if (t <= 0) return a;
        if (t >= 1) return b;
        return (int)(a + ((long)b - a) * (double)t);
    }

    /// <summary>Rotates a point about a centre by degrees, about the vertical axis when <paramref name="yAxis"/>, else in the x-y plane.</summary>
    public static Vector3 GetRotPos(Vector3 pos1, Vector3 centerPos, float angle, bool yAxis)
    {
        double rad = angle * Math.PI / 180.0;
        float cos = (float)Math.Cos(rad), sin = (float)Math.Sin(rad);
        float dx = pos1.X - centerPos.X;
        float d = yAxis ? pos1.Z - centerPos.Z : pos1.Y - centerPos.Y;
        float x = centerPos.X + dx * cos - d * sin;
        float other = (yAxis ? centerPos.Z : centerPos.Y) + dx * sin + d * cos;
        return yAxis ? new Vector3(x, pos1.Y, other) : new Vector3(x, other, pos1.Z);
    }

    public static Vector3 WorldPosToUI(Vector3 pos, Camera camera)
    {
        if (camera == null) return Vector3.Zero;
        var screen = camera.WorldToScreenPoint(pos);
        var ui = ScreenToUI(new Vector2(screen.X, screen.Y));
        return new Vector3(ui.X, ui.Y, 0);
    }

    /// <summary>Canvas coordinates with the origin at the screen centre and y up (screen pixels count y down).</summary>
    public static Vector2 ScreenToUI(Vector2 screenPos)
    {
        float w = Math.Max(1, Engine.Screen.width), h = Math.Max(1, Engine.Screen.height);
        float scaleY = curWindowScaleY;
        float x = screenPos.X * windowScale.X / w - windowScale.X / 2;
        float y = (h - screenPos.Y) * scaleY / h - scaleY / 2;
        return new Vector2(x, y);
    }

    // ---- input ----

    /// <summary>Whether anything of the interface lies under the pointer.</summary>
    public static bool IsPointerOverAnything() =>
        UIEventSystem.Current.IsPointerOver(Engine.Input.pointerPosition);

    /// <summary>Whether an object of the interface layer lies under the pointer (the camera ignores such drags).</summary>
    public static bool IsPointerOverUI() =>
        UIEventSystem.Current.IsPointerOver(Engine.Input.pointerPosition, UI_LAYER);

    // ---- delays and pop-ins ----

    /// <summary>Calls back after <paramref name="delayTime"/> seconds of game time.</summary>
    public Routine DelayCallBack(Action callBack, float delayTime) => CoDelegator.Coroutine(Delay(callBack, delayTime));

    private static IEnumerator Delay(Action callBack, float delayTime)
    {
        yield return new WaitSeconds(delayTime);
        callBack?.Invoke();
    }

    /// <summary>The pop-in of a floor, board or worker: from nothing, past its size, back under, then to it; faster under a speed boost.</summary>
    public void ActiveAnim(Transform target, float scaleTime, Action action)
    {
        if (target == null) { action?.Invoke(); return; }
        var size = target.localScale;
        target.localScale = Vector3.Zero;
        PopIn.Play(this, target, size, scaleTime, action);
    }

    // Pop-in records that finished, for the next pop-in. One killed half way is simply dropped.
    private readonly Stack<PopIn> m_popIns = new();
    internal PopIn TakePopIn() => m_popIns.Count > 0 ? m_popIns.Pop() : new PopIn();
    internal void ReturnPopIn(PopIn p) => m_popIns.Push(p);

    /// <summary>The grow of decoration when a house or floor unlocks: up, out, then settle.</summary>
    public TweenSequence ShowTree(Transform target)
    {
        if (target == null) return null;
        target.localScale = Vector3.Zero;
        return new TweenSequence(target)
            .Append(() => target.TweenScale(new Vector3(0, maxOffset, 0), scaleTime))
            .Append(() => target.TweenScale(new Vector3(maxOffset, 1, maxOffset), scaleTime))
            .Append(() => target.TweenScale(Vector3.One, scaleTime))
            .Play();
    }

    internal static float SpeedMul()
    {
        float mul = BoostSpeedMul?.Invoke() ?? 1f;
        return mul > 0 && !float.IsNaN(mul) ? mul : 1f;
    }
}
