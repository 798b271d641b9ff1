/*
 * Tags each tip, through Init, as guide hint, headline or gift.
 */
namespace Terraceworks.Progression;

public enum TipType
{
    Guide = 0,
    News = 1,
    Gift = 2,
}
