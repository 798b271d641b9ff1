using System.Numerics;
using Terraceworks.Platform;

namespace Terraceworks.Desktop;

/// <summary>
/// A desktop has no vibration motor, so a pulse becomes a short, subtle shake of the main camera:
/// a few centimetres at full strength, fading out over the pulse.
/// </summary>
public sealed class CameraShakeHaptics : IHaptics
{
    private const float MAX_OFFSET = 0.05f;
    private const float MAX_SECONDS = 0.4f;

    private float m_left;
    private float m_duration;
    private float m_strength;

    public void Vibrate(long milliseconds, int amplitude)
    {
        if (milliseconds <= 0 || amplitude <= 0) return;
        m_duration = Math.Min(MAX_SECONDS, milliseconds / 1000f);
        m_left = m_duration;
        m_strength = MAX_OFFSET * Math.Clamp(amplitude, 1, 255) / 255f;
    }

    /// <summary>Called once a frame by the host with the real frame time.</summary>
    public void Update(float dt)
    {
        var cam = Camera.main;
        if (cam == null) return;
        if (m_left <= 0f)
        {
            cam.shakeOffset = Vector3.Zero;
            return;
        }
        m_left = Math.Max(0f, m_left - dt);
        float k = m_duration <= 0f ? 0f : m_left / m_duration;
        float a = m_strength * k;
        float t = (float)Engine.Clock.UnscaledTime * 90f;
        cam.shakeOffset = cam.transform.right * (MathF.Sin(t) * a) + cam.transform.up * (MathF.Cos(t * 1.3f) * a * 0.6f);
    }
}
