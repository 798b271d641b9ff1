using System.Numerics;
using Terraceworks.Core;
using Terraceworks.Platform;
using Terraceworks.RefData;

namespace SampleView;

/// <summary>
/// The instantiation pool: fills itself <see cref="Num"/> object at a time per template name,
/// hands objects out inactive under the pool root (the caller places and activates them), and
/// takes back only objects it made. New objects are built through the engine's template pool.
/// </summary>
public class InstantiateMgr : Singleton<InstantiateMgr>
{
    public Transform poolTF;
    /// <summary>Idle objects by template name, first in first out.</summary>
    public Dictionary<string, List<GameObject>> ObjectPoolDic = new();
    /// <summary>How many objects a refill makes.</summary>
    public int Num = 1;

    private readonly HashSet<GameObject> m_made = new(ReferenceEqualityComparer.Instance);
    // Template name by object name, so taking an object back cuts no text.
    private readonly Dictionary<string, string> m_keys = new();

    public void Init()
    {
        ObjectPoolDic = new Dictionary<string, List<GameObject>>();
        poolTF = ObjectPool.Instance.PoolTrans;
    }

    public void InitMsg() { }
    public void ClearMsg() { }
    public void Clear() { }

    /// <summary>A new object of the template at path/name, at the origin, unrotated, with no parent; null when it cannot be loaded.</summary>
    public GameObject GetObject(string path, string name)
    {
        var template = LocalAssetMgr.Instance.Load_Prefab(path + "/" + name);
        if (template == null) return null;
        var go = Engine.Pool.Take(template.Path, null);
        if (go == null) return null;
        go.name = name + ObjectPool.CLONE;
        go.transform.localPosition = Vector3.Zero;
        go.transform.localRotation = Quaternion.Identity;
        m_made.Add(go);
        return go;
    }

    public void FillObjectPool(string path, string name)
    {
        for (int i = 0; i < Num; i++)
        {
            var go = GetObject(path, name);
            if (go == null) return;
            if (!ObjectPoolDic.TryGetValue(name, out var list)) ObjectPoolDic[name] = list = new List<GameObject>();
            list.Add(go);
            go.transform.SetParent(poolTF, false);
            go.SetActive(false);
        }
    }

    /// <summary>The first idle object of that name (refilled when there is none), inactive under the pool root; null when the template cannot be loaded.</summary>
    public GameObject GetFromObjectPool(string path, string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Error("InstantiateMgr.GetFromObjectPool: no template name");
            return null;
        }
        if (!ObjectPoolDic.TryGetValue(name, out var list) || list.Count == 0)
        {
            FillObjectPool(path, name);
            if (!ObjectPoolDic.TryGetValue(name, out list)) return null;
        }
        while (list.Count > 0)
        {
            var go = list[0];
            list.RemoveAt(0);
            if (!GameObject.IsNullOrDestroyed(go)) return go;
            m_made.Remove(go);
        }
        return null;
    }

    /// <summary>
    /// Takes an object back into the list of its template (its name less "(Clone)"): only one this
    /// pool made, of a name it has a list for, and not already idle. Anything else is left alone.
    /// </summary>
    public void RecoveryObject(GameObject go)
    {
        if (GameObject.IsNullOrDestroyed(go) || go.name == null || go.name.Length < ObjectPool.CLONE.Length) return;
        if (!m_made.Contains(go)) return;
        if (!m_keys.TryGetValue(go.name, out var key)) m_keys[go.name] = key = go.name[..^ObjectPool.CLONE.Length];
        if (!ObjectPoolDic.TryGetValue(key, out var list) || list.Contains(go)) return;
        list.Add(go);
        go.SetActive(false);
        go.transform.SetParent(poolTF, false);
    }
}
