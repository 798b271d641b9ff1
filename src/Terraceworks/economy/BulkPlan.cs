namespace Terraceworks.Economy;

/// <summary>Levels a bulk buy would add and their price, the sum of each level's own price.</summary>
public readonly record struct BulkPlan(int Levels, double Price, bool Affordable);
