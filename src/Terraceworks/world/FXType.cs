namespace SampleView;

/// <summary>Particle effects the factory view plays; the name is the template's name.</summary>
public enum FXType
{
    Coin = 0,
}
