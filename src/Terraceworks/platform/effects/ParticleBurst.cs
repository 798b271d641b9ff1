using System.Numerics;

namespace Terraceworks.Platform.Effects;

/// <summary>
/// A burst of little shapes thrown out in a cone round the object's up, falling with gravity and
/// shrinking or fading as they die: coins and sparkles, puffs of smoke. Each particle is a pooled
/// child with a mesh renderer, so a burst is drawn with the other meshes of its kind in one batch
/// and playing it again makes nothing new. Particles fly in world space once thrown.
/// </summary>
public sealed class ParticleBurst : Behaviour
{
    public int count = 12;
    public PrimitiveShape shape = PrimitiveShape.Sphere;
    /// <summary>A mesh of the engine's library by name (a coin, a puff); overrides <see cref="shape"/>.</summary>
    public string mesh;
    public Color startColor = new(1f, 0.84f, 0.2f, 1f);
    public Color endColor = new(1f, 0.84f, 0.2f, 1f);
    /// <summary>Seconds a particle lives (each gets between 80 and 100 % of it).</summary>
    public float lifetime = 0.8f;
    public float speedMin = 2f;
    public float speedMax = 4f;
    /// <summary>Half-angle of the cone round the object's up, degrees (90: a half sphere).</summary>
    public float spread = 35f;
    public Vector3 gravity = new(0f, -9.8f, 0f);
    /// <summary>Size at birth and at death, units (the shape is scaled to it).</summary>
    public float startSize = 0.15f;
    public float endSize;
    /// <summary>Scale across the burst's flat axis (0.25 makes coins of spheres or cylinders).</summary>
    public float flatten = 1f;
    /// <summary>Degrees a second a particle tumbles.</summary>
    public float spin = 360f;
    /// <summary>See-through as it dies (smoke); otherwise it only shrinks and stays in the opaque batch.</summary>
    public bool fadeAlpha;
    public bool playOnEnable;

    private struct Particle
    {
        public Vector3 position;
        public Vector3 velocity;
        public Vector3 axis;
        public float age;
        public float life;
        public float angle;
    }

    private Particle[] m_particles = Array.Empty<Particle>();
    private MeshRenderer[] m_renderers = Array.Empty<MeshRenderer>();
    private Transform m_container;
    private int m_alive;

    /// <summary>Particles still flying.</summary>
    public int particleCount => m_alive;
    public bool isPlaying => m_alive > 0;

    protected override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    protected override void OnDisable() => Clear();

    /// <summary>Throws a new burst from where the object is now (any particles still flying are dropped).</summary>
    public void Play()
    {
        if (transform == null) return;
        int n = Math.Clamp(count, 0, 256);
        Ensure(n);
        var origin = transform.position;
        var up = transform.up;
        var rot = transform.rotation;
        float spreadRad = Math.Clamp(spread, 0f, 180f) * MathUtil.Deg2Rad;
        var rnd = Engine.Random;
        for (int i = 0; i < n; i++)
        {
            // Uniform over the cap of the cone: cos(theta) evenly between cos(spread) and 1.
            float cosT = 1f - rnd.Value * (1f - MathF.Cos(spreadRad));
            float sinT = MathF.Sqrt(Math.Max(0f, 1f - cosT * cosT));
            float phi = rnd.Value * 2f * MathF.PI;
            var local = new Vector3(sinT * MathF.Cos(phi), cosT, sinT * MathF.Sin(phi));
            var dir = Vector3.Transform(local, rot);
            m_particles[i] = new Particle
            {
                position = origin,
                velocity = dir * rnd.Range(speedMin, Math.Max(speedMin, speedMax)),
                axis = Vector3.Normalize(new Vector3(rnd.Range(-1f, 1f), rnd.Range(-1f, 1f), rnd.Range(-1f, 1f)) + up * 0.01f),
                life = Math.Max(0.01f, lifetime * rnd.Range(0.8f, 1f)),
                age = 0f,
                angle = rnd.Range(0f, 360f),
            };
            m_renderers[i].gameObject.SetActive(true);
        }
        for (int i = n; i < m_renderers.Length; i++) m_renderers[i].gameObject.SetActive(false);
        m_alive = n;
        Place(0f);
    }

    /// <summary>Drops every particle at once.</summary>
    public void Clear()
    {
        for (int i = 0; i < m_renderers.Length; i++)
            if (m_renderers[i] != null) m_renderers[i].gameObject.SetActive(false);
        m_alive = 0;
    }

    protected override void Update()
    {
        if (m_alive == 0) return;
        Place(Engine.Clock.DeltaTime);
    }

    private void Place(float dt)
    {
        int alive = 0;
        for (int i = 0; i < m_renderers.Length; i++)
        {
            var r = m_renderers[i];
            if (!r.gameObject.activeSelf) continue;
            ref var p = ref m_particles[i];
            p.age += dt;
            if (p.age >= p.life)
            {
                r.gameObject.SetActive(false);
                continue;
            }
            alive++;
            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            p.angle += spin * dt;
            float k = p.age / p.life;
            float size = startSize + (endSize - startSize) * k;
            var c = Color.Lerp(startColor, endColor, k);
            if (fadeAlpha) c.a *= 1f - k;
            r.color = c;
            var t = r.transform;
            t.position = p.position;
            t.localRotation = Quaternion.CreateFromAxisAngle(p.axis, p.angle * MathUtil.Deg2Rad);
            t.localScale = new Vector3(size, size * flatten, size);
        }
        m_alive = alive;
    }

    private void Ensure(int n)
    {
        if (m_container == null || m_container.IsDestroyed)
        {
            var go = new GameObject("Particles");
            go.transform.SetParent(transform, false);
            m_container = go.transform;
            m_renderers = Array.Empty<MeshRenderer>();
        }
        if (m_renderers.Length >= n) return;
        int old = m_renderers.Length;
        Array.Resize(ref m_renderers, n);
        Array.Resize(ref m_particles, n);
        for (int i = old; i < n; i++)
        {
            var go = new GameObject("p" + i);
            go.transform.SetParent(m_container, false);
            var r = go.AddComponent<MeshRenderer>();
            r.shape = shape;
            r.mesh = mesh;
            r.instanced = true;
            go.SetActive(false);
            m_renderers[i] = r;
        }
    }
}
