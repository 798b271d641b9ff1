/*
 * Moves the lift cabs, smoke puffs and boat from one running time, m_t, which Update advances by
 * the clock's delta. Every position is worked out afresh from that time, so no rounding error
 * builds up in the paths. The lists and the boat are filled in from outside; empty lists and a
 * null boat are simply skipped.
 */
using System.Numerics;
using Terraceworks.Platform;

namespace Terraceworks.Bench;

/// <summary>Everything else that moves in the bench world: lift cabs up and down, the boat on its loop, chimney smoke.</summary>
public sealed class WorldMotion : Behaviour
{
    public readonly List<(Transform cab, float low, float high, float phase)> Cabs = new();
    public readonly List<(Transform puff, Vector3 from, float phase)> Puffs = new();
    public Transform Boat;
    public Vector3 BoatCenter;
    public float BoatRadius = 5f;
    private float m_t;

    protected override void Update()
    {
        m_t += Engine.Clock.DeltaTime;
        for (int i = 0; i < Cabs.Count; i++)
        {
            var (cab, low, high, phase) = Cabs[i];
            // Swings smoothly between 0 and 1, phase in radians: at time 0, phase 0 gives low and
            // phase pi gives high.
            float k = 0.5f - 0.5f * MathF.Cos(m_t * 0.6f + phase);
            var p = cab.localPosition;
            p.Y = low + (high - low) * k;
            cab.localPosition = p;
        }
        for (int i = 0; i < Puffs.Count; i++)
        {
            var (puff, from, phase) = Puffs[i];
            // Here phase is a fraction of the cycle, which lasts 1 / 0.35, about 2.9 seconds. It
            // should not be negative, as % keeps the sign. Halfway, k = 0.5 puts the puff 0.7 up
            // at scale 0.33.
            float k = (m_t * 0.35f + phase) % 1f;
            puff.localPosition = from + new Vector3(0.25f * k, 1.4f * k, 0.1f * k);
            float s = 0.18f + 0.3f * k;
            puff.localScale = new Vector3(s, s, s);
        }
        if (Boat != null)
        {
            float a = m_t * 0.15f;
            Boat.localPosition = BoatCenter + new Vector3(MathF.Cos(a) * BoatRadius, 0, MathF.Sin(a) * BoatRadius * 0.3f);
            // Forward (-z) along the direction of travel.
            var dir = new Vector3(-MathF.Sin(a), 0, MathF.Cos(a) * 0.3f);
            // The direction is the ellipse's derivative without the radius; its length stays
            // between 0.3 and 1, so Normalize never meets a zero vector.
            Boat.localRotation = MathUtil.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
        }
    }
}
