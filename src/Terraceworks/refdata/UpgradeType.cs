/*
 * Supplies the values RefUpgrade.LoadByLine casts its UpgradeType cell to.
 */
namespace Terraceworks.RefData;

/// <summary>Research kinds.</summary>
public enum UpgradeType
{
    Common = 0,
    Epic = 1,
}
