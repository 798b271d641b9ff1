namespace Terraceworks.Platform;

/// <summary>Something with a fill amount in [0, 1] (progress bars).</summary>
public interface IHasFill
{
    float FillAmount { get; set; }
}
