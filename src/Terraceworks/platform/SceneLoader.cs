namespace Terraceworks.Platform;

/// <summary>
/// Loads a scene by name. The game has one scene: loading drops every root object not marked to
/// survive loads and renames the scene. An asynchronous load reports progress over a few frames.
/// </summary>
public sealed class SceneLoader
{
    private const int ASYNC_FRAMES = 4;
    private readonly List<(SceneLoadOperation op, int frames)> m_pending = new();

    public void LoadScene(string sceneName)
    {
        foreach (var root in Engine.Scene.Roots.ToArray())
            if (!Engine.Scene.IsKeptOnLoad(root)) GameObject.Destroy(root);
        Engine.Scene.Name = sceneName;
    }

    public SceneLoadOperation LoadSceneAsync(string sceneName)
    {
        var op = new SceneLoadOperation(sceneName);
        m_pending.Add((op, 0));
        return op;
    }

    internal void Tick()
    {
        for (int i = m_pending.Count - 1; i >= 0; i--)
        {
            var (op, frames) = m_pending[i];
            frames++;
            if (frames >= ASYNC_FRAMES)
            {
                LoadScene(op.SceneName);
                op.progress = 1f;
                m_pending.RemoveAt(i);
            }
            else
            {
                op.progress = frames / (float)ASYNC_FRAMES;
                m_pending[i] = (op, frames);
            }
        }
    }
}
