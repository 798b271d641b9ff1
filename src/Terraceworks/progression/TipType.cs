namespace Terraceworks;

public enum TipType
{
    Guide = 0,
    News = 1,
    Gift = 2,
}
