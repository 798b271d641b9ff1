namespace Terraceworks.Platform.UI;

/// <summary>
/// A part of an interface element that the frame's layout depends on (what it draws, hits, clips,
/// fades or arranges): switching one on or off tells the layout it is out of date.
/// </summary>
public abstract class UIBehaviour : Behaviour
{
    // The engine's own hooks rather than OnEnable/OnDisable, so a subclass cannot skip them.
    internal override void InternalEnable()
    {
        base.InternalEnable();
        UILayout.SceneChanged();
    }

    internal override void InternalDisable()
    {
        base.InternalDisable();
        UILayout.SceneChanged();
    }
}
