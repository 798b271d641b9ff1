/*
 * Lists upgrade effects; default(ProfitType) is ConveyorSpeed, a real effect, so zero cannot stand
 * for none.
 */
namespace Terraceworks.RefData;

/// <summary>What a research upgrade improves.</summary>
public enum ProfitType
{
    ConveyorSpeed = 0,
    ProductPrice = 1,
    Efficiency = 2,
    Revenue = 3,
    AutoCollectTime = 4,
    DoubleIncomeTime = 5,
    BoostTime = 6,
    ResearchCost = 7,
    GoldProduct = 8,
    FreeCash = 9,
}
