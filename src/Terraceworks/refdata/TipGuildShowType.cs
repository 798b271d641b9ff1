namespace Terraceworks.RefData;

/// <summary>Whether a guide tip shows once in order or at random.</summary>
public enum TipGuildShowType
{
    Sigle = 0,
    Random = 1,
}
