using Terraceworks.Platform;

namespace Terraceworks.UI;

/// <summary>One factory of the world on the new-world window, ticked once that factory is complete.</summary>
public class NewWorldPoint
{
    public GameObject ItemGO;
    public GameObject imgYes;

    public NewWorldPoint(GameObject go)
    {
        ItemGO = go;
        imgYes = UIFind.GO(go, "yes");
    }

    public void Show(bool achieve)
    {
        UIFind.SetActive(imgYes, achieve);
        UIFind.SetActive(ItemGO, true);
    }

    public void Clear() => UIFind.SetActive(ItemGO, false);
}
