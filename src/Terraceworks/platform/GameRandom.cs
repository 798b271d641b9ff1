namespace Terraceworks.Platform;

/// <summary>The single seeded source of random numbers; tests fix the seed.</summary>
public sealed class GameRandom
{
    private Random m_random;

    public GameRandom(int seed) { Seed = seed; m_random = new Random(seed); }

    public int Seed { get; private set; }

    public void Reseed(int seed) { Seed = seed; m_random = new Random(seed); }

    /// <summary>Whole number in [min, max); returns min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : m_random.Next(min, max);

    /// <summary>Float in [min, max].</summary>
    public float Range(float min, float max) => max <= min ? min : min + (float)m_random.NextDouble() * (max - min);

    /// <summary>Float in [0, 1).</summary>
    public float Value => (float)m_random.NextDouble();

    public double NextDouble() => m_random.NextDouble();
}
