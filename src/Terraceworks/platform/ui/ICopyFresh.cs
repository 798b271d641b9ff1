namespace Terraceworks.Platform.UI;

/// <summary>A field value that a copied object gets a fresh instance of instead of sharing (listener lists).</summary>
public interface ICopyFresh
{
    object Fresh();
}
