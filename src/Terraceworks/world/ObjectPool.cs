using Terraceworks.Core;
using Terraceworks.Platform;
using Terraceworks.RefData;

namespace SampleView;

/// <summary>
/// The scene object pool: hands out objects by template name under the parent the caller asks for
/// and takes them back on request, keeping each template it loaded by name. New objects are built
/// through the engine's template pool; the idle lists, keyed by object name ("Floor(Clone)") and
/// handed out first in first out, are the pool's own, since an object may wait wherever it was left.
/// </summary>
public class ObjectPool : Singleton<ObjectPool>
{
    public const string CLONE = "(Clone)";
    public const string POOL_NAME = "Pool";

    /// <summary>Idle objects by object name (template name + "(Clone)"), in the order they came back.</summary>
    public Dictionary<string, List<GameObject>> poolDic = new();
    /// <summary>Loaded templates by template name alone: two templates of one name under different paths cannot both be used.</summary>
    public Dictionary<string, Template> GODic = new();
    public Transform poolTrans;
    /// <summary>Nothing fills it; <see cref="Clear"/> empties it.</summary>
    public Dictionary<string, List<GameObject>> allPoolDic = new();

    // Template name and object name for each name asked for, so a hand-out builds no text.
    private readonly Dictionary<object, (string text, string key)> m_names = new();

    public Transform PoolTrans => poolTrans;

    public Transform GetTrans() => poolTrans;

    public void Init()
    {
        poolTrans = new GameObject(POOL_NAME).transform;
    }

    public void Clear() => allPoolDic.Clear();

    public GameObject Get(string name, Transform parent, bool reset) => GetGO(null, name, parent, reset);
    public GameObject Get(Enum name, Transform parent, bool reset) => GetGO(null, name, parent, reset);
    public GameObject Get(string name, bool reset) => GetGO(null, name, poolTrans, reset);
    public GameObject Get(Enum name, bool reset) => GetGO(null, name, poolTrans, reset);
    public GameObject Get(string path, string name, Transform parent, bool reset) => GetGO(path, name, parent, reset);
    public GameObject Get(string path, Enum name, Transform parent, bool reset) => GetGO(path, name, parent, reset);
    public GameObject Get(string path, string name, bool reset) => GetGO(path, name, poolTrans, reset);
    public GameObject Get(string path, Enum name, bool reset) => GetGO(path, name, poolTrans, reset);
    // Any other name is used by its text, as the string and enumeration forms are.
    public GameObject Get(object name, Transform parent, bool reset) => GetGO(null, name, parent, reset);
    public GameObject Get(object name, bool reset) => GetGO(null, name, poolTrans, reset);
    public GameObject Get(string path, object name, Transform parent, bool reset) => GetGO(path, name, parent, reset);
    public GameObject Get(string path, object name, bool reset) => GetGO(path, name, poolTrans, reset);

    /// <summary>
    /// An idle object of that template (the first that came back) or a new one, under
    /// <paramref name="parent"/>, named after the template with "(Clone)", at the parent's origin
    /// when <paramref name="reset"/> is set, active. Null when the template cannot be loaded.
    /// </summary>
    public GameObject GetGO(string path, object name, Transform parent, bool reset)
    {
        if (name == null || !m_names.TryGetValue(name, out var names))
        {
            string named = name?.ToString();
            if (string.IsNullOrEmpty(named))
            {
                Log.Error("ObjectPool.GetGO: no template name");
                return null;
            }
            names = (named, named + CLONE);
            // Only names that are values (texts, enumerations) are kept: they come back every frame.
            if (name is string || name is Enum) m_names[name] = names;
        }
        string text = names.text, key = names.key;
        GameObject go = null;
        if (poolDic.TryGetValue(key, out var idle))
        {
            while (idle.Count > 0 && go == null)
            {
                var first = idle[0];
                idle.RemoveAt(0);
                // One destroyed by its user while it waited is skipped, not handed out.
                if (!GameObject.IsNullOrDestroyed(first)) go = first;
            }
            go?.transform.SetParent(parent, false);
        }
        if (go == null)
        {
            if (!GODic.TryGetValue(text, out var template))
            {
                template = LocalAssetMgr.Instance.Load_Prefab(string.IsNullOrEmpty(path) ? text : path + "/" + text);
                if (template == null) return null;
                GODic[text] = template;
            }
            go = Engine.Pool.Take(template.Path, parent);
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

    /// <summary>
    /// Lists the object as idle under its current name and deactivates it; with
    /// <paramref name="resetParent"/> it moves under the pool root, otherwise it stays where it is.
    /// Callers return each object once: nothing here checks for a second return.
    /// </summary>
    public GameObject Recycle(GameObject go, bool resetParent)
    {
        if (go == null)
        {
            Log.Error("ObjectPool.Recycle: nothing to recycle");
            return null;
        }
        if (!poolDic.TryGetValue(go.name, out var list)) poolDic[go.name] = list = new List<GameObject>();
        list.Add(go);
        if (resetParent) go.transform.SetParent(poolTrans, false);
        go.SetActive(false);
        return go;
    }
}
