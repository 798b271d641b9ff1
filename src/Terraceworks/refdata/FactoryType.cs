namespace Terraceworks.RefData;

/// <summary>The animal a factory keeps; read from the floor and map tables.</summary>
public enum FactoryType
{
    Chicken = 1,
    Cow = 2,
    Sheep = 3,
}
