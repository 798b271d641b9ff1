using Terraceworks.Core;
using Terraceworks.Platform;
using Terraceworks.RefData;

namespace SampleView;

/// <summary>
/// Stand-in for the scene object pool until the world toolkit lands: objects by template name,
/// idle ones reused, templates loaded once from "Prefab/" + path + "/" + name.
/// </summary>
public class ObjectPool : Singleton<ObjectPool>
{
    public const string CLONE = "(Clone)";

    public Dictionary<string, List<GameObject>> poolDic = new();
    public Dictionary<string, Template> GODic = new();
    private Transform poolTrans;

    public Transform PoolTrans => poolTrans;

    public void Init() => poolTrans = new GameObject("Pool").transform;

    public GameObject Get(string path, object name, Transform parent, bool reset) => GetGO(path, name, parent, reset);

    public GameObject GetGO(string path, object templateName, Transform parent, bool reset)
    {
        string name = templateName?.ToString() ?? "";
        string key = name + CLONE;
        GameObject go = null;
        if (poolDic.TryGetValue(key, out var list) && list.Count > 0)
        {
            go = list[0];
            list.RemoveAt(0);
            go.transform.SetParent(parent, false);
        }
        else
        {
            if (!GODic.TryGetValue(name, out var template))
            {
                template = LocalAssetMgr.Instance.Load_Prefab(string.IsNullOrEmpty(path) ? name : path + "/" + name);
                if (template == null) return null;
                GODic[name] = template;
            }
            go = Engine.Templates.Instantiate(template, parent);
            if (go == null) return null;
        }
        go.name = key;
        if (reset)
        {
            go.transform.localPosition = System.Numerics.Vector3.Zero;
            go.transform.localEulerAngles = System.Numerics.Vector3.Zero;
        }
        go.SetActive(true);
        return go;
    }

    public GameObject Recycle(GameObject go, bool resetParent)
    {
        if (go == null) return null;
        if (!poolDic.TryGetValue(go.name, out var list)) poolDic[go.name] = list = new List<GameObject>();
        list.Add(go);
        if (resetParent) go.transform.SetParent(poolTrans, false);
        go.SetActive(false);
        return go;
    }
}
