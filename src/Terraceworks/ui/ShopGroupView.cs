/*
 * Keeps a pool of row views in step with the goods ShopMgr lists for one kind. A subclass supplies
 * the kind and the view type; RefreshList reuses the rows it has, copies the hidden template for
 * missing ones and clears the surplus, so it can be called as often as wanted.
 */
using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Terraceworks.Progression;
using Terraceworks.RefData;

namespace Terraceworks.UI;

/// <summary>A group of the shop: a title and one row per good of its kind, made from the row template.</summary>
public abstract class ShopGroupView
{
    public GameObject ItemGO;
    public Text txtTitle;
    public GameObject itemPrefab;
    public List<GroupItemView> viewList = new();

    protected ShopGroupView(GameObject go)
    {
        ItemGO = go;
        txtTitle = UIFind.Get<Text>(go, "title/Text");
        itemPrefab = UIFind.GO(go, "plane/item");
        UIFind.SetActive(itemPrefab, false);
    }

    protected abstract ItemType Kind { get; }

    protected abstract GroupItemView MakeView(GameObject go);

    public void RefreshList()
    {
        var list = ShopMgr.Instance.GetTypeList(Kind);
        for (int i = 0; i < list.Count; i++)
        {
            if (i >= viewList.Count)
            {
                // Without a template or a copy no further row can be made, so filling stops; rows
                // already filled stay valid.
                if (itemPrefab == null) break;
                var copy = ObjectCopier.Copy(itemPrefab, itemPrefab.transform.parent);
                if (copy == null) break;
                copy.name = itemPrefab.name;
                viewList.Add(MakeView(copy));
            }
            viewList[i].SetData(list[i]);
        }
        for (int i = list.Count; i < viewList.Count; i++) viewList[i].Clear();
    }
}
