namespace Terraceworks.Platform;

/// <summary>Progress of a scene load, 0..1; done at 1.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName) { SceneName = sceneName; }
    public string SceneName { get; }
    public float progress { get; internal set; }
    public bool isDone => progress >= 1f;
}
