using System.Numerics;

namespace Terraceworks.Platform;

/// <summary>Tween helpers for transforms and fadeable or fillable things.</summary>
public static class TweenExtensions
{
    public static Tween TweenMove(this Transform t, Vector3 to, float duration)
    {
        Vector3 from = default;
        return Engine.Tweens.Add(new Tween(t, duration, () => from = t.position, p => t.position = Vector3.Lerp(from, to, p)));
    }

    public static Tween TweenLocalMove(this Transform t, Vector3 to, float duration)
    {
        Vector3 from = default;
        return Engine.Tweens.Add(new Tween(t, duration, () => from = t.localPosition, p => t.localPosition = Vector3.Lerp(from, to, p)));
    }

    public static Tween TweenScale(this Transform t, Vector3 to, float duration)
    {
        Vector3 from = default;
        return Engine.Tweens.Add(new Tween(t, duration, () => from = t.localScale, p => t.localScale = Vector3.Lerp(from, to, p)));
    }

    public static Tween TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);

    /// <summary>Rotates to the given world Euler angles (degrees).</summary>
    public static Tween TweenRotate(this Transform t, Vector3 toEuler, float duration)
    {
        Quaternion from = default;
        var to = MathUtil.FromEuler(toEuler);
        return Engine.Tweens.Add(new Tween(t, duration, () => from = t.rotation, p => t.rotation = Quaternion.Slerp(from, to, p)));
    }

    public static Tween TweenLocalRotate(this Transform t, Vector3 toEuler, float duration)
    {
        Quaternion from = default;
        var to = MathUtil.FromEuler(toEuler);
        return Engine.Tweens.Add(new Tween(t, duration, () => from = t.localRotation, p => t.localRotation = Quaternion.Slerp(from, to, p)));
    }

    /// <summary>Turns the transform until its forward faces the point.</summary>
    public static Tween TweenLookAt(this Transform t, Vector3 point, float duration)
    {
        Quaternion from = default, to = default;
        return Engine.Tweens.Add(new Tween(t, duration, () =>
        {
            from = t.rotation;
            var dir = point - t.position;
            to = dir.LengthSquared() < 1e-12f ? from : MathUtil.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
        }, p => t.rotation = Quaternion.Slerp(from, to, p)));
    }

    /// <summary>Moves through the points in order (world space), evenly by distance.</summary>
    public static Tween TweenPath(this Transform t, IReadOnlyList<Vector3> points, float duration)
    {
        var pts = new List<Vector3>();
        float[] cum = null;
        return Engine.Tweens.Add(new Tween(t, duration, () =>
        {
            pts.Clear();
            pts.Add(t.position);
            pts.AddRange(points);
            cum = new float[pts.Count];
            for (int i = 1; i < pts.Count; i++) cum[i] = cum[i - 1] + Vector3.Distance(pts[i - 1], pts[i]);
        }, p =>
        {
            float total = cum[^1];
            if (total <= 0f) { t.position = pts[^1]; return; }
            float d = Math.Clamp(p, 0f, 1f) * total;
            int i = 1;
            while (i < cum.Length - 1 && cum[i] < d) i++;
            float seg = cum[i] - cum[i - 1];
            float k = seg <= 0f ? 1f : (d - cum[i - 1]) / seg;
            t.position = Vector3.Lerp(pts[i - 1], pts[i], k);
        }));
    }

    public static Tween TweenFade(this IHasAlpha target, float to, float duration)
    {
        float from = 0f;
        return Engine.Tweens.Add(new Tween(target, duration, () => from = target.Alpha, p => target.Alpha = from + (to - from) * p));
    }

    public static Tween TweenFill(this IHasFill target, float to, float duration)
    {
        float from = 0f;
        return Engine.Tweens.Add(new Tween(target, duration, () => from = target.FillAmount, p => target.FillAmount = from + (to - from) * p));
    }

    /// <summary>Kills the tweens of this target (transform, image…).</summary>
    public static int KillTweens(this object target, bool complete = false) => Engine.Tweens.Kill(target, complete);
}
