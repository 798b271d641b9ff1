namespace Terraceworks.Core;

/// <summary>Common base of every plain singleton, so they can be held and listed by one type.</summary>
public class ISingleton
{
}
