using System.Numerics;

namespace Terraceworks.Platform;

/// <summary>Tween helpers for transforms and fadeable or fillable things. None of them allocates once the tween pool is warm.</summary>
public static class TweenExtensions
{
    private static Tween Vector(TweenState.Kind kind, Transform t, Vector3 to, float duration)
    {
        var s = Engine.Tweens.Take(kind, t, duration);
        s.Trans = t;
        s.ToV = to;
        return new Tween(s);
    }

    public static Tween TweenMove(this Transform t, Vector3 to, float duration) => Vector(TweenState.Kind.Move, t, to, duration);

    public static Tween TweenLocalMove(this Transform t, Vector3 to, float duration) => Vector(TweenState.Kind.LocalMove, t, to, duration);

    public static Tween TweenScale(this Transform t, Vector3 to, float duration) => Vector(TweenState.Kind.Scale, t, to, duration);

    public static Tween TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);

    /// <summary>Rotates to the given world Euler angles (degrees).</summary>
    public static Tween TweenRotate(this Transform t, Vector3 toEuler, float duration)
    {
        var s = Engine.Tweens.Take(TweenState.Kind.Rotate, t, duration);
        s.Trans = t;
        s.ToQ = MathUtil.FromEuler(toEuler);
        return new Tween(s);
    }

    public static Tween TweenLocalRotate(this Transform t, Vector3 toEuler, float duration)
    {
        var s = Engine.Tweens.Take(TweenState.Kind.LocalRotate, t, duration);
        s.Trans = t;
        s.ToQ = MathUtil.FromEuler(toEuler);
        return new Tween(s);
    }

    /// <summary>Turns the transform until its forward faces the point.</summary>
    public static Tween TweenLookAt(this Transform t, Vector3 point, float duration) => Vector(TweenState.Kind.LookAt, t, point, duration);

    /// <summary>Moves through the points in order (world space), evenly by distance. The points are read when the tween begins.</summary>
    public static Tween TweenPath(this Transform t, IReadOnlyList<Vector3> points, float duration)
    {
        var s = Engine.Tweens.Take(TweenState.Kind.Path, t, duration);
        s.Trans = t;
        s.PathPoints = points;
        return new Tween(s);
    }

    public static Tween TweenFade(this IHasAlpha target, float to, float duration)
    {
        var s = Engine.Tweens.Take(TweenState.Kind.Fade, target, duration);
        s.Alpha = target;
        s.ToF = to;
        return new Tween(s);
    }

    public static Tween TweenFill(this IHasFill target, float to, float duration)
    {
        var s = Engine.Tweens.Take(TweenState.Kind.Fill, target, duration);
        s.Fill = target;
        s.ToF = to;
        return new Tween(s);
    }

    /// <summary>Kills the tweens of this target (transform, image…).</summary>
    public static int KillTweens(this object target, bool complete = false) => Engine.Tweens.Kill(target, complete);
}
