namespace Terraceworks.Economy;

/// <summary>Which balance a price or a flying coin is in.</summary>
public enum CurrencyType
{
    Cash = 0,
    Diamond = 1,
}
