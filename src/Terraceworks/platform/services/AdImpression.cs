namespace Terraceworks.Platform.Services;

/// <summary>What an ad network reports when an advertisement was seen (its estimated revenue).</summary>
public readonly record struct AdImpression(AdFormat Format, string UnitId, long ValueMicros, string CurrencyCode, bool Personalised);
