/*
 * Wraps one mask object that SetData moves under a window's parent and shows, and that ClearData
 * hides and marks as free.
 */
using Terraceworks.Platform;

namespace Terraceworks.UI;

/// <summary>One pooled dimming mask; placed directly beneath the window it serves.</summary>
public class MaskItemView
{
    public GameObject ItemGO;
    public UIMaskState State = UIMaskState.None;

    public MaskItemView(GameObject go) { ItemGO = go; }

    public void SetData(Transform winTR)
    {
        if (ItemGO == null || ItemGO.IsDestroyed || winTR == null) return;
        ItemGO.layer = winTR.gameObject.layer;
        ItemGO.name = "Mask";
        ItemGO.transform.SetParent(winTR.parent, false);
        int index = winTR.GetSiblingIndex();
        ItemGO.transform.SetSiblingIndex(index);
        // For a mask arriving from another parent: a window at index 3 gives its place to the mask
        // and goes to 4, just above it.
        winTR.SetSiblingIndex(index + 1);
        State = UIMaskState.Use;
        ItemGO.SetActive(true);
    }

    public void ClearData()
    {
        State = UIMaskState.None;
        if (ItemGO != null && !ItemGO.IsDestroyed) ItemGO.SetActive(false);
    }
}
