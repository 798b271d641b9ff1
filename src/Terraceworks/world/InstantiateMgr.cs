using System.Numerics;
using Terraceworks.Core;
using Terraceworks.Platform;
using Terraceworks.RefData;

namespace SampleView;

/// <summary>
/// The instantiation pool: fills itself <see cref="Num"/> object at a time per template name,
/// hands objects out inactive under the pool root (the caller places and activates them), and
/// takes back only objects it made. New objects are built through the engine's template pool. A name
/// with many objects made keeps some idle ahead of need (see <see cref="GetFromObjectPool"/>).
/// </summary>
public class InstantiateMgr : Singleton<InstantiateMgr>
{
    public Transform poolTF;
    /// <summary>Idle objects by template name, first in first out.</summary>
    public Dictionary<string, List<GameObject>> ObjectPoolDic = new();
    /// <summary>How many objects a refill makes.</summary>
    public int Num = 1;

    /// <summary>
    /// From this many objects made of a name, its pool keeps idle objects ahead of need: once fewer
    /// than one in <see cref="AHEAD_LOW"/> wait, hand-outs make one more each until the name has a
    /// third (1 / <see cref="AHEAD_HIGH"/>) more objects than were out then.
    /// </summary>
    public const int AHEAD_FROM = 16, AHEAD_LOW = 8, AHEAD_HIGH = 3;

    private readonly HashSet<GameObject> m_made = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, int> m_madeOf = new();
    // How many objects a name grows to, set when its idle ones ran low.
    private readonly Dictionary<string, int> m_growTo = new();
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

    /// <summary>Objects made so far for the template name (idle or handed out).</summary>
    public int MadeCount(string name) => name != null && m_madeOf.TryGetValue(name, out var n) ? n : 0;

    public void FillObjectPool(string path, string name) => FillObjectPool(path, name, null);

    /// <summary>Makes <see cref="Num"/> idle objects of the template; <paramref name="made"/> hears each new one.</summary>
    public void FillObjectPool(string path, string name, Action<GameObject> made)
    {
        for (int i = 0; i < Num; i++)
        {
            var go = GetObject(path, name);
            if (go == null) return;
            if (!ObjectPoolDic.TryGetValue(name, out var list)) ObjectPoolDic[name] = list = new List<GameObject>();
            list.Add(go);
            int count = MadeCount(name) + 1;
            m_madeOf[name] = count;
            // Room for every object of the name, so taking them back never grows the list.
            if (list.Capacity < count) list.Capacity = Math.Max(count, list.Capacity * 2);
            go.transform.SetParent(poolTF, false);
            go.SetActive(false);
            made?.Invoke(go);
        }
    }

    public GameObject GetFromObjectPool(string path, string name) => GetFromObjectPool(path, name, null);

    /// <summary>
    /// The first idle object of that name (refilled when there is none), inactive under the pool root;
    /// null when the template cannot be loaded. A name with many objects made keeps some idle ahead
    /// of need (<see cref="AHEAD_FROM"/>): objects such as workers come and go all through play, and a
    /// count swinging about its level would otherwise build one at every new high. The margin is made
    /// one object a hand-out, so no frame builds many. <paramref name="made"/> hears each new object.
    /// </summary>
    public GameObject GetFromObjectPool(string path, string name, Action<GameObject> made)
    {
        var go = Take(path, name, made);
        if (go == null || !ObjectPoolDic.TryGetValue(name, out var list)) return go;
        int count = MadeCount(name);
        if (count < AHEAD_FROM) return go;
        if (list.Count < count / AHEAD_LOW)
        {
            int inUse = count - list.Count;
            int target = inUse + inUse / AHEAD_HIGH;
            if (target > m_growTo.GetValueOrDefault(name)) m_growTo[name] = target;
        }
        if (m_growTo.TryGetValue(name, out int growTo) && count < growTo) FillObjectPool(path, name, made);
        return go;
    }

    private GameObject Take(string path, string name, Action<GameObject> made)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Error("InstantiateMgr.GetFromObjectPool: no template name");
            return null;
        }
        if (!ObjectPoolDic.TryGetValue(name, out var list) || list.Count == 0)
        {
            FillObjectPool(path, name, made);
            if (!ObjectPoolDic.TryGetValue(name, out list)) return null;
        }
        while (list.Count > 0)
        {
            var go = list[0];
            list.RemoveAt(0);
            if (!GameObject.IsNullOrDestroyed(go)) return go;
            m_made.Remove(go);
            m_madeOf[name] = MadeCount(name) - 1;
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
