namespace Terraceworks.Platform;

/// <summary>Which of a behaviour's places a scene set uses: every behaviour is in one set of each column at most.</summary>
internal enum SceneSlot
{
    /// <summary>The set of every live behaviour.</summary>
    All,
    /// <summary>The set of its own kind (renderers, cameras, colliders, canvases).</summary>
    Kind,
    /// <summary>The set of behaviours with a Start, Update or LateUpdate of their own.</summary>
    Update,
}
