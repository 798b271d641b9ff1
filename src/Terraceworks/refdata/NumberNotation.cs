namespace Terraceworks.RefData;

/// <summary>How large amounts are written on screen; stored by its number.</summary>
public enum NumberNotation
{
    /// <summary>The units table's suffixes: 12.35K, 1M.</summary>
    Units = 0,
    /// <summary>One digit before the point: 1.23e15.</summary>
    Scientific = 1,
    /// <summary>Exponents in steps of three: 123e12.</summary>
    Engineering = 2,
}
