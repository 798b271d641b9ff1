using System.Numerics;

namespace Terraceworks.Platform;

/// <summary>
/// A perspective camera looking along its transform's forward (-z). Screen positions are pixels
/// with the origin top-left and y down; the size is the host's screen.
/// The picture is left-handed, as the maps are laid out: looking along +z with +y up, +x is on the
/// right of the screen. Every projection, ray and draw goes through <see cref="ViewMatrix"/>, so
/// they all agree; the mirror turns triangles' winding round, which the renderer's cull face answers.
/// </summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;     // vertical, degrees
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.55f, 0.78f, 0.95f, 1f);
    /// <summary>Screen-space offset of the picture, in world units along right/up (the desktop's gentle shake).</summary>
    public Vector3 shakeOffset;

    public static Camera main => Engine.Scene.MainCamera;

    public float aspect => Engine.Screen.height <= 0 ? 1f : (float)Engine.Screen.width / Engine.Screen.height;

    // The look-at below is right-handed (it would put +x on the left looking along +z): mirror its x.
    private static readonly Matrix4x4 s_mirrorX = Matrix4x4.CreateScale(-1f, 1f, 1f);

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pos = transform.position + shakeOffset;
            return Matrix4x4.CreateLookAt(pos, pos + transform.forward, transform.up) * s_mirrorX;
        }
    }

    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(fieldOfView, 1f, 179f) * MathUtil.Deg2Rad, aspect, nearClipPlane, farClipPlane);

    /// <summary>Screen pixel position of a world point; z is the depth in front of the camera (negative: behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix);
        float w = clip.W;
        if (MathF.Abs(w) < 1e-9f) w = 1e-9f;
        float nx = clip.X / w, ny = clip.Y / w;
        return new Vector3((nx + 1f) * 0.5f * Engine.Screen.width, (1f - ny) * 0.5f * Engine.Screen.height, clip.W);
    }

    /// <summary>The ray from the camera through a screen pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float nx = screen.X / Math.Max(1, Engine.Screen.width) * 2f - 1f;
        float ny = 1f - screen.Y / Math.Max(1, Engine.Screen.height) * 2f;
        if (!Matrix4x4.Invert(ViewMatrix * ProjectionMatrix, out var inv)) return new Ray(transform.position, transform.forward);
        var near = Vector4.Transform(new Vector4(nx, ny, 0f, 1f), inv);
        var far = Vector4.Transform(new Vector4(nx, ny, 1f, 1f), inv);
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        // Start at the eye, not the near plane, so hit distances are distances from the camera.
        return new Ray(transform.position + shakeOffset, Vector3.Normalize(b - a));
    }

    public Vector3 ScreenToWorldPoint(Vector2 screen, float depth)
    {
        var ray = ScreenPointToRay(screen);
        // depth is along the view axis, the ray is slanted: scale accordingly.
        float cos = Vector3.Dot(ray.direction, transform.forward);
        return ray.GetPoint(cos <= 1e-6f ? depth : depth / cos);
    }
}
